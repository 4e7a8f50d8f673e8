/*
 * Checks the arithmetic behind the telemetry figures. Statistics objects take values through
 * AddMeasurement and give named figures through PopulateStats, which Results turns into pairs that
 * are easy to compare. The histogram and the math helpers beneath them are also tested alone, for
 * their limits, for too few samples and for values that are not finite. Frame statistics are
 * judged against the target of 60 frames a second in At60.
 */
using Quorvane.Graphics.Vexil.Internal;

namespace Quorvane.Platform.Tests;

public sealed class TelemetryStatisticsTests
{
    /// <summary>
    /// Shared by the tests, so none should change it. As a time budget it comes to 1000 / 60, about
    /// 16.67 ms.
    /// </summary>
    private static readonly FrameRateCache At60 = new() { CachedTargetFramerate = 60 };

    [Fact]
    public void DefaultStatsAverageAndBoundTheValuesAndEmptyThemToTheExtremes()
    {
        var stats = new DefaultStats();
        foreach (var value in new[] { 4f, 1, 7 })
        {
            stats.AddMeasurement(value);
        }

        Assert.Equal([("Avg", 4f), ("Min", 1f), ("Max", 7f)], Results(stats));
        Assert.Equal(3, stats.GetSampleAmount());
        stats.ClearData();
        // The empty bounds are reversed, the minimum at the largest float and the maximum at the
        // lowest, so the first value added replaces both.
        Assert.Equal([("Avg", 0f), ("Min", float.MaxValue), ("Max", float.MinValue)], Results(stats));
        Assert.Equal(0, stats.GetSampleAmount());
    }

    [Fact]
    public void TheAverageOfLargeByteCountsStaysBetweenTheirBounds()
    {
        var stats = new DefaultStats();
        // The sum reaches about 1.7e11, far beyond the 2^24 up to which a float holds every whole
        // number. Added up in a float it would drift, and the average would no longer equal the
        // one value put in.
        for (var i = 0; i < 10_000; i++)
        {
            stats.AddMeasurement(16_953_552);
        }

        Assert.Equal(16_953_552f, Results(stats)[0].Value);
    }

    [Fact]
    public void DeltaStatsTellHowFarACounterGrew()
    {
        var stats = new DeltaStats();
        foreach (var value in new[] { 3f, 3, 5, 7 })
        {
            stats.AddMeasurement(value);
        }

        // The growth is 7 - 3 = 4, measured from the first value; the repeated 3 adds nothing.
        Assert.Equal([("Max", 4f)], Results(stats));
    }

    [Fact]
    public void FrameRatesAreMeasuredAgainstTheTargetAndBetterOnesCountAsTheTarget()
    {
        var stats = new FrameRateStats(At60, histogramPrecision: 1);
        foreach (var value in new[] { 60f, 30, 60 })
        {
            stats.AddMeasurement(value);
        }

        var results = Results(stats).ToDictionary();
        // The distances from 60 are 0, 30 and 0, so the mean error is 10. Each step between
        // neighbours is 30, which gives the variability.
        Assert.Equal((30f, 60f, 30f, 10f), (results["Min"], results["Max"], results["Vrb"], results["Mae"]));
        Assert.True(float.IsNaN(results["Med"]), "three samples have no quartiles");

        var fast = new FrameRateStats(At60, histogramPrecision: 1);
        fast.AddMeasurement(60);
        fast.AddMeasurement(200);
        results = Results(fast).ToDictionary();
        // The 200 counts as 60 for the variability and the error, but the maximum still reports
        // what was measured.
        Assert.Equal((200f, 0f, 0f), (results["Max"], results["Vrb"], results["Mae"]));
    }

    [Fact]
    public void FrameTimesAreMeasuredAgainstTheirShareOfTheBudget()
    {
        var stats = new FrameTimeStats(At60, histogramPrecision: 4, frameTimeTargetPercentage: 0.5f, higherIsBetter: false);
        foreach (var value in new[] { 10f, 11, 12, 13, 14 })
        {
            stats.AddMeasurement(value);
        }

        // The target is half of 16.67 ms: 8.33 ms. Every value is worse than that by its own distance.
        var results = Results(stats).ToDictionary();
        // The mean of the values is 12, so the error is 12 - 8.33, about 3.67.
        Assert.Equal(12 - (1000 / 60f * 0.5f), results["Mae"], 4);
        Assert.Equal(1, results["Vrb"]);
        // The quartiles are the midpoints of one-millisecond buckets, so the samples 11, 12 and 13
        // are reported half a millisecond higher. The stability of 0.6 is a share of three samples
        // out of five.
        Assert.Equal((11.5f, 12.5f, 13.5f), (results["Qt1"], results["Med"], results["Qt3"]));
        Assert.Equal(0.6f, results["Stb"], 6);
    }

