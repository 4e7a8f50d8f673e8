/*
 * Pins down the timing contract of DestructionPace: Start takes a wait, a cancellation token, an
 * unlock callback and a completion callback, and the constructor takes a question that tells
 * whether the clip is over. The tests drive time by hand through a HeadlessHost and let the
 * callbacks write into a diary, so that order and frame numbers can be compared. They cover the
 * normal run, the shortest one, cancelling, stopping, a throwing callback and reuse.
 */
namespace Kelbrine.Gameplay.Tests;

public sealed class DestructionPaceTests
{
    private readonly List<string> _diary = [];

    [Fact]
    public void The_cell_is_freed_when_a_wait_of_the_same_length_ends_and_the_destruction_completes_after_the_clip()
    {
        using var host = new HeadlessHost();
        var isClipOver = false;
        var pace = new DestructionPace(() => isClipOver);
        // The plain wait starts before the pace, so its entry is expected first in the diary when
        // both end on the same frame.
        var waited = WaitAsLong(0.5);
        pace.Start(0.5, default, () => _diary.Add($"unlock {Time.Frame}"), () => _diary.Add($"complete {Time.Frame}"));

        Assert.True(pace.IsBusy);
        host.Advance(0.5);
        Assert.Equal([$"wait {Time.Frame}", $"unlock {Time.Frame}"], _diary);

        host.Advance(0.25);
        isClipOver = true;
        // Step moves on to the next frame before the callback reads the clock, hence the one added
        // here.
        var ended = Time.Frame + 1;
        host.Step();
        Assert.Equal($"complete {ended}", _diary[^1]);
        Assert.False(pace.IsBusy);
        // Running the finished task to its end brings out an exception that the local wait may
        // have thrown.
        host.Run(waited);

        async Task WaitAsLong(double seconds)
        {
            await Wait.Seconds(seconds);
            _diary.Add($"wait {Time.Frame}");
        }
    }

    [Fact]
    public void A_clip_that_is_over_completes_the_destruction_with_the_unlock_and_even_no_wait_lasts_a_frame()
    {
        using var host = new HeadlessHost();
        var pace = new DestructionPace(() => true);
        var started = Time.Frame;
        pace.Start(0, default, () => _diary.Add($"unlock {Time.Frame - started}"), () => _diary.Add($"complete {Time.Frame - started}"));

        Assert.Empty(_diary);
        host.Step();
        Assert.Equal(["unlock 1", "complete 1"], _diary);
    }

    [Fact]
    public void A_cancelled_or_stopped_destruction_calls_back_no_more_and_a_failing_unlock_is_logged_and_ends_it()
    {
        // With throwing turned off, the exception from the unlock callback at the end lands in the
        // host's log instead of failing the test.
        using var host = new HeadlessHost { ThrowsOnUnhandled = false };
        using var source = new CancellationTokenSource();
        var pace = new DestructionPace(() => true);
        pace.Start(0.1, source.Token, () => _diary.Add("unlock"), () => _diary.Add("complete"));
        source.Cancel();
        host.Advance(0.5);
        Assert.Empty(_diary);
        Assert.False(pace.IsBusy);

        // The token is already cancelled here, so Start must leave the pace idle at once, without
        // waiting for a poll.
        pace.Start(0.1, source.Token, () => _diary.Add("unlock"), () => _diary.Add("complete"));
        Assert.False(pace.IsBusy);

        // Stopped before the cell is freed, or while the clip still plays, it stays busy until its next poll, as a
        // cancelled one does, so that it is never in the poll twice.
        var isClipOver = false;
        var waiting = new DestructionPace(() => isClipOver);
        foreach (var freedFirst in new[] { false, true })
        {
            waiting.Start(0.1, default, () => _diary.Add("unlock"), () => _diary.Add("complete"));
            if (freedFirst)
            {
                host.Advance(0.2);
            }

            waiting.Stop();
            Assert.True(waiting.IsBusy);
            // The one step happens while the clip still plays, so the pace notices the stop first.
            // Ending the clip afterwards must then not bring a completion.
            host.Step();
            isClipOver = true;
            host.Advance(0.5);
            Assert.Equal(freedFirst ? ["unlock"] : [], _diary);
            Assert.False(waiting.IsBusy);
            isClipOver = false;
            _diary.Clear();
        }

        pace.Start(0.1, default, () => throw new FormatException("broken"), () => _diary.Add("complete"));
        host.Advance(0.5);
        Assert.Empty(_diary);
        Assert.Equal("FormatException: broken", Assert.Single(host.LogEntries).Message);
        Assert.False(pace.IsBusy);
    }

    [Fact]
    public void A_pace_used_again_allocates_nothing_and_plays_one_destruction_at_a_time()
    {
        using var host = new HeadlessHost();
        var isClipOver = false;
        var pace = new DestructionPace(() => isClipOver);
        var (frees, ends) = (0, 0);
        Action unlock = () => frees++;
        Action complete = () => ends++;
        // The first round is not measured, so that one-time costs such as compiling the methods do
        // not count as allocations of the second.
        Play();

        var before = GC.GetAllocatedBytesForCurrentThread();
        Play();
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal((2, 2, 0L), (frees, ends, allocated));
        pace.Start(1, default, unlock, complete);
        Assert.Throws<InvalidOperationException>(() => pace.Start(1, default, unlock, complete));

        void Play()
        {
            isClipOver = false;
            // The wait of 0.2 ends within the 0.3 that follows, which frees the cell; the step
            // after the clip ends then completes the destruction.
            pace.Start(0.2, default, unlock, complete);
            host.Advance(0.3);
            isClipOver = true;
            host.Step();
        }
    }
}
