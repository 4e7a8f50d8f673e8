/*
 * Covers how items fall, slide round obstacles, are refilled by spawners and wait at locks, and
 * when the fall system calls a cell or the board stable. Small boards are settled and compared as
 * text, top row first, with y counted from the bottom. Tests of locks and stability stop partway
 * instead, by stepping the host or running it until a condition holds.
 */
namespace Kelbrine.Gameplay.Tests;

public sealed class FallTests
{
    /// <summary>
    /// Crates and caged cubes both read back as x in the expected boards.
    /// </summary>
    private static readonly string[] Legend = ["c=crate", "n=purple + net"];

    /// <summary>
    /// A slide goes one column sideways and down. It needs a gap at the corner: in "cr/.c" the
    /// crates beside and below the cube close it, while in "cr/.g" the cube below does not.
    /// </summary>
    [Theory]
    [InlineData("r/g/b/././.", "./././r/g/b")]
    [InlineData("r/g/-/-/./.", "././-/-/r/g")] // through a void
    [InlineData("r/g/-/.", "./r/-/g")] // but never to rest in one
    [InlineData("r/#/.", "r/#/.")]
    [InlineData(".r./.c./..#", ".../.x./r.#")] // round a crate
    [InlineData(".r./.c.", ".../rx.")] // to the left first
    [InlineData(".r./cc.", ".../xxr")]
    [InlineData("cr/.c", "xr/.x")] // not between two solid items
    [InlineData("cr/.#", "xr/.#")] // nor between one and a wall
    [InlineData("cr/.g", "x./rg")]
    [InlineData("r/n/.", "r/x/.")] // a cage holds its cube, and what is above it
    public void ItemsFallAsFarAsTheyCan(string before, string after)
    {
        using var level = TestLevel.Start(before, Legend);
        level.Settle();
        level.AssertBoard(after);
    }

    [Fact]
    public void ASpawnerHandsOutItsSymbolsInOrderAndRepeatsTheLast()
    {
        using var level = TestLevel.Start(
            TestLevel.File("././././#/.") with { Spawners = new() { ["*"] = "rgb", ["0,0"] = "y" } });
        level.Settle();
        // Read from the wall upwards, the column received r, g, b and b again. The cell below the
        // wall is cut off from that supply and has its own spawner.
        level.AssertBoard("b/b/g/r/#/y");
    }

    [Fact]
    public void ASlideNeverTakesACellThatItsOwnColumnWillFill()
    {
        using var level = TestLevel.Start(TestLevel.File(".r/.g/.b") with { Spawners = new() { ["0"] = "y", ["*"] = "" } });
        level.Settle();
        // The cubes on the right could slide left into the empty column, but its spawner will fill
        // it, so they stay.
        level.AssertBoard("yr/yg/yb");
    }

    [Fact]
    public void WithoutDiagonalMovesACubeStaysOnItsCrate()
    {
        // Two health let the crate outlive the blast beside it, so the cube above still has
        // something to stand on.
        using var level = TestLevel.Start("-r/gc/g#", "c=crate health=2");
        GameConfiguration.SetGameConfig(GameConfiguration.Current with { DIAGONAL_MOVE_ENABLED = false });
        level.Play(0, 0);
        level.AssertBoard("-r/.x/.#");
    }

    [Fact]
    public void AFallUnderWayWaitsAtALockedCellAndGoesOnAfterwards()
    {
        using var level = TestLevel.Start("g/r/././.");
        var (fall, settled) = (level.System<IFallSystem>(), level.Record<FallStabilizedEvent>());
        // Waits until the fall is heading for this cell, so that the lock catches it under way.
        level.Host.RunUntil(() => fall.IsCellSubTargeted(level.Board[0, 1]));
        fall.LockReceive("test", level.Board[0, 1], lockCurrent: true);

        level.Host.Advance(1);
        level.AssertBoard("./g/r/./.");
        Assert.True(level.Board[0, 2].Container!.IsMovementPaused);
        // A paused fall is not a finished one, so no event may be sent yet.
        Assert.Empty(settled);

        fall.UnlockReceive("test", level.Board[0, 1], unlockCurrent: true);
        level.Settle();
        level.AssertBoard("./././g/r");
        Assert.Single(settled);
    }

    [Fact]
    public void ALockedContainerStaysAndKeepsTheBoardBusyUntilItIsGone()
    {
        using var level = TestLevel.Start("g/r/b/b");
        var held = level.Board[0, 2];
        level.System<IFallSystem>().LockFall("test", held.Container!);
        level.Tap(0, 0);
        Assert.False(level.TrySettle(limitSeconds: 1));
        level.AssertBoard("g/r/./.");

        // The lock is not taken back; removing the item is enough to free the board and let g
        // fall.
        held.DetachItem(held.PriorItem!);
        level.Settle();
        level.AssertBoard("./././g");
    }

    [Fact]
    public void APartOfTheBoardIsStableWhileAnotherFalls()
    {
        using var level = TestLevel.Start("r#g/.#b/.#y/.#c/.#.", Legend);
        level.Host.Step();
        var fall = level.System<IFallSystem>();
        // This cell is empty but r is on its way to it. In the other column the crate holds up all
        // that stands on it, so even the empty cell below is stable.
        Assert.False(fall.IsCellStable(level.Board[0, 0]));
        Assert.True(fall.IsCellStable(level.Board[2, 3]));
        Assert.True(fall.IsCellStable(level.Board[2, 0]));
    }

    [Fact]
    public void AnItemThatStartsToGoUnsettlesWhatStandsOnItWhileNothingElseChanges()
    {
        using var level = TestLevel.Start("r#g/.#b/.#y/.#c/.#.", Legend);
        var fall = level.System<IFallSystem>();
        level.Host.Step();
        level.Host.Step();
        Assert.True(fall.IsCellStable(level.Board[2, 2]));

        // Only the flag on the crate changes, with no hit and no move, so the fall system has to
        // notice it by itself.
        level.Board[2, 1].PriorItem!.GameplayObjectComponent.IsGettingDestroyed = true;
        level.Host.Step();
        Assert.False(fall.IsCellStable(level.Board[2, 1]));
        Assert.False(fall.IsCellStable(level.Board[2, 2]));
        Assert.False(fall.IsBoardStabilized);
    }

    [Fact]
    public void APlainMoveAtTheBottomOfAFullBoardSettlesQuickly()
    {
        using var level = TestLevel.Start(
            TestLevel.File(string.Concat(Enumerable.Repeat("??/", 8)) + "p?/p?/p?/p?") with { Spawners = [] });
        level.Tap(0, 0);
        var start = Time.Now;
        level.Host.RunUntil(() => !level.Session.AreThereAnyActions());
        // The question marks never become p, so the tap blasts exactly four cubes. The lower bound
        // shows that a fall really took place.
        Assert.InRange(Time.Now - start, 0.2, 0.7);
    }
}
