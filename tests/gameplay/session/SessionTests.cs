/*
 * Plays tiny boards in a headless host to check how a level session is won, lost, continued,
 * restarted and left. A row string holds one letter per cell, with the first letter at x = 0 and a
 * dot for an emptied cell. Tests open their recorders before the tap whose messages they compare,
 * then play and let time pass. The last tests go around the usual start: they load a scene
 * themselves or call a helper directly.
 */
using Autofac;
using Kelbrine.Config;
using Kelbrine.Playtest;
using Kelbrine.Services;
using Kelbrine.UI;

namespace Kelbrine.Gameplay.Tests;

public sealed class SessionTests
{
    [Fact]
    public void TheLastMoveCanStillWinAndNothingUndoesAWin()
    {
        // The one move takes both reds, so moves run out at the moment the goal is met. The win
        // must take precedence, and the later fail confirmation must add no state and no failure.
        using var level = TestLevel.Start(TestLevel.File("rrgg") with { Moves = 1, Goals = new() { ["Red"] = 2 } });
        var (states, wins, fails) = (level.Record<GameStateChanged>(), level.Record<LevelWon>(), level.Record<LevelFailed>());
        level.Play(0, 0);
        level.Session.ConfirmLevelFail(isTestEnvironment: false);

        Assert.Equal([new GameStateChanged(GameState.Win)], states);
        Assert.Equal(2, Assert.Single(wins).BoardResult.RemainingBoardItems[ObjectIDs.Green]);
        Assert.Empty(fails);
    }

    [Theory]
    [InlineData(2)]
    [InlineData(3)]
    public void ALevelGivenUpInMidCascadeIsNeitherWonNorLostAgain(int redsToCollect)
    {
        // The tap takes the two reds at x = 0 and 1 and spends the last move. With a goal of 2 the
        // cascade would end in a win, with 3 in a loss; giving up before any time passes must
        // forestall both.
        using var level = TestLevel.Start(TestLevel.File("rrgr") with { Moves = 1, Goals = new() { ["Red"] = redsToCollect } });
        var (states, wins, fails) = (level.Record<GameStateChanged>(), level.Record<LevelWon>(), level.Record<LevelFailed>());
        level.Tap(0, 0);
        level.Session.ConfirmLevelFail(isTestEnvironment: false);
        level.Host.Advance(2);

        Assert.Single(fails);
        Assert.Empty(wins);
        Assert.Empty(states);
    }

    [Fact]
    public void ALevelOutOfMovesGoesOnWithExtraOnesAndWarnsAgain()
    {
        using var level = TestLevel.Start(TestLevel.File("rrggbbyy") with { Moves = 2 });
        var warnings = level.Record<OnLastMoves>();
        level.Play(0, 0);
        level.Play(2, 0);
        // Two moves have cleared the reds and greens, so this third play has to be ignored and the
        // blues stay.
        level.Play(4, 0);
        level.AssertBoard("....bbyy");
        Assert.Equal(GameState.OutOfMoves, level.Session.State);

        level.Session.AddExtraMovesAndContinue(4, []);
        level.Play(4, 0);
        level.Play(6, 0);
        // The first warning comes with 1 of 2 moves left. Four extra moves allow a new one at 4 -
        // 1 = 3, and the next play, down to 2, does not repeat it.
        Assert.Equal([new OnLastMoves(1), new OnLastMoves(3)], warnings);
        Assert.Equal((GameState.Playing, 1), (level.Session.State, level.Session.GetBoardCompleteResult().ExtraRounds));
    }

    [Fact]
    public void AnOpenWaitPutsOffTheEnd()
    {
        using var level = TestLevel.Start(TestLevel.File("rrgg") with { Moves = 1 });
        // The named wait holds back the end check, so two seconds after the last move the state is
        // still Playing. It must be removed under the same name.
        level.System<IWaitStateSystem>().AddNewWait("test");
        level.Tap(0, 0);
        level.Host.Advance(2);
        Assert.Equal(GameState.Playing, level.Session.State);

        level.System<IWaitStateSystem>().RemoveWait("test");
        level.Settle();
        Assert.Equal(GameState.OutOfMoves, level.Session.State);
    }

