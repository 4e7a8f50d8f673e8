/*
 * Accumulates recordings in memory between exports, as a sum, a last value or bucket counts. The
 * public methods of the three instruments all go through Record, which finds or creates the point
 * for the given tags and replaces it with what Apply returns. A snapshot wraps the points in the
 * instrument's own metric type and empties the store, so the next recording starts from a fresh
 * point. Recording and snapshots share one lock, and the overridden methods run inside it.
 */
using Quorvane.Platform.Wire;
using Attribute = Quorvane.Platform.Wire.Attribute;
using TagSet = System.Collections.Generic.IReadOnlyDictionary<string, string>;

namespace Quorvane.Platform;

/// <summary>An instrument as the exporter sees it.</summary>
internal interface IInstrumentBase
{
    /// <summary>Whether it is new, or has recorded something since its last snapshot.</summary>
    bool IsDirty { get; }

    /// <summary>Takes the data points and leaves the instrument empty and clean.</summary>
    Metric GetOpenTelemetryMetric();
}

internal sealed record InstrumentInfo(string Name, string Description, string Unit, TagSet Tags);

/// <summary>Aggregates recordings from any thread into one data point for each set of tags.</summary>
internal abstract class InstrumentBase<TPoint>(InstrumentInfo info) : IInstrumentBase where TPoint : class
{
    /// <summary>
    /// Keyed by the serialized tags of the call alone, since the instrument's own tags are the same
    /// for every point. It is also the lock that guards the points.
    /// </summary>
    private readonly OrderedDictionary<string, TPoint> _points = [];

    public string Name => info.Name;
    public string Description => info.Description;
    public string Unit => info.Unit;
    public long StartTime { get; } = Helpers.UtcNowInNanoSeconds;
    /// <summary>
    /// Starts true, so an instrument that has recorded nothing is still exported once, with an
    /// empty list of points.
    /// </summary>
    public bool IsDirty { get; private set; } = true;

    public Metric GetOpenTelemetryMetric()
    {
        // Copying and clearing under one lock puts each recording into exactly one snapshot,
        // either this one or a later one.
        lock (_points)
        {
            var metric = new Metric(Description, Name, Unit, Wrap([.. _points.Values]));
            _points.Clear();
            IsDirty = false;
            return metric;
        }
    }

    protected abstract IMetricType Wrap(List<TPoint> points);

    protected abstract TPoint CreatePoint(List<Attribute> attributes);

    protected abstract TPoint Apply(TPoint point, double value, long now);

    protected void Record(double value, TagSet? tags)
    {
        var key = Helpers.SerializeDictionary(tags);
        lock (_points)
        {
            if (!_points.TryGetValue(key, out var point))
            {
                // Attributes are built only for the first recording of a tag set after a snapshot.
                // A call tag must not repeat a key of the instrument's tags, or this constructor
                // throws and nothing is recorded.
                var allTags = new OrderedDictionary<string, string>(tags is null ? info.Tags : info.Tags.Concat(tags));
                point = CreatePoint(Helpers.ToOpenTelemetryAttributes(allTags));
            }

            _points[key] = Apply(point, value, Helpers.UtcNowInNanoSeconds);
            IsDirty = true;
        }
    }
}

internal sealed class DeltaAggregationCounter(InstrumentInfo info) : InstrumentBase<NumberDataPoint>(info), ICounter
{
    public void Add(int value, TagSet? tags = null) => Record(value, tags);

    protected override IMetricType Wrap(List<NumberDataPoint> points) => new Sum(AggregationTemporality.Delta, points);

    protected override NumberDataPoint CreatePoint(List<Attribute> attributes) => new(0, attributes, StartTime, StartTime);

    /// <summary>
    /// Adding 2 and then 3 exports 5, and after that snapshot the sum begins again at 0.
    /// </summary>
    protected override NumberDataPoint Apply(NumberDataPoint point, double value, long now) =>
        point with { AsDouble = point.AsDouble + value, TimeUnixNano = now };
}

internal sealed class DeltaAggregationGauge(InstrumentInfo info) : InstrumentBase<NumberDataPoint>(info), IGauge
{
    public void Set(int value, TagSet? tags = null) => Record(value, tags);

    protected override IMetricType Wrap(List<NumberDataPoint> points) => new Gauge(AggregationTemporality.Delta, points);

    protected override NumberDataPoint CreatePoint(List<Attribute> attributes) => new(0, attributes, StartTime, StartTime);

    protected override NumberDataPoint Apply(NumberDataPoint point, double value, long now) =>
        point with { AsDouble = value, TimeUnixNano = now };
}

internal sealed class DeltaAggregationHistogram(InstrumentInfo info, double[] explicitBounds)
    : InstrumentBase<HistogramDataPoint>(info), IHistogram
{
    /// <summary>
    /// A sorted copy, because the binary search in Apply needs ascending bounds.
    /// </summary>
    private readonly double[] _bounds = [.. explicitBounds.Order()];

    public void Observe(double value, TagSet? tags = null) => Record(value, tags);

    protected override IMetricType Wrap(List<HistogramDataPoint> points) => new Histogram(AggregationTemporality.Delta, points);

    /// <summary>
    /// Min and Max start at the opposite extremes so that the first ordinary value replaces both.
    /// The extra bucket takes values above the last bound, and is the only one when there are no
    /// bounds.
    /// </summary>
    protected override HistogramDataPoint CreatePoint(List<Attribute> attributes) => new(
        Flags: 1, attributes, StartTime, StartTime, 0, 0, double.MaxValue, double.MinValue, _bounds, new int[_bounds.Length + 1]);

    protected override HistogramDataPoint Apply(HistogramDataPoint point, double value, long now)
    {
        // A miss returns the complement of the index of the next larger bound, so bounds are
        // inclusive upper limits. With bounds 10 and 20, the value 10 goes to bucket 0, 15 to
        // bucket 1 and 25 to bucket 2.
        var found = Array.BinarySearch(_bounds, value);
        // The array is changed in place and the new record keeps the same one, so each point needs
        // an array of its own.
        point.BucketCounts[found < 0 ? ~found : found]++;
        return point with
        {
            Count = point.Count + 1,
            Sum = point.Sum + value,
            Min = Math.Min(point.Min, value),
            Max = Math.Max(point.Max, value),
            TimeUnixNano = now,
        };
    }
}
