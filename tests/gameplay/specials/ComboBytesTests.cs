namespace Kelbrine.Gameplay.Tests;

/// <summary>What the heaviest combo allocates while it clears a board, once the game has played one like it.</summary>
public sealed class ComboBytesTests
{
    [Fact]
    public void Two_colour_bombs_clear_a_board_with_no_wait_lock_or_hit_allocated_a_cell()
    {
        const string Board = "?????????/?????????/?????????/????CC???/?????????/?????????";
        const int Cells = 54;
        Fire(Board);
        var bytes = Fire(Board);

        // About 6.3 KB a cell, nearly all of it for the items that the combo destroys and the goals that they fly to. The
        // waits of the destructions and of the rewards, the fall locks, the committed hits and the rings of the wave take
        // their room when the level loads; when they allocated a cell again, it came to over 8 KB.
        Assert.InRange(bytes / Cells, 1, 7_000);
    }

    private static long Fire(string rows)
    {
        using var level = TestLevel.Start(rows);
        level.Settle();
        var finished = level.Record<ComboFinishedEvent>();
        var before = GC.GetAllocatedBytesForCurrentThread();
        level.Tap(4, 2);
        level.Settle();
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Single(finished);
        return allocated;
    }
}
