namespace Quorvane.Platform;

/// <summary>Collects metrics and, for the sampled share of players, sends them to the collector.</summary>
public interface IPlatformTelemetry
{
    ITelemetryOptions Options { get; set; }
    IPlatformMetrics Metrics { get; }

    void UpdateSamplingRate(double rate);
}

/// <summary>The registry of instruments. Creating a name again returns the first instrument of that name.</summary>
public interface IPlatformMetrics
{
    ICounter CreateCounter(string name, string description, string unit, IReadOnlyDictionary<string, string>? tags = null);

    IGauge CreateGauge(string name, string description, string unit, IReadOnlyDictionary<string, string>? tags = null);

    IHistogram CreateHistogram(
        string name,
        string description,
        string unit,
        IReadOnlyDictionary<string, string>? tags = null,
        double[]? explicitBounds = null);

    IEnumerable<ICounter> GetCounterList();
}

/// <summary>Sums what is added, apart for each set of tags.</summary>
public interface ICounter
{
    string Name { get; }
    string Description { get; }
    string Unit { get; }

    /// <summary>Unix time in nanoseconds.</summary>
    long StartTime { get; }

    void Add(int value, IReadOnlyDictionary<string, string>? tags = null);
}

/// <summary>Keeps the last value, apart for each set of tags.</summary>
public interface IGauge
{
    void Set(int value, IReadOnlyDictionary<string, string>? tags = null);
}

/// <summary>Counts values into buckets, apart for each set of tags.</summary>
public interface IHistogram
{
    void Observe(double value, IReadOnlyDictionary<string, string>? tags = null);
}

/// <summary>How often metrics are sent, and for what share of players.</summary>
public interface ITelemetryOptions
{
    /// <summary>In milliseconds.</summary>
    int FlushInterval { get; set; }

    /// <summary>From 0 to 1. Anything else is stored as 0.</summary>
    double SamplingRate { get; set; }

    Dictionary<string, string>? AdditionalGlobalTags { get; set; }
}

/// <inheritdoc cref="ITelemetryOptions"/>
public sealed class TelemetryOptions : ITelemetryOptions
{
    public int FlushInterval { get; set; } = 10_000;

    public double SamplingRate
    {
        get;
        set => field = value is >= 0 and <= 1 ? value : 0;
    }

    public Dictionary<string, string>? AdditionalGlobalTags { get; set; } = [];
}
