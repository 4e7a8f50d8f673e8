using Newtonsoft.Json;

namespace Quorvane.Platform.Clans.API.Service
{
    /// <summary>The clans service's explanation of a failure.</summary>
    public sealed class ErrorResponse
    {
        [JsonProperty("reason")] public string? Reason { get; set; }
    }
}

namespace Quorvane.Platform.Clans.API.Service.Drevin
{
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

    /// <summary>The recommendation service's explanation of a failure.</summary>
    public sealed class ErrorResponse
    {
        [JsonProperty("code")] public string? Code { get; set; }
        [JsonProperty("description")] public string? Description { get; set; }
        [JsonProperty("error")] public string? Error { get; set; }
    }
}

namespace Services.Clans.API.Service.Drevin
{
    /// <summary>A text that may be missing; its text counts only when it is valid.</summary>
    public sealed class OptionalField
    {
        [JsonProperty("Valid", Required = Required.DisallowNull)] public bool Valid { get; set; }
        [JsonProperty("String")] public string? String { get; set; }
    }

    /// <summary>One recommended clan.</summary>
    public sealed class RecommendedClan
    {
        [JsonProperty("name")] public string? Name { get; set; }
        [JsonProperty("metadata")] public Dictionary<string, string?>? Metadata { get; set; }
        [JsonProperty("membershipCount")] public int MembershipCount { get; set; }
        [JsonProperty("publicID")] public string? PublicID { get; set; }
        [JsonProperty("allowApplication")] public bool AllowApplication { get; set; }
        [JsonProperty("autoJoin")] public bool AutoJoin { get; set; }
        [JsonProperty("region", Required = Required.DisallowNull)] public OptionalField? Region { get; set; }
        [JsonProperty("description", Required = Required.DisallowNull)] public OptionalField? Description { get; set; }
    }

    /// <summary>The recommendation service's answer; it has no "success", its status tells.</summary>
    public sealed class ClanRecommendationResponse
    {
        [JsonProperty("isNewStrategy")] public bool IsNewStrategy { get; set; }
        [JsonProperty("strategy")] public string? Strategy { get; set; }
        [JsonProperty("clans")] public List<RecommendedClan>? Clans { get; set; }
    }
}
