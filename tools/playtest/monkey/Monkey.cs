using Kelbrine.UI;

namespace Kelbrine.Playtest;

/// <summary>Taps, drags, presses back and pauses at random over the whole game, looking for exceptions and dead ends.</summary>
public sealed class Monkey(GameDriver driver, int seed)
{
    private const int RememberedSteps = 40;
    private const int LongestAwaySeconds = 3600;

    private readonly Random _random = new(seed);
    private readonly Queue<string> _recentSteps = new();
    private readonly List<IHabit> _habits = [.. Discovery.All<IHabit>().OrderBy(habit => habit.Order)];

    public int Steps { get; private set; }

    /// <summary>The scenes, the home screen's tabs and the popups that it has seen.</summary>
    public SortedSet<string> Visited { get; } = new(StringComparer.Ordinal);

    public IEnumerable<string> RecentSteps => _recentSteps;

    /// <summary>Throws what the game threw, or a <see cref="StepFailedException"/> at a dead end.</summary>
    public void Run(int steps)
    {
        using var progress = new ProgressWatch();
        for (; Steps < steps; Steps++)
        {
            driver.Until(() => driver.Game.IsComposed, "the end of the restart");
            Visited.UnionWith([Stage.ActiveScene!.Name, .. MetaScreen(), .. Dump.Popups(driver), .. HelpDeskDump.Window()]);
            Act(progress);

            // Mostly quicker than any animation, so that input lands in the middle of things.
            for (var frames = _random.Next(4) == 0 ? _random.Next(60) : _random.Next(8); frames > 0; frames--)
            {
                driver.Host.Step();
            }

            if (progress.IsStalled)
            {
                throw new StepFailedException($"no input was accepted for {GameDriver.PatienceSeconds} s: {Dump.Summary(driver)}");
            }
        }
    }

    private void Act(ProgressWatch progress)
    {
        switch (_random.Next(100))
        {
            case < 40 when driver.IsSceneSettled:
                // Chance alone would hardly ever win a level.
                Remember("what a player would do");
                _habits.Exists(habit => habit.TryAct(driver));
                break;
            case < 70 when Sight.Buttons.ToList() is [_, ..] buttons:
                TapButton(buttons[_random.Next(buttons.Count)], progress);
                break;
            case < 86:
                var point = AnyPoint();
                Remember($"tap {point}");
                driver.Host.Tap(point);
                break;
            case < 94:
                var (from, to) = (AnyPoint(), AnyPoint());
                Remember($"drag {from} to {to}");
                driver.Host.Drag(from, to, _random.Next(2, 16));
                break;
            case < 99:
                Remember("back");
                driver.Host.Back();
                break;
            default:
                var seconds = _random.Next(2) == 0 ? _random.Next(4) : _random.Next(LongestAwaySeconds);
                Remember($"away {seconds}");
                driver.Host.Away(TimeSpan.FromSeconds(seconds));
                break;
        }
    }

    private void TapButton(Node button, ProgressWatch progress)
    {
        var (taps, point) = (_random.Next(4) == 0 ? 2 : 1, Camera.WorldToScreen(button.WorldCenter));
        Remember($"tap {button.HierarchyPath}{(taps > 1 ? " twice" : "")}");

        // A backdrop takes every tap, whether or not anything comes of it.
        var answering = button.Parent is Darkinator ? null : button as ButtonBase;
        answering?.Clicked += progress.NoteProgress;
        for (; taps > 0; taps--)
        {
            driver.Host.Tap(point);
        }

        answering?.Clicked -= progress.NoteProgress;
    }

    // The tab of the home screen in front, such as the teams or the leaderboards, which a scene's name does not tell.
    private static IEnumerable<string> MetaScreen() =>
        Stage.Root.Find<Kelbrine.Meta.MainMenu.MetaScreenGroup>() is { IsLive: true, CurrentUIScreen: { } screen } ? [screen.GetType().Name] : [];

    private Vector2 AnyPoint() => new(_random.Next(Screen.Width), _random.Next(Screen.Height));

    private void Remember(string step)
    {
        _recentSteps.Enqueue($"{Steps} ({Stage.ActiveScene?.Name}): {step}");
        if (_recentSteps.Count > RememberedSteps)
        {
            _recentSteps.Dequeue();
        }
    }
}
