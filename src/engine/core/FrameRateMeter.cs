namespace Kelbrine.Engine;

/// <summary>
/// Counts the frames that a host shows over a stretch of real time, and how long their stepping and their drawing took,
/// so that a window can say in its log whether it keeps its frame rate, and if not, which half is slow.
/// </summary>
public sealed class FrameRateMeter(double stretchSeconds)
{
    private readonly List<double> _steps = [];
    private readonly List<double> _draws = [];
    private double _start = double.NaN;
    private double _longestGap;
    private double _last;

    /// <summary>Notes a frame shown at <paramref name="now"/>, with the seconds that its step and its drawing took.</summary>
    /// <returns>The summary of the stretch that this frame closes, or null while it runs.</returns>
    public FrameRateSummary? Add(double now, double step, double draw)
    {
        if (double.IsNaN(_start))
        {
            (_start, _last) = (now, now);
            return null;
        }

        _longestGap = Math.Max(_longestGap, now - _last);
        _last = now;
        _steps.Add(step);
        _draws.Add(draw);
        if (now - _start < stretchSeconds)
        {
            return null;
        }

        var summary = new FrameRateSummary(_steps.Count / (now - _start), FrameTimes.Of(_steps), FrameTimes.Of(_draws), _longestGap);
        Restart(now);
        return summary;
    }

    /// <summary>Starts a new stretch, as after a pause, whose gap says nothing of the frame rate.</summary>
    public void Restart(double now)
    {
        (_start, _last, _longestGap) = (now, now, 0);
        _steps.Clear();
        _draws.Clear();
    }
}

/// <summary>The median and 99th percentile of some durations, in seconds.</summary>
public readonly record struct FrameTimes(double Median, double P99)
{
    /// <summary>Sorts <paramref name="seconds"/> in place.</summary>
    public static FrameTimes Of(List<double> seconds)
    {
        seconds.Sort();
        return new FrameTimes(seconds[seconds.Count / 2], seconds[(int)(seconds.Count * 0.99)]);
    }

    public override string ToString() => FormattableString.Invariant($"median {Median * 1e3:F1} ms, p99 {P99 * 1e3:F1} ms");
}

/// <summary>Frames a second over a stretch, what the frames' steps and drawing took, and the longest gap between two.</summary>
public readonly record struct FrameRateSummary(double FramesPerSecond, FrameTimes Step, FrameTimes Draw, double LongestGap)
{
    public override string ToString() => FormattableString.Invariant(
        $"Frames a second: {FramesPerSecond:F1}; step {Step}; drawing {Draw}; longest gap {LongestGap * 1e3:F0} ms.");
}
