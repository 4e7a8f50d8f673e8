using System.Globalization;
using Core.Services.Events;
using Kelbrine.Desktop;
using Kelbrine.Foundation;
using Kelbrine.Gameplay;
using Kelbrine.Meta.Events;
using Kelbrine.Meta.Events.OneHour;
using Kelbrine.Services;

namespace Kelbrine.Playtest;

/// <summary>
/// `race OneHour|Tournaments` plays one race of a timed event with the goal bot, as a player would who plays on without
/// pause, and prints its final board in one line: the player's place and points, the first place's points, the fifth's,
/// how many times the first stands above the fifth, and the most that any row stands above the next. A one-hour race is
/// joined at level 20 and played until it ends; a tournament is joined at level 13 and played for `--levels` levels
/// (80 unless given), about an hour of play, before its session runs out. With `--level` both start at that level.
/// </summary>
internal sealed class RaceVerb : IVerb
{
    private const string OneHourJoin = """
        wait 3
        advance {0}
        tap PlayButton
        wait 1
        tap PlayButton
        wait 3
        play
        """;

    private const string TournamentJoin = """
        until CloseButton
        wait 1
        tap CloseButton
        until TextField
        tap TextField
        type Ada
        tap TextButton
        advance {0}
        tap PlayButton
        wait 1
        tap PlayButton
        wait 3
        play
        """;

    private const int ReadBeforeEnd = 30;
    private const int LastLevelSeconds = 120;
    private const int CloseToTheEnd = 600;

    public string Name => "race";

    public string Usage => $"OneHour|Tournaments [--levels N] {DriverOptions.Usage}";

    public bool Run(CommandLine arguments)
    {
        var levels = arguments.Number("--levels", least: 1) ?? 80;
        var options = DriverOptions.Take(arguments);
        var typeName = arguments.Word("the event");
        arguments.End();
        var type = typeName switch
        {
            "OneHour" => EventType.OneHour,
            "Tournaments" => EventType.Tournaments,
            _ => throw StartupException.Usage($"race plays OneHour or Tournaments, not {typeName}."),
        };

        // A profile made at a given level joins there; else a one-hour race at level 20 and a tournament at 13, won
        // from 12 as its welcome asks.
        var joinAt = options.Level is { } given ? given + (type == EventType.OneHour ? 0 : 1) : type == EventType.OneHour ? 20 : 13;
        using var driver = new GameDriver(options with { Level = options.Level ?? (type == EventType.OneHour ? 20 : 12) });
        driver.Play(string.Format(CultureInfo.InvariantCulture, type == EventType.OneHour ? OneHourJoin : TournamentJoin, joinAt));
        var manager = driver.Get<IEnumerable<IManager>>().OfType<EventManager>().First(each => each.EventType == type);
        if (!manager.IsInJoinState())
        {
            throw new StepFailedException($"the player did not join {type}.");
        }

        var game = driver.Get<LevelSceneManager>();
        // A one-hour race ends an hour after its board began, mostly before its session.
        Func<float> secondsLeft = manager is OneHourManager race
            ? () => Math.Min(race.SecondsLeftForLeaderboard(), manager.SecondsLeft())
            : manager.SecondsLeft;
        var first = game.GetActiveLevel();
        var last = first + levels;
        // A finished race's board is no longer read, so the player stops a few minutes before its end, which a level with
        // its retries may take, and reads it then. Near the end it also reads it before each level, in case the last one
        // runs past the end.
        List<(int Rank, string Id, string Nick, long Points)>? rows = null;
        var readBefore = 0;
        while (manager.IsInJoinState() && secondsLeft() > LastLevelSeconds
            && (type == EventType.OneHour || game.GetActiveLevel() < last))
        {
            if (secondsLeft() < CloseToTheEnd)
            {
                (rows, readBefore) = (BoardSteps.Read(driver, manager), (int)secondsLeft());
            }

            driver.Play($"advance {game.GetActiveLevel() + 1}");
        }

        // The rivals play on to the end; the board is read just before it, while the race still counts.
        if (manager.IsInJoinState())
        {
            if (secondsLeft() > ReadBeforeEnd)
            {
                driver.Play($"away {((int)secondsLeft() - ReadBeforeEnd).ToString(CultureInfo.InvariantCulture)}\nwait 2");
            }

            (rows, readBefore) = (BoardSteps.Read(driver, manager), (int)secondsLeft());
        }

        if (rows is null)
        {
            throw new StepFailedException($"{type} ended before its board was read.");
        }

        var own = rows.FindIndex(row => row.Id == driver.Get<PlatformManager>().AccountId);
        var points = rows.Select(row => row.Points).ToList();
        if (points.Count == 0)
        {
            throw new StepFailedException($"the board of {type} has no rows.");
        }

        Report.Result(new Dictionary<string, object?>
        {
            ["event"] = type.ToString(),
            ["seed"] = options.Seed,
            ["levels"] = game.GetActiveLevel() - first,
            ["secondsLeft"] = readBefore,
            ["place"] = own + 1,
            ["points"] = own >= 0 ? points[own] : null,
            ["first"] = points[0],
            ["fifth"] = points.Count >= 5 ? points[4] : null,
            ["firstOverFifth"] = points.Count >= 5 ? Math.Round(points[0] / (double)Math.Max(1, points[4]), 2) : null,
            ["mostOverNext"] = Math.Round(
                points.Zip(points.Skip(1), (one, next) => one / (double)Math.Max(1, next)).DefaultIfEmpty(1).Max(), 2),
        });
        return true;
    }
}
