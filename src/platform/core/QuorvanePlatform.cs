using Quorvane.Platform.Clans;
using Quorvane.Platform.Configuration;
using Quorvane.Platform.Friends;
using Quorvane.Platform.Leaderboards;
using Quorvane.Platform.Legacy;
using Quorvane.Platform.Metagame;
using Quorvane.Platform.Networking;
using Quorvane.Platform.Reports;
using Quorvane.Platform.Segments;
using Quorvane.Platform.Services;
using Quorvane.Platform.Store;
using Quorvane.Platform.Storefront;
using Quorvane.Platform.Wallets;

namespace Quorvane.Platform;

/// <summary>The platform's services. An optional one is null unless the builder was asked for it.</summary>
public interface IQuorvanePlatform : IDisposable
{
    PlatformEnvironment Environment { get; }
    IPlatformAccountManager Account { get; }
    IPlatformDeviceInfo DeviceInfo { get; }
    IPlatformIdentification Identification { get; }
    IPlatformLogger Logger { get; }
    IPlatformNetworking NetworkClient { get; }
    IPlatformTelemetry Telemetry { get; }
    IPlayerConsent PlayerConsent { get; }
    ITrackingTransparency TrackingTransparency { get; }
    IDeepLinkService? DeepLink { get; }
    IAnalytics? Analytics { get; }
    LegacyAnalytics? LegacyAnalytics { get; }
    INotificationCenter? NotificationCenter { get; }
    IMetagameConnection? MetagameConnection { get; }
    ISingular? Singular { get; }
    IConfiguration? Configuration { get; }

    /// <summary>Only with Adjust options and analytics.</summary>
    IAdjust? Adjust { get; }

    /// <summary>Only with remote-config options and analytics.</summary>
    IRemoteConfig? RemoteConfig { get; }

    /// <summary>Only with A/B-test options and the remote configuration.</summary>
    IABTest? ABTest { get; }

    /// <summary>Only with <see cref="QuorvanePlatformBuilder.WithUserReport"/>.</summary>
    IUserReport? UserReport { get; }

    /// <summary>Only with audience and live-operations options.</summary>
    IAudiences? Audiences { get; }

    IPurchases? Purchases { get; }

    /// <summary>Only with store options; it has purchases of its own.</summary>
    IStore? Store { get; }

    /// <summary>Only with wallet options.</summary>
    IWallet? Wallet { get; }

    /// <summary>Only with clans options and analytics.</summary>
    IClansCenter? Clans { get; }

    /// <summary>Only with friends options, analytics and deep links.</summary>
    IFriendsService? Friends { get; }

    /// <summary>Only with <see cref="QuorvanePlatformBuilder.WithLeaderboards"/>, which this game never asks for.</summary>
    ILeaderboardsService? Leaderboards { get; }

    IPlatformExperimental Experimental { get; }
}

/// <summary>The services whose interfaces may still change.</summary>
public interface IPlatformExperimental
{
    IPlatformCloudSave CloudSave { get; }
    IPlayerProfileManager PlayerProfileManager { get; }
    ISingular? Singular { get; }
}

internal sealed record QuorvanePlatformExperimental(
    IPlatformCloudSave CloudSave, IPlayerProfileManager PlayerProfileManager, ISingular? Singular) : IPlatformExperimental;

/// <summary>The one platform of the process. Disposing it lets another be built.</summary>
public sealed class QuorvanePlatform : IQuorvanePlatform
{
    private readonly CoreServices _core;

    static QuorvanePlatform() => Runtime.Stopped += () => Instance?.Dispose();

    internal QuorvanePlatform(CoreServices core) => (_core, Instance) = (core, this);

    public PlatformEnvironment Environment => _core.Identification.Environment;
    public IPlatformAccountManager Account => _core.Account;
    public IPlatformDeviceInfo DeviceInfo => _core.DeviceInfo;
    public IPlatformIdentification Identification => _core.Identification;
    public IPlatformLogger Logger => _core.Logger;
    public IPlatformNetworking NetworkClient => _core.Networking;
    public IPlatformTelemetry Telemetry => _core.Telemetry;
    public IPlayerConsent PlayerConsent => _core.PlayerConsent;
    public ITrackingTransparency TrackingTransparency => _core.Tracking;
    public IPlatformApplicationEvents ApplicationEvents => _core.ApplicationEvents;
    public IPlatformThreading Threading => _core.Threading;
    public IPlatformExperimental Experimental => new QuorvanePlatformExperimental(_core.CloudSave, _core.Profiles, Singular);
    public IDeepLinkService? DeepLink { get; internal set; }
    public IAnalytics? Analytics { get; internal set; }
    public LegacyAnalytics? LegacyAnalytics { get; internal set; }
    public INotificationCenter? NotificationCenter { get; internal set; }
    public IMetagameConnection? MetagameConnection { get; internal set; }
    public ISingular? Singular { get; internal set; }
    public IConfiguration? Configuration { get; internal set; }
    public IAdjust? Adjust { get; internal set; }
    public IRemoteConfig? RemoteConfig { get; internal set; }
    public IABTest? ABTest { get; internal set; }
    public IUserReport? UserReport { get; internal set; }
    public IAudiences? Audiences { get; internal set; }

    public IPurchases? Purchases { get; internal set; }

    public IStore? Store { get; internal set; }

    public IWallet? Wallet { get; internal set; }

    public IClansCenter? Clans { get; internal set; }

    public IFriendsService? Friends { get; internal set; }

    public ILeaderboardsService? Leaderboards { get; internal set; }

    internal static QuorvanePlatform? Instance { get; private set; }

    /// <summary>Lets another platform be built while the old one goes on working.</summary>
    public static void ResetState()
    {
        if (Instance is not null)
        {
            Log.Info("[QuorvanePlatform] Resetting state.");
            Instance = null;
        }
    }

    public void Dispose()
    {
        // After the services that hold the device's resources, in their order, go those that would otherwise outlive a
        // restart of the game: the configuration's pending fetches, the purchases' and the store's handlers on the device's
        // billing, and the flush loops of telemetry and the logger, one more of each at every restart.
        object?[] services =
        [
            Analytics, NotificationCenter, RemoteConfig, MetagameConnection, DeepLink, ApplicationEvents,
            Configuration, Purchases, Store, Telemetry, Logger,
        ];
        foreach (var service in services.OfType<IDisposable>())
        {
            service.Dispose();
        }

        Instance = Instance == this ? null : Instance;
    }
}
