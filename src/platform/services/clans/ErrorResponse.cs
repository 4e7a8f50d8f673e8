using Newtonsoft.Json;

namespace Quorvane.Platform.Clans.API.Service;

/// <summary>The clans service's explanation of a failure.</summary>
public sealed class ErrorResponse
{
    [JsonProperty("reason")] public string? Reason { get; set; }
}
