namespace Quorvane.Platform.Native;

/// <summary>Everything that the platform needs of the device and of the vendors' libraries.</summary>
public sealed record NativeServices(
    IDeviceLibrary Device,
    ICredentialStore Credentials,
    IFacebookSdk Facebook,
    IPlayGamesClient PlayGames,
    IAnalyticsWrapper Analytics,
    IDeviceNotificationManager Notifications,
    IPushSdk Push,
    IPlayerConsentWrapper Consent,
    ISingularSdk Singular,
    IBillingWrapper Billing,
    IRemoteConfigWrapper RemoteConfig,
    IAdjustSdk Adjust,
    ISignInWithApple Apple);
