using Newtonsoft.Json;

namespace Quorvane.Platform;

/// <summary>The document that assigns a player to experiments.</summary>
public sealed class ABTestConfig
{
    [JsonProperty("tests")]
    public ABTestTest[]? Tests { get; set; }

    public VornelTracking VornelTracking { get; set; } = new();
}

/// <summary>One experiment and the player's group in it.</summary>
public sealed record ABTestTest(
    [property: JsonProperty("name")] string? Name,
    [property: JsonProperty("group")] string? Group,
    [property: JsonProperty("version")] int Version,
    [property: JsonProperty("state")] string? State,
    [property: JsonProperty("isVornelExperiment")] bool IsVornelExperiment);

/// <summary>The pair under which taking part in an experiment is reported.</summary>
public sealed class VornelTracking
{
    [JsonProperty("trackingKey")]
    public string TrackingKey { get; set; } = "";

    [JsonProperty("trackingValue")]
    public string TrackingValue { get; set; } = "";
}
