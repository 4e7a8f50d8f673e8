using Quorvane.Platform.Native;

namespace Quorvane.Platform.Services;

/// <summary>A manufacturer that ships phones with the game pre-installed.</summary>
public enum AndroidManufacturer
{
    Xiaomi = 0,
}

/// <summary>The tracker that an install pre-installed by one manufacturer is counted under.</summary>
public readonly record struct PreInstallTrackerData(string Manufacturer, string Tracker);

/// <summary>Options of the install-attribution service.</summary>
public sealed class AdjustOptions
{
    public string Token { get; set; } = "";
    public PreInstallTrackerData[]? PreInstallTrackers { get; set; }
    public IQuorvanePlatformOptions? Options { get; set; }
    public Action<IAdjust>? Initialized { get; set; }
}

/// <summary>The attribution settings as they are authored; only the Android token is read.</summary>
public sealed class AdjustOptionsAsset
{
    public string IosToken { get; set; } = "";
    public string AndroidToken { get; set; } = "";
    public List<PreInstallTrackerData> PreInstallTrackers { get; set; } = [];

    public AdjustOptions ToAdjustOptions() => new() { Token = AndroidToken, PreInstallTrackers = [.. PreInstallTrackers] };
}

/// <summary>Install attribution: it starts once the tracking-transparency status is known.</summary>
public interface IAdjust
{
    AdjustLogLevel AdjustOwnLogLevel { get; }

    void LogEvent(AdjustEvent adjustEvent);

    void LogEvent(string eventToken);

    void AppWillOpen(string url);
}

/// <summary>Tells whether the game came pre-installed on the device.</summary>
public interface IAndroidPreInstallValidator
{
    bool IsPreInstall { get; }
}

/// <summary>Asks the system of a Xiaomi phone; any failure counts as no pre-install.</summary>
public sealed class XiaomiValidator(IAdjustSdk sdk, string bundleId) : IAndroidPreInstallValidator
{
    public bool IsPreInstall
    {
        get
        {
            try
            {
                return sdk.IsPreinstalledPAIPackage(bundleId);
            }
            catch (Exception error)
            {
                Log.Info("Failed to determine if it is a Xiaomi preinstall. Exception: " + error.StackTrace);
                return false;
            }
        }
    }
}

/// <inheritdoc cref="IAdjust"/>
internal sealed class Adjust : IAdjust
{
    private const string Tag = "[Adjust] ";

    private readonly IPlatformLogger _logger;
    private readonly IAdjustSdk _sdk;

    public Adjust(
        AdjustOptions options,
        IPlatformIdentification identification,
        ITrackingTransparency tracking,
        IPlatformLogger logger,
        IPlatformThreading threading,
        IAdjustSdk sdk)
    {
        (_logger, _sdk) = (logger, sdk);
        var started = false;
        tracking.OnStatusResolved += _ =>
        {
            if (!started)
            {
                started = true;
                Initialize(options, identification, threading);
            }
        };
    }

    public AdjustLogLevel AdjustOwnLogLevel { get; private set; }

    /// <summary>Kept for the platform's own use; the library's own level is <see cref="AdjustOwnLogLevel"/>.</summary>
    public PlatformLogLevel LogLevel { get; set; }

    public bool IsInitialized { get; private set; }

    public void LogEvent(AdjustEvent adjustEvent)
    {
        if (Ready("LogEvent"))
        {
            _sdk.trackEvent(adjustEvent);
        }
    }

    public void LogEvent(string eventToken) => LogEvent(new AdjustEvent(eventToken));

    public void AppWillOpen(string url)
    {
        if (Ready("AppWillOpen"))
        {
            _sdk.appWillOpenUrl(url);
        }
    }

    private bool Ready(string call)
    {
        if (!IsInitialized)
        {
            _logger.LogWarning($"{Tag}'{call}' was called while service was not yet initialized.");
        }

        return IsInitialized;
    }

    private void Initialize(AdjustOptions options, IPlatformIdentification identification, IPlatformThreading threading)
    {
        AdjustOwnLogLevel = AdjustLogLevel.Suppress;
        var config = new AdjustConfig(options.Token, AdjustEnvironment.Production) { ExternalDeviceId = identification.DeviceId };
        config.setLogLevel(AdjustLogLevel.Suppress);
        config.disableSkanAttribution();
        config.setPreinstallTrackingEnabled(true);
        AdjustDelegate.Initialize(config, threading);
        if (new XiaomiValidator(_sdk, identification.BundleId).IsPreInstall)
        {
            _logger.LogDebug($"{Tag}Adding tracker for xiaomi preinstall");
            SetPreInstallTracker(options, config, AndroidManufacturer.Xiaomi.ToString());
        }

        _sdk.addSessionCallbackParameter("fiu", identification.DeviceId);
        _sdk.start(config);
        _logger.LogDebug($"{Tag}Service initialized");
        IsInitialized = true;
        options.Initialized?.Invoke(this);
    }

    private void SetPreInstallTracker(AdjustOptions options, AdjustConfig config, string manufacturer)
    {
        var tracker = options.PreInstallTrackers?
            .FirstOrDefault(data => string.Equals(data.Manufacturer, manufacturer, StringComparison.OrdinalIgnoreCase))
            .Tracker ?? "";
        if (tracker.Length == 0)
        {
            _logger.WithField("manufacturer", manufacturer).LogWarning($"{Tag}No preinstall tracker found for manufacturer");
            return;
        }

        _logger.WithFields(new Dictionary<string, object?> { ["tracker"] = tracker, ["manufacturer"] = manufacturer })
            .LogDebug($"{Tag}Setting default tracker");
        config.DefaultTracker = tracker;
    }
}

/// <summary>Passes on the attributions that the library reports, to whoever listens, across the whole process.</summary>
public sealed class AdjustDelegate : Node
{
    private static AdjustDelegate? _instance;

    // The node belongs to one run of the engine; the next run, or a restart's new platform, makes its own.
    static AdjustDelegate() => Runtime.Stopped += () => _instance = null;

    private AdjustDelegate() : base(nameof(AdjustDelegate))
    {
    }

    public static event Action<AdjustAttribution>? AttributionChangedDelegate;

    public static void Initialize(AdjustConfig config, IPlatformThreading threading)
    {
        // Every configuration gets the callback, also one made after the node exists, or its attributions would be lost.
        config.AttributionChangedDelegate = CallAttributionChanged;
        config.SceneName = "Adjust";
        if (_instance is not null)
        {
            return;
        }

        threading.Dispatch(() =>
        {
            _instance = new AdjustDelegate { Name = "Adjust" };
            Stage.Keep(_instance);
        }).Forget();
    }

    public static void CallAttributionChanged(AdjustAttribution attribution) => AttributionChangedDelegate?.Invoke(attribution);

    public static void ClearDelegates() => AttributionChangedDelegate = null;

    public static void Reset()
    {
        if (_instance is not null && Stage.Root.Children.FirstOrDefault(child => child.Name == "Adjust") is { } found)
        {
            found.DestroyNow();
        }

        _instance = null;
    }
}
