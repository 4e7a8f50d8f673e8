/*
 * Checks the tutorial steps that answer to what the player does, in contrast to those written into
 * a level. Levels are started with dynamic: true, the board is played or messages are published
 * until a step should appear, and UntilPrompt waits for its hand. Follow then does what the hand
 * shows, and AssertFree checks that the board is the player's again.
 */
using Kelbrine.Foundation;
using Kelbrine.Playtest;
using Kelbrine.Tutorials;

namespace Kelbrine.Gameplay.Tests;

public sealed class DynamicStepTests
{
    [Fact]
    public void TheFirstSpecialItemIsTaughtOnce()
    {
        using var level = TutorialLevel.Start("gbygby/rrrrrr", dynamic: true);
        level.Tap(2, 0);
        level.UntilPrompt();
        Assert.IsType<FirstTimeSpecialItemCreatedTap>(level.Tutorials.ActivatedTutorial);
        AssertHand(level, 2, 0, Vector2Int.Zero);
        level.Follow();
        level.AssertFree();
        // Both taps are paid for, the one that forms the item and the one that fires it: 20 - 2.
        Assert.Equal(18, level.Moves);
    }

    [Fact]
    public void AStepThatHasLostItsPointLeavesTheBoardFree()
    {
        using var level = TutorialLevel.Start("Vgbygby/yrrrrrr", dynamic: true);
        var shown = level.Record<TutorialShown>();
        // The player fires V unprompted, so when six reds form an item afterwards there is nothing
        // left to teach about tapping it.
        level.Play(0, 1);
        level.Tap(2, 0);
        level.AssertFree();
        Assert.Empty(shown);
    }

    [Fact]
    public void AfterATapTheSwipeIsTaughtTowardsTheFirstFreeSide()
    {
        // Here V is fired by a scripted step instead, and the next item that forms brings up the
        // swipe.
        using var level = TutorialLevel.Start("Vgbygby/yrrrrrr", "{ 'tap': 'V' }", dynamic: true);
        level.Follow();
        level.AssertFree();
        level.Tap(3, 0);
        level.UntilPrompt();
        AssertHand(level, 3, 0, Vector2Int.Left);
        level.Follow();
        level.AssertFree();
    }

    [Theory]
    [InlineData("bgyb/rrgy/gHBb", 1, 0, 1, 0)]
    [InlineData("bgyb/rryH/gbgB", 3, 1, 0, -1)]
    public void TwoSpecialItemsSideBySideAreSwipedTogether(string rows, int x, int y, int right, int up)
    {
        using var level = TutorialLevel.Start(rows, dynamic: true);
        var combos = level.Record<ComboSwiped>();
        // A plain match of two reds, away from the special items. The hand appears only after this
        // move, although the two already stand side by side.
        level.Tap(0, 1);
        level.UntilPrompt();
        AssertHand(level, x, y, new Vector2Int(right, up));
        level.Follow();
        level.AssertFree();
        Assert.Single(combos);
    }

    [Fact]
    public void OnlyThreeCubeSwipesInARowAreCorrected()
    {
        using var level = TutorialLevel.Start("rrgb/gbyg", dynamic: true);
        // Two swipes, a match and two more stay without effect because the match starts the count
        // again. The fifth swipe is the third in a row and brings the step.
        Swipe(2);
        level.Play(0, 1);
        Swipe(2);
        level.AssertFree();
        Swipe(1);
        Assert.IsType<CubeSwipeTutorial>(level.Tutorials.ActivatedTutorial);

        void Swipe(int times) => Enumerable.Range(0, times).ForEach(_ => level.Swipe(3, 0, Vector2Int.Up));
    }

    [Theory]
    [InlineData(8, 10, null)]
    [InlineData(7, 10, typeof(MoveGoalRatioTutorial))]
    [InlineData(7, 60, null)]
    public void FewMovesWithOpenGoalsAreWarnedOfInEarlyLevels(int moves, int number, Type? expected)
    {
        using var level = TutorialLevel.Start("rrgb/gbyg", dynamic: true, number: number);
        // Sets the moves by their difference, 8 - 20 = -12 for the first case. The tap then spends
        // one, so 7 left is not yet few, but 6 is.
        level.Session.AddExtraMoves(moves - level.Moves);
        level.Tap(0, 1);
        Assert.Equal(expected, level.Tutorials.ActivatedTutorial?.GetType());
    }

    [Fact]
    public void TheMostUrgentOfTwoReportsRunsAndRunningOutOfMovesEndsIt()
    {
        using var level = TutorialLevel.Start("rrgb/gbyg", dynamic: true, number: 3);
        Broker.Publish(new IneffectiveMoveMadeEvent(3));
        // Both reports arrive before the next frame, the ineffective moves first. The swipe step
        // still wins, so order of arrival does not decide.
        Enumerable.Range(0, 3).ForEach(_ => Broker.Publish(new CubeSwipedEvent()));
        level.Host.Step();
        Assert.IsType<CubeSwipeTutorial>(level.Tutorials.ActivatedTutorial);

        level.Follow();
        level.AssertFree();
        Broker.Publish(new IneffectiveMoveMadeEvent(4));
        level.UntilPrompt();
        Assert.IsType<ThreeIneffectiveMoveDynamicTutorial>(level.Tutorials.ActivatedTutorial);

        level.Session.CheatOutOfMoves();
        level.AssertFree();
    }

    /// <summary>
    /// Call it only while a prompt is up, as it reads the hand from the view. A swipe of zero
    /// stands for a tap.
    /// </summary>
    private static void AssertHand(TestLevel level, int x, int y, Vector2Int swipe)
    {
        var hand = level.Tutorials.View!.TutorialHand;
        Assert.Equal((new BoardCoordinate(x, y), swipe), (hand.WorldPosition.GetBoardCoordinate(), hand.Swipe));
        Assert.True(TutorialGuide.IsWaiting);
    }
}
