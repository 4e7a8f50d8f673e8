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
            var count = 1 + (job % 40);
            var done = new int[count];
            crew.Run(
                piece =>
                {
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
}
