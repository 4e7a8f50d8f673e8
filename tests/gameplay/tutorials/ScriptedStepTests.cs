/*
 * Checks the tutorial steps that are written into a level as text, from the prompt to the point
 * where the board is free again. A step asks for one action and blocks others, so the tests either
 * follow the hand, try something else, or end the step early by a win, a restart or a direct
 * Finish. Board, moves, input lock and mask show whether a step did its work and cleaned up after
 * itself.
 */
using Kelbrine.Economy;
using Kelbrine.Foundation;
using Kelbrine.Playtest;
using Kelbrine.Tutorials;

namespace Kelbrine.Gameplay.Tests;

public sealed class ScriptedStepTests
{
    /// <summary>
    /// Must be const, since the attributes below build their arguments from it.
    /// </summary>
    private const string Say = "'say': 'tutorials.level.tap'";

    [Fact]
    public void OnlyTheAskedTapGetsThrough()
    {
        using var level = TutorialLevel.Start("rrbb/ggHy", "{ 'tap': 'r', 'show': '*' }");
        var analytics = RecordedAnalytics.Start();
        var completed = level.Record<StaticTutorialsCompleted>();
        level.UntilPrompt();

        // Other cubes, a special item tapped and swiped, and a booster button: none may change the
        // board, cost a move or select the booster.
        level.Tap(2, 1);
        level.Tap(2, 0);
        level.Swipe(2, 0, Vector2Int.Left);
        level.Host.Tap(level.Scene.ZezurUIContainer.HudController.GetBoosterButton(0));
        level.Host.Advance(1);
        level.AssertBoard("rrbb/ggHy");
        Assert.Equal(20, level.Moves);
        Assert.False(level.System<IBoosterSystem>().IsBoosterActive);
        Assert.True(BackButtonLockUtility.IsInputLocked);
        Assert.InRange(analytics.Named(EventIdConstants.TryInactiveTutorialTap).Count, 3, 6);

        // The other cell of the red pair would do as well; the step asks for the group and not for
        // one cell.
        level.Tap(1, 1);
        level.AssertFree();
        level.AssertBoard("..bb/ggHy");
        Assert.Single(completed);
    }

    /// <summary>
    /// In the last two cases the tap on g drops the reds to 0,0 and 1,0. Asked for blue there, the
    /// step turns to its else and taps y, which leaves rrbb at the bottom. Asked for red it taps
    /// 0,0, and a b slides into the gap, giving ...b/.byy.
    /// </summary>
    [Theory]
    [InlineData("{ 'tap': 'V' }", "rrbb/VgyH", "..bb/rgyH", 19)]
    [InlineData("{ 'swipe': '0,0 right' }", "rrbb/VgyH", "r..b/gbyH", 19)]
    [InlineData("{ 'combine': '0,0 right' }", "rrbb/VHyy", "..../r.bb", 19)]
    [InlineData("{ 'combine': '0,0 right', 'finish': 'ComboSwipe' }", "rrbb/VHyy", "..../r.bb", 19)]
    [InlineData("{ 'tap': '0,0' }", "rrbb/VHyy", "..../.rbb", 19)]
    [InlineData("{ 'tap': 'c' }", "rrbb/cgyy", "rrbb/xgyy", 20)]
    [InlineData($"{{ {Say} }}", "rrbb/ggyy", "rrbb/ggyy", 20)]
    [InlineData($"{{ {Say}, 'finish': 'ButtonWithTap' }}", "rrbb/ggyy", "rrbb/ggyy", 20)]
    [InlineData("{ 'select': 'hammer' }, { 'use': 'hammer 3,1' }", "rrbb/ggyy", "rrb./ggyy", 20)]
    [InlineData("{ 'rockets': 'vertical 1' }, { 'tap': '0,0' }", "rrrrrr", "V.....", 19)]
    [InlineData("{ 'rockets': 'horizontal 1' }, { 'tap': '0,0' }", "rrrrrr", "H.....", 19)]
    [InlineData("{ 'shuffle': ['ygbr', 'ygrb'] }, { 'select': 'shuffle' }, { 'use': 'shuffle' }", "rrbb/ggyy", "ygbr/ygrb", 20)]
    [InlineData("{ 'tap': 'g' }, { 'tap': '0,0', 'if': 'blue 0,0 1,0', 'else': { 'tap': 'y' } }", "rrbb/ggyy", "..../rrbb", 18)]
    [InlineData("{ 'tap': 'g' }, { 'tap': '0,0', 'if': 'red 0,0 1,0', 'else': { 'tap': 'y' } }", "rrbb/ggyy", "...b/.byy", 18)]
    public void FollowingTheHandEndsEveryKindOfStep(string steps, string rows, string after, int moves)
    {
        using var level = TutorialLevel.Start(rows, steps);
        // Follows a hand whenever one is up. It stops only when there is none to follow and no
        // step left, so the pauses between steps do not end it early.
        level.Host.RunUntil(() => !TutorialGuide.TryFollow(level) && !level.Tutorials.HasStaticTutorialLeft);
        level.AssertFree();
        level.AssertBoard(after);
        Assert.Equal(moves, level.Moves);
    }

