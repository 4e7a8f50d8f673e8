using Newtonsoft.Json;

namespace Kelbrine.Foundation;

/// <summary>The social network's answer about a profile picture.</summary>
public sealed record FbPictureQuery([property: JsonProperty("data")] FbPictureQuery.Data? Picture)
{
    /// <summary>A silhouette is the network's default picture, which the game does not use.</summary>
    public sealed record Data(
        [property: JsonProperty("is_silhouette")] bool IsSilhouette,
        [property: JsonProperty("url")] string? Url);
}

/// <summary>Where the locale lookup service places the caller.</summary>
public sealed record LocaleResponse(
    [property: JsonProperty("countryCode")] string? CountryCode,
    [property: JsonProperty("countryName")] string? CountryName,
    [property: JsonProperty("regionCode")] string? RegionCode,
    [property: JsonProperty("regionName")] string? RegionName,
    [property: JsonProperty("cityName")] string? CityName,
    [property: JsonProperty("timeZone")] string? TimeZone,
    [property: JsonProperty("ipAddress")] string? IpAddress,
    [property: JsonProperty("timestempMili")] long TimestampMilliseconds);

/// <summary>What the social network says about one of its users.</summary>
public sealed record Datum([property: JsonProperty("name")] string? Name);