    /// <summary>
    /// The frame rate gets 120 buckets per unit of precision, and a precision of 0 is treated as 1.
    /// For the frame time the count is 4 × 16.67, rounded up to 67.
    /// </summary>
    [Theory]
    [InlineData(0, 120)]
    [InlineData(1, 120)]
    [InlineData(4, 480)]
    public void TheFrameRateHistogramHasBucketsForEachUnitOfPrecision(int precision, int buckets)
    {
        var logger = new Quorvane.Graphics.Vexil.FrameRateLogger(At60, precision);
        var stats = (FrameRateStats)logger.CreateVexilStatsObject();
        Assert.Equal(buckets, stats.BucketCount);
        Assert.Equal(67, new FrameTimeStats(At60, 4, 1, higherIsBetter: false).BucketCount);
    }

    /// <summary>
    /// Each bucket is one unit wide. A large finite value goes to the last bucket, but positive
    /// infinity goes to the first, like NaN.
    /// </summary>
    [Theory]
    [InlineData(-5, 0)]
    [InlineData(0.99, 0)]
    [InlineData(1, 1)]
    [InlineData(119.9, 119)]
    [InlineData(500, 119)]
    [InlineData(float.NaN, 0)]
    [InlineData(float.PositiveInfinity, 0)]
    [InlineData(float.NegativeInfinity, 0)]
    public void ValuesOutsideTheHistogramFallIntoItsEnds(float value, int bucket) =>
        Assert.Equal(bucket, new Histogram(0, 120, 120).GetBucketForValue(value));

    [Fact]
    public void QuartilesNeedFiveSamplesAndAreBucketMidpoints()
    {
        var histogram = new Histogram(0, 120, 120);
        foreach (var value in new[] { 20f, 30, 40, 50 })
        {
            histogram.AddValue(value);
        }

        Assert.True(float.IsNaN(VexilMathUtils.CalculateQuartiles(histogram).Qt2));
        histogram.AddValue(60);
        // Of the five sorted samples the second, third and fourth are picked, and each is given as
        // the middle of its bucket: 30 becomes 30.5.
        Assert.Equal(new Quartiles(30.5f, 40.5f, 50.5f), VexilMathUtils.CalculateQuartiles(histogram));
        Assert.Equal(new HistogramRange(40, 41), histogram.GetRangeForBucket(40));
    }

    [Fact]
    public void WithoutAMedianStabilityIsTheShareOfTheFirstBucket()
    {
        var histogram = new Histogram(0, 120, 120);
        histogram.AddValue(0.5f);
        histogram.AddValue(60);
        // One of the two samples lies in the first bucket, hence 0.5. An empty histogram has no
        // share to give and returns NaN, even with a median.
        Assert.Equal(0.5f, VexilMathUtils.CalculateStability(histogram, float.NaN, 0.1f));
        histogram.ClearData();
        Assert.True(float.IsNaN(VexilMathUtils.CalculateStability(histogram, 60, 0.1f)));
    }

    [Fact]
    public void ClearedFrameStatsReportOnlyTheirExtremesAndZeroes()
    {
        var stats = new FrameTimeStats(At60, 1, 1, higherIsBetter: false);
        stats.AddMeasurement(16);
        stats.ClearData();
        var results = Results(stats).ToDictionary();
        Assert.Equal((float.MaxValue, float.MinValue, 0f, 0f), (results["Min"], results["Max"], results["Mae"], results["Vrb"]));
        // These four are worked out from the histogram, which is empty after the clearing, so they
        // are NaN and not 0.
        Assert.All(new[] { "Med", "Stb", "Qt1", "Qt3" }, name => Assert.True(float.IsNaN(results[name]), name));
    }

    /// <summary>
    /// With a higher target of 60, 70 is cut to 60 and has no error, while 50 stays and is off by
    /// 10. Where lower is better the cut goes the other way: 10 is raised to 16.5.
    /// </summary>
    [Theory]
    [InlineData(50, 60, true, 50, 10)]
    [InlineData(70, 60, true, 60, 0)]
    [InlineData(10, 16.5f, false, 16.5f, 0)]
    [InlineData(20, 16.5f, false, 20, 3.5f)]
    public void AClampedValueIsNeverBetterThanTheTarget(float value, float target, bool higherIsBetter, float clamped, float error)
    {
        var last = 0f;
        // The clamped value is left in last, ready for comparison with the next one. The sample
        // count is 1, so the mean error below is simply the error of this value.
        VexilMathUtils.UpdateVariabilityClamped(0, ref last, value, 1, target, higherIsBetter);
        Assert.Equal(clamped, last);
        Assert.Equal(error, VexilMathUtils.UpdateMeanAbsoluteErrorClamped(0, target, value, 1, higherIsBetter));
    }

    /// <summary>
    /// Keeps the order in which the figures were populated, which the tests that compare whole
    /// lists or take the first entry rely on.
    /// </summary>
    private static List<(string Name, float Value)> Results(Quorvane.Graphics.Vexil.IVexilStats stats)
    {
        var results = new List<VexilStat>();
        stats.PopulateStats(results);
        return results.ConvertAll(stat => (stat.Name, stat.Value));
    }
}
