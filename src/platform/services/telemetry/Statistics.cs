namespace Quorvane.Graphics.Vexil.Internal;

/// <summary>One named result of a statistics object.</summary>
public readonly record struct VexilStat(string Name, float Value);

/// <summary>The bounds of one histogram bucket.</summary>
public readonly record struct HistogramRange(float Min, float Max)
{
    public float Mid => (Max + Min) * 0.5f;
}

public readonly record struct Quartiles(float Qt1, float Qt2, float Qt3);

/// <summary>Counts values in equal buckets over a fixed range; values outside it go to the first or the last bucket.</summary>
public sealed class Histogram
{
    private readonly int[] _buckets;
    private readonly float _min;
    private readonly float _step;

    public Histogram(float min, float max, int nBuckets)
    {
        _buckets = new int[nBuckets];
        _min = min;
        _step = (max - min) / nBuckets;
    }

    public int BucketCount => _buckets.Length;

    public int SampleCount { get; private set; }

    public int this[int bucket] => _buckets[bucket];

    public void AddValue(float value)
    {
        _buckets[GetBucketForValue(value)]++;
        SampleCount++;
    }

    public int GetBucketForValue(float value) => Math.Clamp(Truncate((value - _min) / _step), 0, BucketCount - 1);

    /// <summary>Counted from 0, not from the histogram's minimum: every histogram here starts at 0.</summary>
    public HistogramRange GetRangeForBucket(int bucket) => new(_step * bucket, _step * (bucket + 1));

    public void ClearData()
    {
        Array.Clear(_buckets);
        SampleCount = 0;
    }

    // As a processor truncates: NaN to 0, and anything that does not fit, positive infinity included, to the lowest int.
    private static int Truncate(float value) =>
        float.IsNaN(value) ? 0 : value is >= int.MinValue and < int.MaxValue ? (int)value : int.MinValue;
}

/// <summary>The running formulas of the statistics. n is the count of samples including the new value m.</summary>
public static class VexilMathUtils
{
    public static float UpdateMinimum(float current, float m) => current < m ? current : m;

    public static float UpdateMaximum(float current, float m) => current > m ? current : m;

    public static float UpdateAverage(float avg, float m, int n) => (((n - 1) * avg) + m) / n;

    public static float UpdateVariability(float v, ref float last, float m, int n)
    {
        var result = n >= 2 ? (((n - 2) * v) + Math.Abs(m - last)) / (n - 1) : 0;
        last = m;
        return result;
    }

    /// <summary>A value better than the target counts as the target.</summary>
    public static float UpdateVariabilityClamped(float v, ref float last, float m, int n, float target, bool higherIsBetter) =>
        UpdateVariability(v, ref last, Clamp(m, target, higherIsBetter), n);

    public static float UpdateMeanAbsoluteError(float e, float target, float m, int n) => (Math.Abs(target - m) + ((n - 1) * e)) / n;

    public static float UpdateMeanAbsoluteErrorClamped(float e, float target, float m, int n, bool higherIsBetter) =>
        UpdateMeanAbsoluteError(e, target, Clamp(m, target, higherIsBetter), n);

    /// <summary>The share of samples whose bucket lies within the acceptance around the target, both bounds included.</summary>
    public static float CalculateStability(Histogram histogram, float target, float acceptance)
    {
        var lo = histogram.GetBucketForValue((1 - acceptance) * target);
        var hi = histogram.GetBucketForValue((1 + acceptance) * target);
        var outside = 0;
        for (var i = 0; i < histogram.BucketCount; i++)
        {
            outside += i < lo || i > hi ? histogram[i] : 0;
        }

        return 1 - ((float)outside / histogram.SampleCount);
    }

    /// <summary>The midpoints of the buckets that hold the quarter, the half and three quarters of the samples.</summary>
    public static Quartiles CalculateQuartiles(Histogram histogram)
    {
        var n = histogram.SampleCount;
        if (n < 5)
        {
            return new Quartiles(float.NaN, float.NaN, float.NaN);
        }

        Span<int> targets = [(int)Math.Ceiling(n * 0.25), (int)Math.Ceiling(n * 0.5), (int)Math.Ceiling(n * 0.75)];
        Span<float> found = stackalloc float[3];
        var (met, sum) = (0, 0);
        for (var bucket = 0; bucket < histogram.BucketCount && met < 3; bucket++)
        {
            sum += histogram[bucket];
            for (; met < 3 && targets[met] <= sum; met++)
            {
                found[met] = histogram.GetRangeForBucket(bucket).Mid;
            }
        }

        return new Quartiles(found[0], found[1], found[2]);
    }

    internal static float Clamp(float m, float target, bool higherIsBetter) =>
        higherIsBetter ? Math.Min(target, m) : Math.Max(target, m);
}

/// <summary>
/// Average, minimum and maximum, for readings such as memory. The average runs in double precision: byte counts of many
/// megabytes have more digits than a float holds, and a float average of them drifts below their minimum.
/// </summary>
internal sealed class DefaultStats : IVexilStats
{
    private float _max = float.MinValue;
    private float _min = float.MaxValue;
    private double _avg;
    private int _sampleAmount;

    public void AddMeasurement(float measurement)
    {
        _max = VexilMathUtils.UpdateMaximum(_max, measurement);
        _min = VexilMathUtils.UpdateMinimum(_min, measurement);
        _avg = ((_avg * _sampleAmount) + measurement) / (_sampleAmount + 1);
        _sampleAmount++;
    }

