/*
 * Builds the HTTP method and full address for calls to the clans service and the recommendation
 * service. ServiceAddress splits a configured address into host and port, which the static
 * defaults expose and the route providers take in their constructors. Each provider joins them
 * again as a prefix and appends a path in which the ids are escaped. Nothing here sends a request;
 * callers get a ServiceRoute to use.
 */
using System.Globalization;
using Quorvane.Platform.Networking;

namespace Quorvane.Platform.Clans.API.Service;

/// <summary>The method and the whole address of one call.</summary>
public readonly record struct ServiceRoute(HTTPMethod Method, string Path);

/// <summary>The clans service's routes on one host and port.</summary>
public interface IClansRouteProvider
{
    string Host { get; }
    string Port { get; }

    ServiceRoute RetrievePlayer(string gameId, string playerId);

    ServiceRoute UpsertPlayer(string gameId, string playerId);

    ServiceRoute CreateClan(string gameId);

    ServiceRoute UpdateClan(string gameId, string clanId);

    ServiceRoute GetClanById(string gameId, string clanId);

    ServiceRoute SearchClans(string gameId, string term);

    ServiceRoute JoinClan(string gameId, string clanId);

    ServiceRoute LeaveClan(string gameId, string clanId);

    ServiceRoute RemoveMember(string gameId, string clanId);

    ServiceRoute PromoteMember(string gameId, string clanId);

    ServiceRoute DemoteMember(string gameId, string clanId);

    ServiceRoute TransferOwnership(string gameId, string clanId);

    ServiceRoute ApproveMembership(string gameId, string clanId);

    ServiceRoute DenyMembership(string gameId, string clanId);

    ServiceRoute GetGameConfig(string gameId);
}

/// <summary>Where a service of the setting "hosts.NAME" answers, as a scheme and host, and a port.</summary>
internal static class ServiceAddress
{
    /// <summary>
    /// Keeps only scheme and host, since the port is read separately by PortOf and would otherwise
    /// appear twice in a route; a path in the setting is dropped. Text that is no absolute URI is
    /// used as it stands, less its trailing slashes.
    /// </summary>
    public static string HostOf(ServiceHost host) =>
        Uri.TryCreate(host.Address, UriKind.Absolute, out var uri) ? $"{uri.Scheme}://{uri.Host}" : host.Address.TrimEnd('/');

    /// <summary>
    /// An address without an explicit port yields its scheme's default, such as 80 for http. Uri
    /// reports -1 for a scheme that has no default, hence the test above zero; that case and
    /// unparsable text fall back to 443.
    /// </summary>
    public static string PortOf(ServiceHost host) =>
        Uri.TryCreate(host.Address, UriKind.Absolute, out var uri) && uri.Port > 0
            ? uri.Port.ToString(CultureInfo.InvariantCulture)
            : "443";

    /// <summary>
    /// Escaping keeps an id within one path segment: "a/b c" becomes "a%2Fb%20c". Null is replaced
    /// first because EscapeDataString throws on it.
    /// </summary>
    public static string Segment(string? value) => Uri.EscapeDataString(value ?? "");
}

/// <inheritdoc cref="IClansRouteProvider"/>
public sealed class ClansRouteProvider(string host, string port) : IClansRouteProvider
{
    /// <summary>
    /// Read from PlatformServices at each access, whereas a provider already built keeps the host
    /// and port it was given.
    /// </summary>
    public static string DefaultHost => ServiceAddress.HostOf(PlatformServices.ClansHost);

    public static string DefaultPort => ServiceAddress.PortOf(PlatformServices.ClansHost);

    public string Host { get; } = host;
    public string Port { get; } = port;

    public ServiceRoute RetrievePlayer(string gameId, string playerId) => Game(HTTPMethod.Get, gameId, "/players/", playerId);

    /// <summary>
    /// Same address as RetrievePlayer; only the method tells reading from writing.
    /// </summary>
    public ServiceRoute UpsertPlayer(string gameId, string playerId) => Game(HTTPMethod.Put, gameId, "/players/", playerId);

    public ServiceRoute CreateClan(string gameId) => Game(HTTPMethod.Post, gameId, "/clans");

    public ServiceRoute UpdateClan(string gameId, string clanId) => Game(HTTPMethod.Put, gameId, "/clans/", clanId);

