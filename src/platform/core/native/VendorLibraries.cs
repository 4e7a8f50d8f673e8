using Quorvane.Platform.Services;

namespace Quorvane.Platform.Native;

/// <summary>The library that stores, batches and uploads analytics events.</summary>
public interface IAnalyticsWrapper
{
    void Init(AnalyticsStartInfo info, IAnalyticsEngineAndroidCallbackBridge callbackBridge);

    /// <summary>A one-time event is kept only the first time that an installation sends it.</summary>
    void LogEvent(string eventId, string[] keys, string?[] values, int count, bool oneTime);

    void AddHeaderModifier(string key, string value);

    void TriggerAllEventsUpload();
}

/// <summary>Hears from the analytics library, on any thread, that a session has ended.</summary>
public interface IAnalyticsEngineAndroidCallbackBridge
{
    void OnSessionClosed(double sessionLengthInMilliseconds);
}

/// <summary>What the analytics library is told at its start. Dates are ISO texts in universal time.</summary>
public sealed record AnalyticsStartInfo(
    bool IsDebugBuild,
    string AppId,
    string AccountId,
    string DeviceId,
    string InstallId,
    string FirstInstallDate,
    string InstallDate,
    string FirstInstallGameVersion,
    string FirstInstallBuildNumber,
    bool IsReinstall,
    int SessionCount,
    string? LegacyAppId);

/// <summary>The push service's library.</summary>
public interface IPushSdk
{
    void Initialize(string appId);

    void SetExternalUserId(string externalId, string? authHash);

    void SendTag(string key, object value);

    void DeleteTag(string key);
}

/// <summary>The library that decides whether data may be collected, and whether the player must be asked.</summary>
public interface IPlayerConsentWrapper
{
    void Init(IPlayerConsentEngineAndroidCallbackBridge callbackBridge);

    void GrantConsent();

    void RevokeConsent();

    bool ShouldAskForConsent();

    bool IsInRegulatedRegion();

    DataCollectionConsentStatus GetCurrentConsentStatus();
}

/// <summary>Hears from the consent library, on any thread.</summary>
public interface IPlayerConsentEngineAndroidCallbackBridge
{
    void OnShouldAskForConsentUpdated(bool shouldAsk);

    void OnConsentResolved(DataCollectionConsentStatus status);
}

/// <summary>The install-attribution library.</summary>
public interface ISingularSdk : ISingular
{
    void SetFacebookAppId(string appId);

    void Initialize(string? key, string? secret);

    void SetCustomUserId(string userId);

    void UnsetCustomUserId();
}

/// <summary>The device side of the older remote configuration, which is handed every new document.</summary>
public interface IRemoteConfigWrapper
{
    void Init();

    void SetData(string data);
}

/// <summary>How the attribution library is started.</summary>
public sealed class AdjustConfig(string appToken, AdjustEnvironment environment)
{
    public string AppToken { get; } = appToken;
    public AdjustEnvironment Environment { get; } = environment;
    public AdjustLogLevel LogLevel { get; private set; } = AdjustLogLevel.Info;
    public bool IsSkanAttributionEnabled { get; private set; } = true;
    public bool IsPreinstallTrackingEnabled { get; private set; }
    public string? ExternalDeviceId { get; set; }
    public Action<AdjustAttribution>? AttributionChangedDelegate { get; set; }
    public string? SceneName { get; set; }
    public string? DefaultTracker { get; set; }

    public void setLogLevel(AdjustLogLevel level) => LogLevel = level;

    public void disableSkanAttribution() => IsSkanAttributionEnabled = false;

    public void setPreinstallTrackingEnabled(bool enabled) => IsPreinstallTrackingEnabled = enabled;
}

/// <summary>Where the attribution library reports to.</summary>
public enum AdjustEnvironment
{
    Sandbox = 0,
    Production = 1,
}

/// <summary>How much the attribution library writes to the log.</summary>
public enum AdjustLogLevel
{
    Verbose = 1,
    Debug = 2,
    Info = 3,
    Warn = 4,
    Error = 5,
    Assert = 6,
    Suppress = 7,
}

/// <summary>An event that the attribution library counts, by its token.</summary>
public sealed record AdjustEvent(string EventToken);

/// <summary>The install-attribution library.</summary>
public interface IAdjustSdk
{
    void start(AdjustConfig config);

    void addSessionCallbackParameter(string key, string value);

    void trackEvent(AdjustEvent adjustEvent);

    void appWillOpenUrl(string url);

    /// <summary>Asks the system whether the game came pre-installed; throws where the system cannot tell.</summary>
    bool IsPreinstalledPAIPackage(string bundleId);
}
