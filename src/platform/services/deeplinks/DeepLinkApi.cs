/*
 * Defines the JSON bodies of the deep-link backend and the client that exchanges them. Each public
 * method of DeepLinkApi picks a verb, a route and a response type, and leaves the rest to Send,
 * which reduces the network reply to either a value or an error. Wire records stay internal:
 * DeepLinkData is turned into the public DeepLink by ToDeepLink, while InstallEvent is used on the
 * wire as it is.
 */
using Newtonsoft.Json;
using Quorvane.Platform.Networking;

namespace Quorvane.Platform.Services;

internal sealed record CreateDeepLinkRequest(
    [property: JsonProperty("domain")] string Domain,
    [property: JsonProperty("platform_project_id")] string ProjectId,
    [property: JsonProperty("platform_environment")] string Environment,
    [property: JsonProperty("player_account_id")] string AccountId,
    [property: JsonProperty("action_id")] string ActionId,
    [property: JsonProperty("payload")] string Payload,
    [property: JsonProperty("seconds_to_expire")] int SecondsToExpire);

internal readonly record struct DeepLinkData(
    [property: JsonProperty("short_id")] string? ShortId,
    [property: JsonProperty("action_id")] string? ActionId,
    [property: JsonProperty("creator_account_id")] string? CreatorAccountId,
    [property: JsonProperty("platform_project_id")] string? ProjectId,
    [property: JsonProperty("platform_environment")] PlatformEnvironment Environment,
    [property: JsonProperty("domain")] string? Domain,
    [property: JsonProperty("payload")] string? PayloadString,
    [property: JsonProperty("short_link")] string? ShortLink,
    [property: JsonProperty("expiration_timestamp")] int ExpirationTimestamp)
{
    /// <summary>
    /// Leaves out the project and environment, which the public link does not carry. The arguments
    /// are positional and several share the type string, so a swapped pair would still compile.
    /// </summary>
    public DeepLink ToDeepLink() =>
        new(ActionId, ShortId, CreatorAccountId, Domain, ShortLink, PayloadString, ExpirationTimestamp);
}

/// <summary>
/// Serves both creating and fetching a link. As DeepLinkData is a struct, a missing deep_link would
/// otherwise pass as a link full of nulls; Required.Always makes Newtonsoft reject a body where it
/// is missing or null.
/// </summary>
internal sealed record CreateDeepLinkResponse(
    [property: JsonProperty("deep_link", Required = Required.Always)] DeepLinkData DeepLinkData);

internal sealed record CreateInstallEventRequest(
    [property: JsonProperty("originating_deeplink_short_id")] string OriginatingDeepLinkShortId,
    [property: JsonProperty("device_id")] string DeviceId,
    [property: JsonProperty("platform_project_id")] string ProjectId,
    [property: JsonProperty("platform_environment")] string Environment,
    [property: JsonProperty("account_id")] string AccountId);

/// <summary>
/// Either part may be absent from the body, so callers have to check for null.
/// </summary>
internal sealed record CreateInstallEventResponse(
    [property: JsonProperty("install_event")] InstallEvent? Event,
    [property: JsonProperty("originating_deeplink")] DeepLinkData? OriginatingDeepLink);

internal sealed record ListInstallsResponse([property: JsonProperty("installs")] InstallEvent[]? Installs);

/// <summary>The routes of the deep-link backend.</summary>
internal interface IDeepLinkApi
{
    Task<Result<CreateDeepLinkResponse>> CreateDeepLink(CreateDeepLinkRequest request);

    Task<Result<CreateDeepLinkResponse>> GetDeepLink(string shortId);

    Task<Result<CreateInstallEventResponse>> CreateInstallEvent(CreateInstallEventRequest request);

    Task<Result<ListInstallsResponse>> ListInstalls(string shortId);
}

internal sealed class DeepLinkApi(IPlatformNetworking networking) : IDeepLinkApi
{
    private static ServiceHost Backend => PlatformServices.DeepLinkHost;

    public Task<Result<CreateDeepLinkResponse>> CreateDeepLink(CreateDeepLinkRequest request) =>
        Send<CreateDeepLinkResponse>(HTTPMethod.Post, Backend.Url("deeplink"), request);

    public Task<Result<CreateDeepLinkResponse>> GetDeepLink(string shortId) =>
        Send<CreateDeepLinkResponse>(HTTPMethod.Get, Backend.Url("deeplink", shortId));

    public Task<Result<CreateInstallEventResponse>> CreateInstallEvent(CreateInstallEventRequest request) =>
        Send<CreateInstallEventResponse>(HTTPMethod.Post, Backend.Url("install"), request);

    public Task<Result<ListInstallsResponse>> ListInstalls(string shortId) =>
        Send<ListInstallsResponse>(HTTPMethod.Get, Backend.Url("installs", shortId));

    /// <summary>
    /// Success needs three things at once: no error, a status from 200 to 299, and a body that was
    /// read. A 204 without content is therefore an error. The message comes from the network error,
    /// then from the deserialization error, and is empty if neither exists, as can happen with a
    /// bare 404. Exceptions thrown by the networking call itself are not caught here.
    /// </summary>
    private async Task<Result<T>> Send<T>(HTTPMethod method, string url, object? body = null)
    {
        var response = await networking.SendAsync<T>(method, url, body);
        return response is { Error: null, StatusCode: >= 200 and < 300, Data: { } data }
            ? Result<T>.Success(data)
            : Result<T>.Error(new Exception(response.Error?.Message ?? response.DeserializationException?.Message ?? ""));
    }
}
