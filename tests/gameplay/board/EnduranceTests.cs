/*
 * Puts whole boards under load: random input while things are still moving, and long idle
 * stretches in which nothing may be allocated. The allocation tests compare the current thread's
 * counter before and after, so they measure work that the host does on the calling thread. Both
 * let the board run for a while first, so that one-time work is not counted.
 */
using SkiaSharp;

namespace Kelbrine.Gameplay.Tests;

public sealed class EnduranceTests
{
    private const string FullBoard =
        "?????????/?????????/?????????/?????????/?????????/?????????/?????????/?????????/?????????/?????????/?????????/?????????";

    /// <summary>
    /// Mixes voids, walls, crates and caged cubes, so that refills have to find their way round
    /// obstacles.
    /// </summary>
    private const string HoledBoard =
        "-???????-/????-????/?c?---?c?/???---???/?????????/#n#???###/??????-??/?c-c??-??/-???????-/--?????--";

    [Theory]
    [InlineData(FullBoard)]
    [InlineData(HoledBoard)]
    public void InputAtAnyMomentLeavesAFullBoardAndSpendsOnlyMovesThatWereMade(string rows)
    {
        // Far more than the 150 inputs of a run, so the level cannot run out of moves.
        const int moves = 999;
        for (var seed = 0; seed < 3; seed++)
        {
            // Empty spawners replace the entry that stops spawning, so the board refills; the
            // check for empty cells depends on that.
            var file = TestLevel.File(rows, "c=crate health=4", "n=any + net") with { Spawners = [], Moves = moves };
            using var level = TestLevel.Start(file, seed, shuffles: true);
            var (random, made) = (new Random(seed), level.Record<ValidInputEvent>());
            for (var i = 0; i < 150; i++)
            {
                // The upper bound is exclusive, so x runs from -1 to Width, one column outside on
                // either side, while y stays on the board.
                var (x, y) = (random.Next(-1, level.Board.Width + 1), random.Next(level.Board.Height));
                if (random.Next(4) == 0)
                {
                    level.Swipe(x, y, BoardCoordinate.FourNeighbours[random.Next(4)]);
                }
                else
                {
                    level.Tap(x, y);
                }

                // Uneven steps of up to 0.1 seconds make inputs land in the middle of falls and
                // blasts.
                level.Host.Step(random.NextSingle() * 0.1f);
            }

            level.Settle();
            // An input that raised no ValidInputEvent must not have cost a move.
            Assert.Equal(moves - made.Count, level.Moves);
            Assert.DoesNotContain(level.Board, cell => cell.CanSpawn && cell.IsGameAreaAndEmpty);
        }
    }

    [Fact]
    public void AnIdleBoardAllocatesNothing()
    {
        using var level = TestLevel.Start(TestLevel.File(FullBoard) with { Spawners = [] }, shuffles: true);
        level.Host.Advance(10);
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 600; i++)
        {
            level.Host.Step();
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void ALevelAtRestStepsAndDrawsWithItsHudWithoutAllocating()
    {
        using var level = TestLevel.Start(TestLevel.File(FullBoard) with { Spawners = [] }, shuffles: true);
        using var surface = SKSurface.Create(new SKImageInfo(Screen.Width, Screen.Height));
        long AllocatedOver(int frames)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < frames; i++)
            {
                level.Host.Step();
                Renderer.Draw(surface.Canvas);
            }

            return GC.GetAllocatedBytesForCurrentThread() - before;
        }

        // The pet's first breath, in and out, makes the pictures of the sizes that it comes back to. The hint falls due
        // later, and the pictures are trimmed every few hundred frames.
        AllocatedOver(200);

        // Long enough to take in the hint and several trims, so these must not allocate either.
        Assert.Equal(0, AllocatedOver(3000));
    }
}
