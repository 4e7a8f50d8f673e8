using Catalog.Technicalperformance;
using Kelbrine.Config;
using Kelbrine.Foundation;
using Quorvane.Graphics.Vexil;
using Quorvane.Platform.Basics;

namespace Kelbrine.Economy;

/// <summary>
/// Measures the frames of each level and each episode scene, and sends one summary for each such stretch when the next
/// begins. The configuration scope <see cref="Scope.Vexil"/> switches it on and sets up what is measured. The last
/// stretch before the game closes is never sent.
/// </summary>
public static class VexilBenchmarkManager
{
    public const string NoContext = "None";
    public const string DeviceModelKey = "device_model";

    private const string UninitializedSceneName = "uninitializedSceneName";

    private static readonly IKelbrineLogger Logger = KelbrineLogger.GetLogger("VexilBenchmarkManager");

    private static bool _isEnabled;
    private static bool _isBenchmarking;
    private static string _currentMarkerName = UninitializedSceneName;
    private static IConfigurationManager? _configurationManager;
    private static IDisposable? _configurationChanges;
    private static VexilDebugStreamer? _debugStreamer;

    static VexilBenchmarkManager() => Runtime.Stopped += () =>
    {
        (_isEnabled, _isBenchmarking, _currentMarkerName) = (false, false, UninitializedSceneName);
        (_configurationManager, _configurationChanges, _debugStreamer) = (null, null, null);
    };

    public static bool IsEnabled => _isEnabled;

    public static bool IsBenchmarking => _isBenchmarking;

    public static string CurrentMarkerName => _currentMarkerName;

    /// <summary>From now on the manager follows each new configuration of the scope.</summary>
    public static void Inject(IConfigurationManager configurationManager)
    {
        _configurationManager = configurationManager;
        _configurationChanges?.Dispose();
        _configurationChanges = Broker.Subscribe<ConfigurationsChanged>(OnConfigurationsChanged);
    }

    public static void OnConfigurationsChanged(ConfigurationsChanged message)
    {
        if (message.ScopesChanged.Contains(Scope.Vexil) && _configurationManager is { } configuration)
        {
            Initialize(configuration.Get<VexilConfig>(Scope.Vexil));
        }
    }

    /// <summary>The library takes only the first configuration; the switch follows every one.</summary>
    public static void Initialize(VexilConfig config)
    {
        _isEnabled = config.Enabled;
        try
        {
            Vexil.Configure(config);
        }
        catch (Exception error)
        {
            Logger.Warn($"Could not initialize Vexil due to:  {error.Message}");
        }

        if (Host.IsDebug && _isEnabled && Vexil.IsConfigured)
        {
            ShowDebugStreamer();
        }
    }

    /// <summary>The readings, live, over the top left of the screen and above everything but the system's dialogs.</summary>
    public static VexilDebugStreamer ShowDebugStreamer() => _debugStreamer.IsAlive()
        ? _debugStreamer
        : _debugStreamer = Stage.Keep(new UiCanvas("Telemetry") { SortingLayer = DrawLayer.System, SortingOrder = -1 })
            .Add(new VexilDebugStreamer());

    /// <summary>Ends and reports the stretch that runs, and starts one under the name.</summary>
    public static void Run(string contextOrSceneName)
    {
        if (!_isEnabled || contextOrSceneName == NoContext)
        {
            return;
        }

        CheckForBenchmarkInProgress();
        _isBenchmarking = true;
        Vexil.StartMarker(contextOrSceneName);
        _currentMarkerName = contextOrSceneName;
    }

    public static void Stop()
    {
        if (_isBenchmarking)
        {
            _isBenchmarking = false;
            Vexil.StopMarker(_currentMarkerName);
            SendVexilAnalytics();
        }
    }

    public static void CheckForBenchmarkInProgress()
    {
        if (_isBenchmarking)
        {
            Stop();
        }
    }

    /// <summary>
    /// A summary that cannot be built, because the library never took a configuration or two markers came to the same key,
    /// is dropped with a warning rather than failing the level or the scene that starts next.
    /// </summary>
    public static void SendVexilAnalytics()
    {
        TrackingSummary summary = new();
        try
        {
            summary.Markers.Add(Vexil.GetPellionFormattedData());
            summary.Metadata.Add(Vexil.GetPellionFormattedMetadata(false, null, null));
            summary.Metadata[DeviceModelKey] = DeviceSpecs.GetDeviceModel();
        }
        catch (Exception error) when (error is InvalidOperationException or ArgumentException)
        {
            Logger.Warn($"Could not summarise the benchmark of {_currentMarkerName}: {error.Message}");
            Vexil.ClearData(true);
            return;
        }

        AnalyticsManager.SendBenchmarkAction(summary);
        Vexil.ClearData(true);
    }
}
