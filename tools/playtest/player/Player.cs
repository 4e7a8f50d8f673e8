using Kelbrine.Gameplay;
using Kelbrine.Meta.Events.Champions;
using Kelbrine.UI;

namespace Kelbrine.Playtest;

/// <summary>Plays the whole game through its screens as a player would who never pays.</summary>
public sealed class Player(GameDriver driver)
{
    private const double GlanceSeconds = 0.25;
    private const int MostTries = 200;

    private readonly List<IHabit> _habits = [.. Discovery.All<IHabit>().OrderBy(habit => habit.Order)];

    /// <summary>Plays on until the given level is the active one, and the main menu has nothing more to say.</summary>
    public void Advance(int level)
    {
        var levels = driver.Boot().Get<LevelSceneManager>();
        if (level > levels.GetMaxAllowedLevel() + 1)
        {
            throw new StepFailedException($"the game ends with level {levels.GetMaxAllowedLevel()}.");
        }

        while (levels.GetActiveLevel() < level)
        {
            var active = levels.GetActiveLevel();
            PlayUntil(() => levels.GetActiveLevel() > active || levels.GetLevelTrialCount() > MostTries);
            if (levels.GetActiveLevel() == active)
            {
                throw new StepFailedException($"level {active} was not won in {MostTries} tries.");
            }
        }

        if (level > 1)
        {
            GoHome();
        }
    }

    /// <summary>Plays the champions league, joining it first, until the given round is the next one of a joined session.</summary>
    public void PlayLeague(int round)
    {
        var league = driver.Boot().Get<ChampionsLeagueManager>();
        if (!league.IsReady())
        {
            throw new StepFailedException("the champions league is not running.");
        }

        // An ended session is claimed on the way, and the next one joined.
        while (!league.IsInJoinState() || league.GetActiveLevelNumber() < round)
        {
            var (joined, active) = (league.IsInJoinState(), league.GetActiveLevelNumber());
            PlayUntil(() =>
                league.IsInJoinState() != joined || league.GetActiveLevelNumber() > active || league.GetLevelTrialCount() > MostTries);
            if (league.IsInJoinState() == joined && league.GetActiveLevelNumber() == active)
            {
                throw new StepFailedException($"round {active} of the league was not won in {MostTries} tries.");
            }
        }

        GoHome();
    }

    /// <summary>Answers whatever comes until the main menu stands with nothing in front of it and no reward in the air.</summary>
    public void GoHome()
    {
        var calmSince = Time.Real;
        PlayUntil(IsCalm, [.. _habits.Where(habit => habit is not MenuHabit).Select(StayingHome)]);

        static IHabit StayingHome(IHabit habit) => habit is PopupHabit ? new PopupHabit { StaysHome = true } : habit;

        bool IsCalm()
        {
            var isBusy = MenuHabit.FindPlayButton(driver) is null || driver.Get<FlyTweenManager>().IsThereAnyTweenRunning;
            calmSince = isBusy ? Time.Real : calmSince;
            return Time.Real - calmSince >= 1;
        }
    }

    public void PlayUntil(Func<bool> isDone) => PlayUntil(isDone, _habits);

    private void PlayUntil(Func<bool> isDone, List<IHabit> habits)
    {
        using var progress = new ProgressWatch();
        while (!isDone())
        {
            if (progress.IsStalled)
            {
                throw new StepFailedException($"nothing has moved on for {GameDriver.PatienceSeconds} s: {Dump.Summary(driver)}");
            }

            if (!driver.IsSceneSettled || !habits.Exists(habit => habit.TryAct(driver)))
            {
                driver.Host.Advance(GlanceSeconds);
            }
        }
    }
}

/// <summary>The steps that play on by themselves.</summary>
internal sealed class PlayerSteps : IStepSource
{
    public IEnumerable<ScriptStep> Steps =>
    [
        new("advance", (driver, level) => new Player(driver).Advance((int)ScriptStep.Number(level))),
        new("league", (driver, round) => new Player(driver).PlayLeague((int)ScriptStep.Number(round))),
    ];
}