    public ServiceRoute GetClanById(string gameId, string clanId) => Game(HTTPMethod.Get, gameId, "/clans/", clanId);

    public ServiceRoute SearchClans(string gameId, string term) => Game(HTTPMethod.Get, gameId, "/clans/search");

    /// <summary>
    /// Applying, approving and denying share the path "/memberships/application", to which the two
    /// decisions add their own last segment.
    /// </summary>
    public ServiceRoute JoinClan(string gameId, string clanId) => Clan(HTTPMethod.Post, gameId, clanId, "/memberships/application");

    public ServiceRoute LeaveClan(string gameId, string clanId) => Clan(HTTPMethod.Post, gameId, clanId, "/leave");

    public ServiceRoute RemoveMember(string gameId, string clanId) => Clan(HTTPMethod.Post, gameId, clanId, "/memberships/delete");

    public ServiceRoute PromoteMember(string gameId, string clanId) => Clan(HTTPMethod.Post, gameId, clanId, "/memberships/promote");

    public ServiceRoute DemoteMember(string gameId, string clanId) => Clan(HTTPMethod.Post, gameId, clanId, "/memberships/demote");

    public ServiceRoute TransferOwnership(string gameId, string clanId) => Clan(HTTPMethod.Post, gameId, clanId, "/transfer-ownership");

    public ServiceRoute ApproveMembership(string gameId, string clanId) =>
        Clan(HTTPMethod.Post, gameId, clanId, "/memberships/application/approve");

    public ServiceRoute DenyMembership(string gameId, string clanId) =>
        Clan(HTTPMethod.Post, gameId, clanId, "/memberships/application/deny");

    /// <summary>
    /// With an empty path the address ends at the game's id.
    /// </summary>
    public ServiceRoute GetGameConfig(string gameId) => Game(HTTPMethod.Get, gameId, "");

    /// <summary>
    /// The path is appended unescaped and must start with a slash. Game "g1", clan "c1" and
    /// "/leave" give the prefix followed by "/games/g1/clans/c1/leave".
    /// </summary>
    private ServiceRoute Clan(HTTPMethod method, string gameId, string clanId, string path) =>
        new(method, $"{GetRoutePrefix()}/games/{ServiceAddress.Segment(gameId)}/clans/{ServiceAddress.Segment(clanId)}{path}");

    /// <summary>
    /// When an id follows, the path must end with a slash, as the id is joined directly:
    /// "/players/" and "p 1" give "/players/p%201". Without an id nothing is added, so CreateClan's
    /// "/clans" has no closing slash.
    /// </summary>
    private ServiceRoute Game(HTTPMethod method, string gameId, string path, string? id = null) =>
        new(method, $"{GetRoutePrefix()}/games/{ServiceAddress.Segment(gameId)}{path}{(id is null ? "" : ServiceAddress.Segment(id))}");

    /// <summary>
    /// The host must already carry its scheme and have no trailing slash, as HostOf delivers it.
    /// </summary>
    private string GetRoutePrefix() => $"{Host}:{Port}";
}

/// <summary>The recommendation service's one route.</summary>
public interface IRecommendationsRouteProvider
{
    string Host { get; }
    string Port { get; }

    ServiceRoute RecommendClan(string gameId, IReadOnlyClanRecommendationFilter filter);
}

/// <inheritdoc cref="IRecommendationsRouteProvider"/>
public sealed class RecommendationsRouteProvider(string host, string port) : IRecommendationsRouteProvider
{
    public static string DefaultHost => ServiceAddress.HostOf(PlatformServices.ClanRecommendationHost);

    public static string DefaultPort => ServiceAddress.PortOf(PlatformServices.ClanRecommendationHost);

    public string Host { get; } = host;
    public string Port { get; } = port;

    /// <summary>
    /// Unlike the clans routes, this one puts "/clans" before "/games".
    /// </summary>
    public ServiceRoute RecommendClan(string gameId, IReadOnlyClanRecommendationFilter filter) =>
        new(HTTPMethod.Post, $"{GetRoutePrefix()}/clans/games/{ServiceAddress.Segment(gameId)}/recommend");

    private string GetRoutePrefix() => $"{Host}:{Port}";
}
