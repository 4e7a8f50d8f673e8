/*
 * Creates instruments and keeps one for each name, for the exporter to list and snapshot. Each
 * create method first describes and builds a candidate, then offers it to the registry, which
 * keeps the candidate only if the name is free. Describing merges the global tags with the
 * instrument's own, so every point carries both.
 */
using Quorvane.Platform.Wire;
using TagSet = System.Collections.Generic.IReadOnlyDictionary<string, string>;

namespace Quorvane.Platform;

/// <inheritdoc cref="IPlatformMetrics"/>
internal sealed class PlatformMetrics(
    IPlatformIdentification identification, PlatformType platform, PlatformEnvironment environment, TagSet additionalTags)
    : IPlatformMetrics
{
    private readonly OrderedDictionary<string, IInstrumentBase> _instruments = [];

    /// <summary>
    /// Copied once at construction, so later changes to the additional tags have no effect here. An
    /// additional tag that repeats one of the three keys above it makes the constructor throw.
    /// </summary>
    private readonly OrderedDictionary<string, string> _globalAttributes = new(
    [
        new("game_id", identification.GameTokenId),
        new("sdk_environment", environment.ToString()),
        new("platform", platform.ToString()),
        .. additionalTags,
    ]);

    public ICounter CreateCounter(string name, string description, string unit, TagSet? tags = null) =>
        GetOrAddInstrument(name, new DeltaAggregationCounter(Describe(name, description, unit, tags)));

    public IGauge CreateGauge(string name, string description, string unit, TagSet? tags = null) =>
        GetOrAddInstrument(name, new DeltaAggregationGauge(Describe(name, description, unit, tags)));

    public IHistogram CreateHistogram(
        string name, string description, string unit, TagSet? tags = null, double[]? explicitBounds = null) =>
        GetOrAddInstrument(name, new DeltaAggregationHistogram(Describe(name, description, unit, tags), explicitBounds ?? []));

    public IEnumerable<ICounter> GetCounterList() => GetInstrumentList().OfType<ICounter>();

    public List<IInstrumentBase> GetInstrumentList()
    {
        lock (_instruments)
        {
            // Returns a copy, so callers can enumerate it without the lock while other threads add
            // instruments.
            return [.. _instruments.Values];
        }
    }

    private InstrumentInfo Describe(string name, string description, string unit, TagSet? tags)
    {
        // This runs before the name is looked up, so a clashing tag throws even if the instrument
        // already exists.
        if (tags?.Keys.FirstOrDefault(_globalAttributes.ContainsKey) is { } clash)
        {
            throw new ArgumentException($"[Telemetry] Cannot add tag `{clash}` since it is a default global tag");
        }

        var baseTags = tags is null ? _globalAttributes : new OrderedDictionary<string, string>(_globalAttributes.Concat(tags));
        // The name "Load Time" with the unit "ms" is exported as "load_time_ms", while the
        // registry is keyed by the name as passed in.
        return new InstrumentInfo(Helpers.SanitizeMetricName(Helpers.GetMetricFullName(name, unit)), description, unit, baseTags);
    }

    private T GetOrAddInstrument<T>(string name, T instrument) where T : class, IInstrumentBase
    {
        lock (_instruments)
        {
            _instruments.TryAdd(name, instrument);
            // The cast gives null when the name already belongs to another kind of instrument,
            // such as a gauge requested under a counter's name.
            return _instruments[name] as T ?? throw new ArgumentException(
                $"[Telemetry] Cannot create a different metric of type `{typeof(T).Name}` " +
                "with the same name as an existing metric");
        }
    }
}
