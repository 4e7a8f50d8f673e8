namespace Kelbrine.Gameplay.Tests;

/// <summary>What the heaviest combo allocates while it clears a board, once the game has played one like it.</summary>
public sealed class ComboBytesTests
{
    private const string Board = "?????????/?????????/?????????/????CC???/?????????/?????????";
    private const int Cells = 54;

    [Fact]
    public void Two_colour_bombs_clear_a_board_with_no_wait_lock_or_hit_allocated_a_cell()
    {
        Fire(Board);
        var bytes = Fire(Board);

        // About 6 KB a cell, nearly all of it for the items that the combo destroys and the goals that they fly to. The
        // waits of the destructions and of the rewards, the fall locks, the committed hits and the rings of the wave take
        // their room when the level loads; when they allocated a cell again, it came to over 8 KB, and with the hits, the
        // locks, the cells and the calls of the blast's timeline made new for each combo, to 6.3 KB, and with the list of
        // those calls and the goal tokens that the cubes give back made new too, to 5,990 bytes. The board's shake, the waits
        // of forgotten tasks and the combo's own lambdas and queries, no longer made new for each combo, take it to 5,666; with
        // the waves played as steps of the view rather than awaited, their sequence played again, and the goal tokens, the
        // symbol groups and the destruction paces made when the level loads, to 5,446; with the goal counters' next numbers
        // painted, the goals' landing delegates and the clip players' room made as the level loads, to 5,393. The sprites
        // that it makes are larger since each keeps the place of the copy that it last laid and each drawable the version
        // of its look, which the drawing of a screen at rest reads: 5,421. Its nodes are larger since each keeps when it, or
        // anything below it, last changed what the draw list finds, and where the list keeps what it found there: 5,442.
        Assert.InRange(bytes / Cells, 1, 5_445);
    }

    [Fact]
    public void A_board_that_a_combo_cleared_is_refilled_and_laid_again_with_items_and_containers_made_new()
    {
        using var level = TestLevel.Start(TestLevel.File(Board) with { Spawners = new() { ["*"] = "rgby" } });
        level.Settle();
        var gone = level.Record<ContainerDisposing>();
        FireAndSettle(level);
        level.Host.Run(level.Scene.LoadLevel(CancellationToken.None, isRestart: true));
        level.Settle();
        var firstContainers = new HashSet<IContainer>(gone.Select(entry => entry.Container), ReferenceEqualityComparer.Instance);
        var spawned = level.Record<ItemSpawnedEvent>();
        var secondBytes = FireAndSettle(level);

        // Every container that the refill takes went in the first session, and every item is in its first state again,
        // under an id of its own, in the cell that it names.
        Assert.True(spawned.Count >= Cells, $"{spawned.Count} items fell in");
        Assert.All(spawned, entry => Assert.True(firstContainers.Contains(entry.Container), $"container {entry.Container.Id} is new"));
        var items = AllOnBoard(level);
        Assert.Equal(Cells, items.Select(item => item.Id).Distinct().Count());
        Assert.All(items, item => Assert.Equal(
            (false, item.GameplayObjectComponent.TotalHealth, MoveType.Stable, true),
            (item.IsGettingDestroyed, item.GameplayObjectComponent.CurrentHealth, item.MoveType, item.Cell == level.Board[item.Coordinate.X, item.Coordinate.Y])));
        Assert.Empty(level.FindLeaks());

        // About 2.7 KB a cell, with the refill's items and containers taken from those that went, and the hits, locks and
        // cells in room that the first combo made; when each item was made new, it came to 4.3 KB, and with that room made
        // again, to 3.1 KB, and with the list of the blast's calls and the goal tokens made new for each combo, to 2,800
        // bytes; with the shake, the waits of forgotten tasks and the combo's own lambdas no longer made new, 2,639; with the
        // waves played as steps of the view and no task awaited, 2,542.
        Assert.InRange(secondBytes / Cells, 1, 2_545);
    }

    [Fact]
    public void A_combo_that_clears_a_board_of_more_cells_than_a_pool_keeps_makes_no_views_once_one_like_it_has_played()
    {
        // 108 cells of five colours: more bursts at once and more containers given back than a pool of the board keeps idle.
        var rows = string.Join('/', Enumerable.Range(0, 12).Select(row => row == 5 ? "????CC???" : "?????????"));
        using var level = TestLevel.Start(TestLevel.File(rows) with { Spawners = new() { ["*"] = "rgbyp" } });
        level.Settle();
        level.Tap(4, 6);
        level.Settle();
        level.Host.Run(level.Scene.LoadLevel(CancellationToken.None, isRestart: true));
        level.Settle();
        var before = Made();

        level.Tap(4, 6);
        level.Settle();

        Assert.Empty(Made().Except(before));
        Assert.True(before.Count(node => node is CubeDestroyParticle) > BoardPoolAssetsHolder.MaximumPoolCapacity);

        static HashSet<Node> Made() =>
            [.. Stage.Root.Subtree().Where(node => node is CubeMonoView or ContainerMonoView or CubeDestroyParticle)];
    }

    private static long Fire(string rows)
    {
        using var level = TestLevel.Start(rows);
        level.Settle();
        var finished = level.Record<ComboFinishedEvent>();
        var bytes = FireAndSettle(level);
        Assert.Single(finished);
        return bytes;
    }

    private static long FireAndSettle(TestLevel level)
    {
        var before = GC.GetAllocatedBytesForCurrentThread();
        level.Tap(4, 2);
        level.Settle();
        return GC.GetAllocatedBytesForCurrentThread() - before;
    }

    private static List<IBoardItem> AllOnBoard(TestLevel level) =>
        [.. Enumerable.Range(0, 9).SelectMany(x => Enumerable.Range(0, 6).Select(y => level.ItemAt(x, y)!))];
}