    [Fact]
    public void AChampionsLevelHasItsOwnMoveCount()
    {
        using var level = TestLevel.Start(
            TestLevel.File("rr") with { ChampionsMoves = 7 },
            input: input => input with { LevelInfo = input.LevelInfo with { Mode = LevelMode.ChampionsLeague } });
        Assert.Equal(7, level.Moves);
    }

    [Theory]
    [InlineData(0.05)]
    [InlineData(0.3)]
    [InlineData(1.2)]
    public void ARestartAtAnyMomentStartsClean(double secondsIntoTheCombo)
    {
        using var level = TestLevel.Start(TestLevel.File("?????/?????/?????/BCpp?") with { Spawners = [] });
        // This lock belongs to the board about to be thrown away. If it survived the restart, the
        // play at (2, 0) below would cost no move and 19 would not be reached.
        level.System<IInteractionLockSystem>().LockInteraction("test", level.Board[2, 0]);
        level.Tap(0, 0);
        level.Host.Advance(secondsIntoTheCombo);

        level.Scene.Restart(isFail: false);
        level.Settle();
        Assert.Equal((20, true), (level.Moves, level.Session.IsRestart));
        // Four rows of five cells give 20 items; more live views would be leftovers of the old
        // board.
        Assert.Equal(20, Stage.Root.FindAll<BoardItemMonoView>().Count(view => view.IsLive));
        level.Play(2, 0);
        Assert.Equal(19, level.Moves);
    }

    [Fact]
    public void LeavingWhileTheBoardSlidesInFreesTheButtons()
    {
        using var host = new HeadlessHost();
        var scene = LevelDriver.Load(host, TestLevel.File("rr").ToLevel("test", checkGoals: false));
        Assert.True(KBRButton.IsInputLocked.IsLocked);

        // The scene is left while its slide still holds the button lock. That lock is shared
        // through the type, so one left behind would outlast the scene.
        host.Run(scene.Deactivate(CancellationToken.None));
        host.Advance(2);
        Assert.False(KBRButton.IsInputLocked.IsLocked);
        Assert.Equal(GameState.Disposing, scene.Session!.State);
    }

    [Fact]
    public void TheTestSceneOpensTheLevelThatAToolRecorded()
    {
        using var level = TestLevel.Start("rr");
        var path = Path.Combine(level.Host.DataFolder, "draft.json");
        File.WriteAllText(path, """{ "moves": 9, "goals": { "Red": 2 }, "rows": ["rr"], "spawners": { "*": "r" } }""");
        // The draft is the second entry, so index 1 must select it and not the blank one before
        // it.
        AssetRegistry.Instance.Add("drafts",
            () => new LevelCollection { LevelMetadata = [new(), new() { AssetReference = path }] });
        Preferences.SetString(PlayTest.LastLoadedLevelCollectionPathKey, "drafts");
        Preferences.SetInt(PlayTest.LastLoadedLevelCollectionIndexKey, 1);

        var scene = Stage.Load(level.Scene.ZezurUIContainer.Resolver.Resolve<PlayTest>());
        level.Host.Run(scene.Activate(CancellationToken.None));
        Assert.Equal((9, true), (scene.Session!.MoveCount, scene.Session.IsTestEnvironment));
    }

    [Fact]
    public void TheWarningOfALossNamesTwoThingsAtMost()
    {
        using var level = TestLevel.Start("rr");
        Assert.Equal("", BoardProgressLossHelper.GetProgressLossText(false, false, false, TargetObject.None, false));
        // Two flags and a target are set, yet two losses are named and the rest becomes "and
        // more!".
        Assert.Equal(
            "You will lose your <color=#cd0d1b>Golden Twists</color>, your <color=#cd0d1b>red cubes</color> and more!",
            BoardProgressLossHelper.GetProgressLossText(false, false, true, TargetObject.CubeRed, true));
    }
}
