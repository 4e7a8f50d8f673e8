/*
 * Asks the configuration service for a set of scopes with one GET request and writes the outcome
 * of each into the shared response. Fill is the entry point: it checks the network, builds the
 * query, sends it, and then either records one error for the whole request or goes through the
 * scopes one by one. Explain turns a failed reply into an error type and message. Results travel
 * only through Found and Record, since Fill itself returns nothing.
 */
using System.Collections.Specialized;
using System.Globalization;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using Quorvane.Platform.Basics;
using Quorvane.Platform.Configuration.Errors;
using Quorvane.Platform.Networking;

namespace Quorvane.Platform.Configuration.Providers;

/// <summary>Tells whether asking the network is worth it at all.</summary>
internal interface IConnectionManager
{
    bool IsNetworkReachable();
}

internal sealed class ConnectionManager : IConnectionManager
{
    /// <summary>
    /// Only reads the host's offline flag and probes nothing, so a request can still fail after a
    /// true answer.
    /// </summary>
    public bool IsNetworkReachable() => !Host.IsOffline;
}

internal sealed record GetScopesApiResponse(
    [property: JsonProperty("configurations")] Dictionary<string, JObject?>? Configurations);

/// <summary>Fetches any number of scopes from the configuration service in one request.</summary>
internal sealed class RemoteConfigurationProvider(
    IPlatformNetworking networking,
    IPlatformIdentification identification,
    IPlatformDeviceInfo deviceInfo,
    IPlatformLogger logger,
    IConfigurationTimestamp timestamp,
    IConnectionManager connectionManager) : ConfigurationProvider(ConfigSource.Remote, logger, timestamp)
{
    private static string ConfigurationGetRoute => PlatformServices.ConfigurationHost.Url("v1/configurations");

    protected override async Task Fill(GetScopesResponse response, IReadOnlyCollection<string> scopes, GetScopesArguments args)
    {
        if (!connectionManager.IsNetworkReachable())
        {
            Record(response, "InternetNotReachable", "Internet not reachable");
            return;
        }

        var query = Query(scopes, args.AppFilters);
        var reply = await networking.SendAsync<GetScopesApiResponse>(HTTPMethod.Get, ConfigurationGetRoute, queryParams: query);
        // A reply counts as usable only without an error and with a configurations object in its
        // body; an empty object passes, and each scope is then recorded as not found.
        if (reply is not { Error: null, Data.Configurations: { } served })
        {
            var (type, message) = Explain(reply);
            // The error is tied to a scope name only when a single scope was asked for, because
            // otherwise it concerns them all.
            Record(response, type, message, scopes.Count == 1 ? scopes.First() : null);
            return;
        }

        // Null names are skipped without a record, whereas blank ones are recorded as not found. A
        // scope that the service returns as JSON null also counts as not found.
        foreach (var name in scopes.OfType<string>())
        {
            if (!string.IsNullOrWhiteSpace(name) && served.GetValueOrDefault(name) is { } scope)
            {
                Found(response, name, scope, $"Got scope '{name}' from remote");
            }
            else
            {
                Record(response, "ScopeNotFoundOnRemote", $"Scope not found on getConfigurations response: '{name}'", name);
            }
        }
    }

    /// <summary>
    /// The order of the cases matters. An error with a raw body means that the service answered, so
    /// it must be tested before the general error case, which reads a missing body as no
    /// connection. The last case is left for replies that were parsed but hold no configurations.
    /// </summary>
    private static (string Type, string Message) Explain(IPlatformNetworkResponse<GetScopesApiResponse> reply) => reply switch
    {
        { Error: not null, RawData.Length: > 0 } =>
            ("RemoteRequestFailed", $"Request Failed. Exception: {ConfigurationApiException.FromPlatformNetworkResponse(reply)}"),
        { Error: { } error } => ("InternetNotReachable",
            $"Request Failed. Exception: No RawData available, probably internet isn't reachable: {error.Message}"),
        { DeserializationException: { } error } => ("DeserializationFailedOnRemote", $"Deserialization Failed: {error}"),
        _ => ("RemoteBadResponse", "No Configurations were found on getConfigurations response."),
    };

    private NameValueCollection Query(IEnumerable<string> scopes, NameValueCollection? appFilters)
    {
        var installed = identification.FirstInstall.GameInstallDate.ToEpoch();
        var query = new NameValueCollection
        {
            ["project"] = identification.GameTokenId,
            ["environment"] = identification.Environment.ToLowercaseString(),
            ["tenantId"] = identification.TenantId,
            ["playerId"] = identification.Player.AccountId,
            ["deviceModel"] = deviceInfo.Model,
            ["region"] = deviceInfo.Region.CountryCode,
            ["deviceLanguage"] = deviceInfo.Region.LanguageCode,
            ["gameVersion"] = identification.GameVersion,
            ["osVersion"] = deviceInfo.System.Version,
            ["buildNumber"] = identification.GameBuildNumber,
            ["sessionCount"] = identification.SessionCount.ToString(CultureInfo.InvariantCulture),
            ["activateDateTimestamp"] = installed.ToString(CultureInfo.InvariantCulture),
            ["fiu"] = identification.DeviceId,
            ["platformType"] = "PLATFORM_TYPE_DEVICE",
            ["platform"] = "android",
        };
        foreach (var name in appFilters?.AllKeys ?? [])
        {
            // Assignment replaces a value already set, so a filter named "region" overrides the
            // device's region. A filter that holds the two values a and b is read here as the
            // single string "a,b".
            query[name] = appFilters![name];
        }

        foreach (var name in NotBlank(scopes))
        {
            // Add keeps each scope as a separate value under the same key; assignment would leave
            // only the last one.
            query.Add("configurationScopes", name);
        }

        return query;
    }
}