    public int GetSampleAmount() => _sampleAmount;

    public void ClearData() => (_max, _min, _avg, _sampleAmount) = (float.MinValue, float.MaxValue, 0, 0);

    public void PopulateStats(List<VexilStat> stats)
    {
        stats.Add(new("Avg", (float)_avg));
        stats.Add(new("Min", _min));
        stats.Add(new("Max", _max));
    }
}

/// <summary>The spread of the values; fed with a counter that only grows, how much it grew.</summary>
internal sealed class DeltaStats : IVexilStats
{
    private float _val;
    private float _min = float.MaxValue;
    private float _max = float.MinValue;
    private int _sampleAmount;

    public void AddMeasurement(float measurement)
    {
        _min = VexilMathUtils.UpdateMinimum(_min, measurement);
        _max = VexilMathUtils.UpdateMaximum(_max, measurement);
        _val = _max - _min;
        _sampleAmount++;
    }

    public int GetSampleAmount() => _sampleAmount;

    public void ClearData() => (_val, _min, _max, _sampleAmount) = (0, float.MaxValue, float.MinValue, 0);

    public void PopulateStats(List<VexilStat> stats) => stats.Add(new("Max", _val));
}

/// <summary>What the frame statistics share: a histogram, extremes, and a shortfall and variability against a target.</summary>
internal abstract class FrameStats : IVexilStats
{
    private const float StabilityAcceptance = 0.1f;

    private float _min;
    private float _max;
    private float _vrb;
    private float _mae;
    private float _last;

    protected FrameStats(Histogram histogram, bool higherIsBetter) => (Histogram, HigherIsBetter) = (histogram, higherIsBetter);

    protected Histogram Histogram { get; }

    protected bool HigherIsBetter { get; }

    /// <summary>What a value is measured against, read afresh for every value.</summary>
    protected abstract float Target { get; }

    /// <summary>The clamped value that the variability starts from.</summary>
    protected abstract float FirstLast { get; }

    public void AddMeasurement(float measurement)
    {
        var target = Target;
        Histogram.AddValue(measurement);
        _min = VexilMathUtils.UpdateMinimum(_min, measurement);
        _max = VexilMathUtils.UpdateMaximum(_max, measurement);
        var n = Histogram.SampleCount;
        _vrb = VexilMathUtils.UpdateVariabilityClamped(_vrb, ref _last, measurement, n, target, HigherIsBetter);
        _mae = VexilMathUtils.UpdateMeanAbsoluteErrorClamped(_mae, target, measurement, n, HigherIsBetter);
    }

    public int GetSampleAmount() => Histogram.SampleCount;

    internal int BucketCount => Histogram.BucketCount;

    public void ClearData()
    {
        Histogram.ClearData();
        (_min, _max, _vrb, _mae, _last) = (float.MaxValue, float.MinValue, 0, 0, FirstLast);
    }

    public void PopulateStats(List<VexilStat> stats)
    {
        var quartiles = VexilMathUtils.CalculateQuartiles(Histogram);
        var stability = VexilMathUtils.CalculateStability(Histogram, quartiles.Qt2, StabilityAcceptance);
        stats.Add(new("Min", _min));
        stats.Add(new("Max", _max));
        stats.Add(new("Med", quartiles.Qt2));
        stats.Add(new("Stb", stability));
        stats.Add(new("Mae", _mae));
        stats.Add(new("Vrb", _vrb));
        stats.Add(new("Qt1", quartiles.Qt1));
        stats.Add(new("Qt3", quartiles.Qt3));
    }
}

/// <summary>Frames a second, in buckets over 0 to 120, against the engine's target frame rate; more is better.</summary>
internal sealed class FrameRateStats : FrameStats
{
    private const float MaxFrameRate = 120;

    private readonly FrameRateCache _frameRateCache;

    public FrameRateStats(FrameRateCache frameRateCache, int histogramPrecision)
        : base(new Histogram(0, MaxFrameRate, (int)MaxFrameRate * histogramPrecision), higherIsBetter: true)
    {
        _frameRateCache = frameRateCache;
        ClearData();
    }

    protected override float Target => _frameRateCache.CachedTargetFramerate;

    protected override float FirstLast => 0;
}

/// <summary>
/// Milliseconds, in buckets of 1 ms over 0 to 67, against a share of the frame's budget. The precision never adds buckets.
/// </summary>
internal sealed class FrameTimeStats : FrameStats
{
    private const int MaxMilliseconds = 67;

    private readonly FrameRateCache _frameRateCache;
    private readonly float _frameTimeTargetPercentage;

    public FrameTimeStats(FrameRateCache frameRateCache, int histogramPrecision, float frameTimeTargetPercentage, bool higherIsBetter)
        : base(new Histogram(0, MaxMilliseconds, MaxMilliseconds * Math.Min(histogramPrecision, 1)), higherIsBetter)
    {
        (_frameRateCache, _frameTimeTargetPercentage) = (frameRateCache, frameTimeTargetPercentage);
        ClearData();
    }

    protected override float Target => _frameTimeTargetPercentage / _frameRateCache.CachedTargetFramerate * 1000;

    protected override float FirstLast => float.MaxValue;
}
