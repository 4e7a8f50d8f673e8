using Newtonsoft.Json;

namespace Services.Clans.API.Service.Drevin;

/// <summary>One clan that the recommendation service suggests.</summary>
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

/// <summary>A text that may be missing; its text counts only when it is valid.</summary>
public sealed class OptionalField
{
    [JsonProperty("Valid", Required = Required.DisallowNull)] public bool Valid { get; set; }
    [JsonProperty("String")] public string? String { get; set; }
}