    [Fact]
    public void ABoosterCannotBeAimedElsewhereOrPutAway()
    {
        using var level = TutorialLevel.Start("rrbb/ggyy", "{ 'select': 'hammer' }, { 'use': 'hammer 3,1', 'show': '*' }");
        level.Follow();
        level.UntilPrompt();
        level.Tap(0, 0);
        // A cell outside the board, followed by the button that selected the hammer: neither may
        // put it away.
        level.Tap(-1, 0);
        level.Host.Tap(level.Scene.ZezurUIContainer.HudController.GetBoosterButton(0));
        level.Host.Advance(2);
        level.AssertBoard("rrbb/ggyy");
        Assert.True(level.System<IBoosterSystem>().IsBoosterActive);
    }

    [Fact]
    public void AStepThatFollowsAtOnceKeepsItsHoles()
    {
        using var level = TutorialLevel.Start("rrbb/ggyy", $"{{ {Say} }}, {{ 'tap': 'r', 'delay': 0 }}");
        level.Follow();
        // Gives the closing of the first step's mask time to play out. It must not take along the
        // mask of the second, which has a hole for each of the two r.
        level.Host.Advance(1);
        Assert.Equal((true, 2), (level.Scene.ZezurUIContainer.Mask.Active, level.Scene.ZezurUIContainer.Mask.HoleCount));
    }

    [Fact]
    public void ANewSpecialItemEndsAButtonWithTapStepProperly()
    {
        using var level = TutorialLevel.Start("rrbb/ggyH", $"{{ {Say}, 'finish': 'ButtonWithTap' }}");
        level.UntilPrompt();
        // Published by hand with the H already on the board, so the step ends through the message
        // alone, without a tap.
        Broker.Publish(new SpecialItemCreated(SpecialItemCreated.Reason.Forming, (SpecialItem)level.ItemAt(3, 0)!.MainComponent));
        level.AssertFree();
    }

    [Fact]
    public void AStepThatIsFinishedBeforeItShowsUndoesOnlyWhatItBegan()
    {
        using var level = TutorialLevel.Start("rrbb/ggyy", "{ 'tap': 'r', 'delay': 1 }");
        var shown = level.Record<TutorialShown>();
        // The step still waits out its delay of one second, so no hand or mask has been shown that
        // Finish could take back.
        level.Tutorials.ActivatedTutorial!.Finish(closeMask: true);
        level.AssertFree();
        Assert.Empty(shown);
    }

    [Fact]
    public void AWinInTheMiddleOfAStepTakesItOffTheScreen()
    {
        using var level = TutorialLevel.Start("rrbb/ggyy", "{ 'tap': 'r' }, { 'tap': 'b' }");
        level.UntilPrompt();
        level.Session.CheatWin();
        // A second step was still due; it must not appear after the win either.
        level.Host.Advance(0.5);
        Assert.False(
            BackButtonLockUtility.IsInputLocked || level.Tutorials.View!.Active || level.Scene.ZezurUIContainer.Mask.Active);
    }

    [Fact]
    public void ALevelThatIsRestartedInTheMiddleOfAStepTeachesAgain()
    {
        using var level = TutorialLevel.Start("rrbb/ggyy", "{ 'tap': 'r' }");
        level.UntilPrompt();
        level.Scene.Restart(isFail: false);
        // Checked before any frame runs: the restart itself has to release the lock.
        Assert.False(BackButtonLockUtility.IsInputLocked);

        level.UntilPrompt();
        // Two holes for the two r, so nothing was left over from the first showing.
        Assert.Equal(2, level.Scene.ZezurUIContainer.Mask.HoleCount);
        level.Follow();
        level.AssertFree();
    }

    [Fact]
    public void ThePreferenceSwitchesTheStepsOff()
    {
        using var level = TutorialLevel.Start("rrbb/ggyy", "{ 'tap': 'r' }");
        // Set after the level has started, so it takes a restart for the steps to be left out. The
        // tap on b would be blocked if the step for r were still there.
        Preferences.SetInt(TutorialManager.DebugTutorialKey, 0);
        level.Scene.Restart(isFail: false);
        level.Settle();
        level.Play(2, 1);
        level.AssertBoard("rr../ggyy");
    }
}
