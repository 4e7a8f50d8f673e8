using Newtonsoft.Json;
using Services.Clans.API.Service.Drevin;

namespace Quorvane.Platform.Clans.API.Service.Drevin;

/// <summary>The body of a recommendation request; a region or description without value is left out.</summary>
public sealed class ClanRecommendationRequest
{
    [JsonProperty("clanMaxPlayers")] public int ClanMaxPlayers { get; set; }

    [JsonProperty("region", NullValueHandling = NullValueHandling.Ignore)]
    public string? Region { get; set; }

    [JsonProperty("description", NullValueHandling = NullValueHandling.Ignore)]
    public string? Description { get; set; }

    [JsonProperty("size")] public int Size { get; set; }
}

/// <summary>The recommendation service's answer; it has no "success", its status tells.</summary>
public sealed class ClanRecommendationResponse
{
    [JsonProperty("isNewStrategy")] public bool IsNewStrategy { get; set; }
    [JsonProperty("strategy")] public string? Strategy { get; set; }
    [JsonProperty("clans")] public List<RecommendedClan>? Clans { get; set; }
}

/// <summary>The recommendation service's explanation of a failure.</summary>
public sealed class ErrorResponse
{
    [JsonProperty("code")] public string? Code { get; set; }
    [JsonProperty("description")] public string? Description { get; set; }
    [JsonProperty("error")] public string? Error { get; set; }
}
