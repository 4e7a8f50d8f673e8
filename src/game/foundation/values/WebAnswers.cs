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

/// <summary>What the social network says about one of its users, and the player behind them once the server has said.</summary>
public sealed class Datum
{
    public Datum()
    {
    }

    public Datum(string? name) => Name = name;

    /// <summary>The player id that the game server mapped to this user; never part of the network's own answer.</summary>
    [JsonProperty("quorvaneId")]
    public string? QuorvaneId { get; set; }

    [JsonProperty("name")]
    public string? Name { get; set; }

    /// <summary>The user's id on the social network.</summary>
    [JsonProperty("id")]
    public string? Id { get; set; }

    [JsonProperty("picture")]
    public Picture? Picture { get; set; }

    [JsonProperty("pictureLarge")]
    public Picture? PictureLarge { get; set; }
}

/// <summary>A picture of a user of the social network.</summary>
public sealed class Picture
{
    [JsonProperty("data")]
    public PictureData? Data { get; set; }
}

/// <summary>The address and size of a picture, and whether it is only the network's silhouette.</summary>
public sealed class PictureData
{
    [JsonProperty("height")]
    public int Height { get; set; }

    [JsonProperty("is_silhouette")]
    public bool IsSilhouette { get; set; }

    [JsonProperty("url")]
    public string? Url { get; set; }

    [JsonProperty("width")]
    public int Width { get; set; }

    [JsonProperty("id")]
    public string? Id { get; set; }

    [JsonProperty("name")]
    public string? Name { get; set; }

    [JsonProperty("picture")]
    public Picture? Picture { get; set; }
}
