using Newtonsoft.Json;

namespace Quorvane.Platform.Services;

/// <summary>One resolved link. It expires at a time in Unix seconds.</summary>
public readonly record struct DeepLink(
    string? ActionId,
    string? ShortId,
    string? CreatorAccountId,
    string? Domain,
    string? ShortLink,
    string? PayloadString,
    int ExpirationTimestamp)
{
    public T? Payload<T>() => JsonConvert.DeserializeObject<T>(PayloadString ?? "");
}

/// <summary>A link to share.</summary>
public readonly record struct ShortLink(string? URL, DateTime ExpirationDate);

/// <summary>The link that led to this install. The payload is the whole click label.</summary>
public readonly record struct Attribution(string? TrackerId, string Payload, DeepLink OriginatingDeepLink);

/// <summary>What an attribution library reports of the click before an install.</summary>
public sealed record AdjustAttribution(string? ClickLabel, string? TrackerToken)
{
    public string? Adid { get; init; }
    public string? Network { get; init; }
    public string? Adgroup { get; init; }
    public string? Campaign { get; init; }
    public string? Creative { get; init; }
    public string? TrackerName { get; init; }
    public string? CostType { get; init; }
    public double? CostAmount { get; init; }
    public string? CostCurrency { get; init; }
}

/// <summary>One install that came through a link.</summary>
public readonly record struct InstallEvent(
    [property: JsonProperty("Id")] string? Id,
    [property: JsonProperty("originating_deeplink_short_id")] string? OriginatingDeepLinkShortId,
    [property: JsonProperty("account_id")] string? AccountId,
    [property: JsonProperty("platform_project_id")] string? ProjectId,
    [property: JsonProperty("platform_environment")] PlatformEnvironment Environment,
    [property: JsonProperty("timestamp")] int Timestamp);

/// <summary>The domains of the game's links; the first is the default.</summary>
public sealed class DeepLinkConfig(IEnumerable<string?> domains)
{
    public static DeepLinkConfig Instance => new(Settings.GetList("deepLink.domains"));

    public List<string> DomainsList { get; } = [.. domains.OfType<string>().Where(domain => domain.Length > 0)];
    public string? DefaultDomain => DomainsList.FirstOrDefault();

    /// <summary>
    /// The short id of one of the game's links: the last path segment of a web address, http or https, on one of these
    /// domains. Any other address, however it ends, is no link of the game's.
    /// </summary>
    public string? ShortIdOf(string? url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var uri)
        && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
        && DomainsList.Contains(uri.Host, StringComparer.OrdinalIgnoreCase)
        && uri.Segments is [_, .., var last]
            ? Uri.UnescapeDataString(last.TrimEnd('/'))
            : null;

    public bool IsConfigValid()
    {
        if (DefaultDomain is null)
        {
            Log.Error("[DeepLink] Deeplink Universal Domain is empty, please provide it in the DeepLinkConfig asset.");
        }

        return DefaultDomain is not null;
    }
}
