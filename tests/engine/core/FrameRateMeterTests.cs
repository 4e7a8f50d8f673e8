/*
 * Feeds a FrameRateMeter made-up times, so that its summaries can be worked out by hand. Add takes
 * the moment of a frame and the lengths of its step and drawing, and gives null until a stretch is
 * full.
 */
namespace Kelbrine.Engine.Tests;

public sealed class FrameRateMeterTests
{
    [Fact]
    public void A_stretch_tells_the_rate_the_step_the_drawing_and_the_longest_gap()
    {
        var meter = new FrameRateMeter(stretchSeconds: 1);
        var summaries = new List<FrameRateSummary>();
        var now = 0.0;

        // Sixty frames a second that step in 1 ms and draw in 2 ms, but for one that drew for 100 ms and hid the next five.
        for (var frame = 0; frame <= 60; frame++)
        {
            var isSlow = frame == 30;
            if (meter.Add(now, 0.001, isSlow ? 0.1 : 0.002) is { } summary)
            {
                summaries.Add(summary);
            }

            now += isSlow ? 6 / 60.0 : 1 / 60.0;
        }

        // Frame 30 puts the next one at 0.6 s, so 1 s is reached at frame 55, after 55 gaps. The
        // five frames left over do not fill a second stretch.
        var only = Assert.Single(summaries);
        Assert.Equal(55, only.FramesPerSecond, 6);
        Assert.Equal(new FrameTimes(0.001, 0.001), only.Step);
        Assert.Equal(new FrameTimes(0.002, 0.1), only.Draw);
        Assert.Equal(0.1, only.LongestGap, 6);
        Assert.Equal(
            "Frames a second: 55.0; step median 1.0 ms, p99 1.0 ms; drawing median 2.0 ms, p99 100.0 ms; longest gap 100 ms.",
            only.ToString());
    }

    [Fact]
    public void A_pause_starts_a_new_stretch()
    {
        var meter = new FrameRateMeter(stretchSeconds: 1);
        meter.Add(0, 0.001, 0.001);
        meter.Add(0.5, 0.001, 0.001);
        // The new stretch begins at 60 itself, so the frames at 60.5 and 61 make two in a second,
        // and the minute before leaves no gap.
        meter.Restart(60);

        Assert.Null(meter.Add(60.5, 0.001, 0.001));
        var summary = meter.Add(61, 0.001, 0.001);

        Assert.NotNull(summary);
        Assert.Equal(2, summary.Value.FramesPerSecond, 6);
        Assert.Equal(0.5, summary.Value.LongestGap, 6);
    }
}
