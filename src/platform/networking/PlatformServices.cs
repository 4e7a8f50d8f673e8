namespace Quorvane.Platform.Networking;

/// <summary>Where one service answers.</summary>
public readonly record struct ServiceHost(string Address)
{
    public string Name => Uri.TryCreate(Address, UriKind.Absolute, out var uri) ? uri.Host : "";

    /// <summary>The address of a fixed route, followed by values that are each escaped as one path segment.</summary>
    public string Url(string route, params IEnumerable<string> segments) =>
        string.Join('/', [Address.TrimEnd('/'), route, .. segments.Select(Escape)]);

    // A URI parser resolves dot segments even when they are percent-encoded, so those are encoded twice.
    private static string Escape(string segment) =>
        segment is "." or ".." ? segment.Replace(".", "%252E") : Uri.EscapeDataString(segment);
}

/// <summary>
/// The platform's service hosts and header names. A service is at its own setting under "hosts" or, without one, at "server".
/// </summary>
public static class PlatformServices
{
    public const string ServerSetting = "server";

    public const string TenantIdHeader = "Quorvane-Platform-Tenant-Id";
    public const string PlayerIdHeader = "Quorvane-Platform-Player-Id";
    public const string PlayerTokenHeader = "Quorvane-Platform-Player-Token";
    public const string RuntimePlatformHeader = "Quorvane-Platform-Runtime-Platform";
    public const string SDKVersionHeader = "Quorvane-Platform-SDK-Version";
    public const string BundleIdHeader = "Quorvane-Platform-Bundle-Id";

    // Where the local server listens when it is run by itself.
    private const string StandaloneServer = "http://127.0.0.1:3250";

    public static IReadOnlySet<string> Headers { get; } = new HashSet<string>
    {
        TenantIdHeader, PlayerIdHeader, PlayerTokenHeader, RuntimePlatformHeader, SDKVersionHeader, BundleIdHeader,
    };

    public static ServiceHost AuthenticationHost => Named("authentication");
    public static ServiceHost ClansHost => Named("clans");
    public static ServiceHost CloudSaveHost => Named("cloudSave");
    public static ServiceHost ConfigurationHost => Named("configuration");
    public static ServiceHost FriendsHost => Named("friends");
    public static ServiceHost LeaderboardsHost => Named("leaderboards");
    public static ServiceHost RemoteLoggingHost => Named("remoteLogging");
    public static ServiceHost StoreHost => Named("store");
    public static ServiceHost WalletHost => Named("wallet");
    public static ServiceHost AudienceHost => Named("audience");
    public static ServiceHost DeepLinkHost => Named("deepLink");
    public static ServiceHost UserReportHost => Named("userReport");
    public static ServiceHost HelpDeskHost => Named("helpDesk");
    public static ServiceHost ClanRecommendationHost => Named("clanRecommendation", ServerByItsOtherName);
    public static ServiceHost TelemetryHost => Named("telemetry", ServerByItsOtherName);

    /// <summary>The names of the hosts that receive the platform headers, and with them the player's token.</summary>
    public static IReadOnlySet<string> Hosts => new[]
    {
        AuthenticationHost, ClansHost, CloudSaveHost, ConfigurationHost, FriendsHost, LeaderboardsHost,
        RemoteLoggingHost, StoreHost, WalletHost, AudienceHost, DeepLinkHost, UserReportHost,
        HelpDeskHost,
    }.Select(host => host.Name).ToHashSet();

    private static string Server => Settings.Get(ServerSetting) ?? StandaloneServer;

    // Headers go by host name. A local server has two, so the services that get no token can still share it.
    private static string ServerByItsOtherName => Uri.TryCreate(Server, UriKind.Absolute, out var uri) && uri.IsLoopback
        ? new UriBuilder(uri) { Host = uri.Host == "localhost" ? "127.0.0.1" : "localhost" }.Uri.AbsoluteUri
        : Server;

    /// <summary>The host of the setting "hosts.NAME".</summary>
    public static ServiceHost Named(string name, string? fallback = null) =>
        new(Settings.Get($"hosts.{name}") ?? fallback ?? Server);
}
