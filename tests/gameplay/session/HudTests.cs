/*
 * Compares the head-up display of a running level with what was just played: goal entries, move
 * counter, mascot, settings menu and the celebration after a win. HudOf reaches the display
 * through the scene, and StartWon brings a level to the moment of its win. Several tests advance
 * the host's clock themselves, so their waits decide which moment is seen.
 */
namespace Kelbrine.Gameplay.Tests;

public sealed class HudTests
{
    [Fact]
    public void TheGoalPanelCountsDownAndTicksOffAGoal()
    {
        using var level = TestLevel.Start(TestLevel.File("rrbbb") with { Goals = new() { ["Blue"] = 5, ["Red"] = 2 } });
        level.Play(0, 0);
        level.Play(2, 0);

        var entries = HudOf(level).FindAll<LevelGoalUI>().Select(entry => (entry.RemainingText.Text, entry.Checkmark.Active));
        // Red comes first although the goals name Blue first.
        Assert.Equal([("0", true), ("2", false)], entries);
        Assert.Equal("18", HudOf(level).RemainingMovesText.Text);
    }

    [Fact]
    public void TheBubbleGoalShowsWhatIsLeftOnTheBoardAndFillsItsRingTowardsTheTotal()
    {
        var file = TestLevel.File("xxrb/gbgb", "x=red + bubble") with { Goals = new() { ["ObstacleOverlayer"] = 4, ["Blue"] = 99 } };
        using var level = TestLevel.Start(file);
        var bubbles = HudOf(level).FindAll<LevelGoalUI>().Single(entry => entry.Find("TargetRing")!.Active);
        float Ring() => bubbles.Find("TargetRing")!.FindAll<Arc>().Last().Sweep;
        Assert.Equal(("2", 0f), (bubbles.RemainingText.Text, Ring()));

        level.Play(0, 1);
        // Two of the 4 wanted bubbles are collected, which is half of a full turn of -360. The
        // number is 0 because it counts bubbles on the board, yet the goal lacks two more, hence
        // no checkmark.
        Assert.Equal(("0", -180f), (bubbles.RemainingText.Text, Ring()));
        Assert.False(bubbles.Checkmark.Active);
    }

    [Fact]
    public void TheMascotFretsSulksRecoversAndCheers()
    {
        using var level = TestLevel.Start(TestLevel.File("ggbbrr") with { Moves = 2, Goals = new() { ["Red"] = 2 } });
        var portrait = HudOf(level).FindAll<HudPortraitController>().Single(candidate => candidate.Active);
        HudStates MoodAfter(Action step)
        {
            step();
            level.Host.Advance(1);
            return portrait.CurrentState;
        }

        // The steps build on one another: the first leaves 1 move, the second leaves none with the
        // red goal open, the extra moves revive the level and the reds win it.
        Assert.Equal(HudStates.LastMoves, MoodAfter(() => level.Play(0, 0)));
        Assert.Equal(HudStates.Fail, MoodAfter(() => level.Play(2, 0)));
        Assert.Equal(HudStates.Idle, MoodAfter(() => level.Session.AddExtraMovesAndContinue(5, [])));
        Assert.Equal(HudStates.Win, MoodAfter(() => level.Tap(4, 0)));
    }

    [Fact]
    public void TheSettingsCoverTheBoardAndCloseWhenInputIsLockedEvenAfterARestart()
    {
        using var level = TestLevel.Start("rrgg");
        var menu = HudOf(level).SettingsMenu;
        // The menu was fetched before this restart, so the checks below also show that the same
        // object still answers after it.
        level.Scene.Restart(isFail: false);
        level.Settle();
        bool IsOpenAfter(Action step)
        {
            step();
            level.Host.Advance(1);
            return menu.Active;
        }

        Assert.True(IsOpenAfter(() => level.Host.Tap(HudOf(level).SettingsButton)));
        Assert.False(IsOpenAfter(() => level.Tap(0, 0)));
        // The tap that closed the menu did not reach the cubes: no move was spent.
        Assert.Equal(20, level.Moves);

        Assert.True(IsOpenAfter(menu.Toggle));
        Assert.False(IsOpenAfter(() => level.Session.DisableInput("test")));
    }

    [Theory]
    [InlineData(1, false)]
    [InlineData(2, true)]
    public void ATapSkipsTheCelebrationExceptInTheFirstLevel(int number, bool isSkipped)
    {
        using var level = StartWon(number);
        var sequence = level.System<ILevelEndSequenceSystem>();
        // Waits past the skip delay, so that the level number alone decides whether the tap is
        // heeded.
        level.Host.Advance(GameConfiguration.LES_SKIP_DELAY + 0.2);
        level.Tap(0, 0);
        level.Host.Advance(0.2);
        Assert.Equal((isSkipped, isSkipped), (sequence.WasSkipRequested, sequence.LevelEndSequenceFinished));

        level.Host.RunUntil(() => sequence.LevelEndSequenceFinished);
        Assert.Equal("0", HudOf(level).RemainingMovesText.Text);
        // One of 6 moves won the level. The full celebration uses up the other 5, a skip leaves
        // them in the level, and the display shows 0 either way.
        Assert.Equal(isSkipped ? 5 : 0, level.Moves);
    }

    [Fact]
    public void ACoinThatIsSkippedInMidFlightGoesBackWithItsOwnSortingOrder()
    {
        using var level = StartWon(number: 2);
        var flights = level.Record<CollectableObjectCreatedEvent>();
        level.Host.RunUntil(() => flights.Count > 0);
        var coin = flights[0].CollectableObject;
        var ownOrder = new CoinCollectedObject().SortingOrder;
        Assert.True(coin.SortingOrder < ownOrder);

        level.Tap(0, 0);
        level.Host.Advance(0.2);
        Assert.Equal((false, ownOrder), (coin.IsLive, coin.SortingOrder));
    }

    private static HudController HudOf(TestLevel level) => level.Scene.ZezurUIContainer.HudController;

    /// <summary>
    /// Wins with the first tap, a purple pair against a goal of 2, and returns once the state is
    /// Win. The caller has to dispose the level.
    /// </summary>
    private static TestLevel StartWon(int number)
    {
        var file = TestLevel.File("?????/?????/?????/pp???") with { Number = number, Moves = 6, Spawners = [] };
        var level = TestLevel.Start(file with { Goals = new() { ["Purple"] = 2 } });
        level.Tap(0, 0);
        level.Host.RunUntil(() => level.Session.State == GameState.Win);
        return level;
    }
}
