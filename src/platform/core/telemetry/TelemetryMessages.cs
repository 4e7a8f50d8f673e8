using Newtonsoft.Json;
using Newtonsoft.Json.Serialization;

namespace Quorvane.Platform.Wire;

/// <summary>The base of bodies whose JSON keys are their member names in camel case.</summary>
[JsonObject(NamingStrategyType = typeof(CamelCaseNamingStrategy))]
public abstract record CamelCaseMessage;

/// <summary>One export, in the JSON form of the OpenTelemetry metrics protocol.</summary>
public sealed record TelemetryServiceRequestBody(List<ResourceMetric> ResourceMetrics) : CamelCaseMessage;

/// <summary>The metrics of one sender.</summary>
public sealed record ResourceMetric(Resource Resource, List<ScopeMetric> ScopeMetrics) : CamelCaseMessage;

/// <summary>Names the sender.</summary>
public sealed record Resource(List<Attribute> Attributes, int DroppedAttributesCount = 0) : CamelCaseMessage;

/// <summary>The snapshots of one flush.</summary>
public sealed record ScopeMetric(List<Metric> Metrics) : CamelCaseMessage;

/// <summary>The collector's answer, whose body is not read.</summary>
public sealed record TelemetryResponse;

/// <summary>One tag.</summary>
public sealed record Attribute(string Key, Value Value) : CamelCaseMessage;

/// <summary>The value of a tag.</summary>
public sealed record Value(string StringValue) : CamelCaseMessage;

/// <summary>What one instrument recorded since its last snapshot.</summary>
[JsonConverter(typeof(MetricConverter))]
public sealed record Metric(string Description, string Name, string Unit, IMetricType MetricType);

/// <summary>Whether data points cover the time since the last export or since the start.</summary>
public enum AggregationTemporality
{
    Unspecified,
    Delta,
    Cumulative,
}

/// <summary>The data points of one kind of instrument.</summary>
public interface IMetricType
{
    AggregationTemporality AggregationTemporality { get; }
}

/// <summary>A counter's data points.</summary>
public sealed record Sum(AggregationTemporality AggregationTemporality, List<NumberDataPoint> DataPoints, bool IsMonotonic = true)
    : CamelCaseMessage, IMetricType;

/// <summary>A gauge's data points.</summary>
public sealed record Gauge(AggregationTemporality AggregationTemporality, List<NumberDataPoint> DataPoints)
    : CamelCaseMessage, IMetricType;

/// <summary>A histogram's data points.</summary>
public sealed record Histogram(AggregationTemporality AggregationTemporality, List<HistogramDataPoint> DataPoints)
    : CamelCaseMessage, IMetricType;

/// <summary>The value of a counter or gauge for one set of tags.</summary>
public sealed record NumberDataPoint(double AsDouble, List<Attribute> Attributes, long StartTimeUnixNano, long TimeUnixNano)
    : CamelCaseMessage;

/// <summary>A histogram's values for one set of tags. There is one more bucket than there are bounds.</summary>
public sealed record HistogramDataPoint(
    int Flags,
    List<Attribute> Attributes,
    long StartTimeUnixNano,
    long TimeUnixNano,
    double Sum,
    int Count,
    double Min,
    double Max,
    double[] ExplicitBounds,
    int[] BucketCounts) : CamelCaseMessage;

/// <summary>Writes a metric's data points under the name of their kind.</summary>
public sealed class MetricConverter : JsonConverter<Metric>
{
    /// <summary>Metrics are only ever written, so reading one is left to the serializer's own rules.</summary>
    public override bool CanRead => false;

    public override Metric ReadJson(
        JsonReader reader, Type type, Metric? existing, bool hasExisting, JsonSerializer serializer) =>
        throw new NotSupportedException("Metrics are only ever written.");

    public override void WriteJson(JsonWriter writer, Metric? value, JsonSerializer serializer) =>
        serializer.Serialize(writer, value is null ? null : new OrderedDictionary<string, object>
        {
            ["description"] = value.Description,
            ["name"] = value.Name,
            ["unit"] = value.Unit,
            [value.MetricType.GetType().Name.ToLowerInvariant()] = value.MetricType,
        });
}
