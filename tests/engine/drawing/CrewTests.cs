/*
 * Checks that a crew hands out the numbered pieces of a job so that each is done exactly once, by
 * whichever thread gets to it. The jobs go through one helper that counts every piece and collects
 * thread ids in a set shared across jobs, so a test can tell at its end that more than one thread
 * worked. Other tests cover a piece that throws, rousing and calming between jobs, and use after
 * disposal.
 */
namespace Kelbrine.Engine.Tests;

public sealed class CrewTests : EngineTest
{
    [Fact]
    public void Every_piece_of_every_job_is_done_once_whichever_thread_takes_it()
    {
        using var crew = new Crew("Test helper", 3);
        var threads = new HashSet<int>();
        for (var job = 0; job < 2000; job++)
        {
            RunsEachPieceOnce(crew, 1 + (job % 40), threads);
        }

        Assert.True(threads.Count > 1, "No helper ever took a piece.");
    }

    [Fact]
    public void A_piece_that_fails_reaches_the_caller_once_the_rest_are_done_and_the_crew_goes_on()
    {
        using var crew = new Crew("Test helper", 2);
        var done = 0;
        var error = Assert.Throws<AggregateException>(() => crew.Run(
            piece =>
            {
                // Counted before the throw, so the failing piece 3 is among the 12.
                Interlocked.Increment(ref done);
                if (piece == 3)
                {
                    throw new InvalidOperationException("broken piece");
                }
            },
            12));

        Assert.Equal("broken piece", error.InnerException!.Message);
        Assert.Equal(12, done);
        crew.Run(_ => Interlocked.Increment(ref done), 5);
        Assert.Equal(17, done);
    }

    [Fact]
    public void A_roused_crew_does_every_piece_once_in_each_job_until_calmed_and_after()
    {
        using var crew = new Crew("Test helper", 3);
        var threads = new HashSet<int>();
        for (var frame = 0; frame < 300; frame++)
        {
            // As a frame rouses its crew, runs a job or two or none, and calms it at its end.
            if (frame % 3 != 2)
            {
                crew.Rouse();
            }

            // Frame 3 is roused and runs nothing, frame 4 is roused and runs one job, frame 5 runs
            // two without being roused and is still calmed.
            for (var job = 0; job < frame % 3; job++)
            {
                RunsEachPieceOnce(crew, 1 + ((frame + job) % 30), threads);
            }

            crew.Calm();
        }

        Assert.True(threads.Count > 1, "No helper ever took a piece.");
    }

    [Fact]
    public void A_crew_let_go_while_roused_takes_no_more_work()
    {
        var crew = new Crew("Test helper", 2);
        crew.Rouse();
        crew.Dispose();
        Assert.Throws<ObjectDisposedException>(() => crew.Run(_ => { }, 4));
        // Unlike a run, rousing after disposal must not throw; an exception here would fail the
        // test.
        crew.Rouse();
    }

    // Runs a job of that many pieces, each a little work, and checks that every piece was done exactly once; the threads
    // that took part are added to the set.
    private static void RunsEachPieceOnce(Crew crew, int count, HashSet<int> threads)
    {
        var done = new int[count];
        crew.Run(
            piece =>
            {
                // Atomic, so a piece taken by two threads at once shows as 2 rather than losing a
                // count.
                Interlocked.Increment(ref done[piece]);
                lock (threads)
                {
                    threads.Add(Environment.CurrentManagedThreadId);
                }

                Thread.SpinWait(50);
            },
            count);
        Assert.All(done, times => Assert.Equal(1, times));
    }
}
