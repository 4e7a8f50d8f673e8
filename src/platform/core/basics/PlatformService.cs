/*
 * Names the platform's services and turns them into text for reports. ConvertToStringList passes
 * each service through ToFriendlyString, which uses the name of the enum member itself, so
 * renaming a member also changes what is reported.
 */
namespace Quorvane.Platform.Basics;

/// <summary>The services that the platform can be built with.</summary>
public enum PlatformService
{
    AccountManager,
    Adjust,
    Analytics,
    Audience,
    Clans,
    CloudSave,
    Configuration,
    DeepLink,
    DeviceInfo,
    Friends,
    Identification,
    Leaderboards,
    Logging,
    MetagameConnection,
    Networking,
    Notifications,
    PlayerConsent,
    PlayerProfile,
    Purchases,
    Singular,
    Store,
    Telemetry,
    TrackingTransparency,
    UserReport,
    Wallet,
}

/// <summary>The names under which services are reported.</summary>
public static class CanonicalServiceName
{
    /// <summary>
    /// Clans gives "Clans", while a number cast to the enum that matches no member has no name and
    /// throws.
    /// </summary>
    public static string ToFriendlyString(this PlatformService service) =>
        Enum.GetName(service) ?? throw new ArgumentOutOfRangeException(nameof(service), service, null);

    /// <summary>
    /// Makes a new list on each call, so a caller may change the one it gets.
    /// </summary>
    public static List<PlatformService> GetCoreServices() =>
    [
        PlatformService.AccountManager, PlatformService.CloudSave, PlatformService.DeviceInfo, PlatformService.Identification,
        PlatformService.Logging, PlatformService.Networking, PlatformService.PlayerConsent, PlatformService.PlayerProfile,
        PlatformService.Telemetry, PlatformService.TrackingTransparency,
    ];

    public static List<string> ConvertToStringList(this IEnumerable<PlatformService> services) =>
        [.. services.Select(ToFriendlyString)];
}
