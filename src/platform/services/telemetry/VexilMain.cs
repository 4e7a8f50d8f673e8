using Google.Protobuf.Collections;

namespace Quorvane.Graphics.Vexil.Internal;

/// <summary>The engine's target frame rate, as it was at the start of this frame's tick.</summary>
public sealed class FrameRateCache
{
    public int CachedTargetFramerate;

    public void Update() => CachedTargetFramerate = Application.TargetFrameRate;
}

/// <summary>Which optional entries the metadata carries.</summary>
public struct VexilMetadataConfig
{
    public bool EmitSlowSessionPercentile;
    public bool EmitMemoryLowEventCount;
    public bool EmitMemoryModerateEventCount;
    public bool EmitMemoryCriticalEventCount;
    public bool EmitMemoryBackgroundEventCount;
}

/// <summary>The monitors and helpers that the configuration asked for; each is null when it did not.</summary>
public struct VexilSubsystems
{
    public SegmentedFrameTimer? SegmentedFrameTimer;
    public SlowSessionMonitor? SlowSessionMonitor;
    public VexilAndroidMonitor? AndroidMonitor;

    /// <summary>Never set on this platform.</summary>
    public object? iOSMonitor;

    public NativeMemoryMonitor? NativeMemoryMonitor;
    public FrameRateCache? FrameRateCache;
    public VexilFormatter? VexilFormatter;
    public VexilMetadataConfig MetadataConfig;
}

/// <summary>One named stretch of measurement, with a statistics object for every logger that gave it a value.</summary>
public sealed class Marker
{
    // A logger is the one object that it is, so it is found by its place in memory rather than through its own methods.
    private readonly Dictionary<IVexilLogger, IVexilStats> _metricsByLogger = new(ReferenceEqualityComparer.Instance);
    private readonly List<IVexilLogger> _loggerOrder = [];
    private readonly Dictionary<IVexilLogger, IVexilStats> _prepared = new(ReferenceEqualityComparer.Instance);

    // The statistics that the tick last found for a logger, at that logger's place in its list, so that each frame's values
    // reach theirs without a lookup.
    private (IVexilLogger? Logger, IVexilStats? Stats)[] _byPlace = [];
    private int _warmUpFrameCounter;

    /// <summary>The statistics in the order in which their loggers first delivered a value.</summary>
    public IEnumerable<(IVexilLogger Logger, IVexilStats Stats)> Metrics =>
        _loggerOrder.Select(logger => (logger, _metricsByLogger[logger]));

    public int WarmUpFrameCounter => _warmUpFrameCounter;

    /// <summary>The number of values, of any logger, to drop before recording.</summary>
    public void SetWarmUp(int discardedFrames) => _warmUpFrameCounter = discardedFrames;

    public void ProcessValue(IVexilLogger logger, float value)
    {
        if (IsRecorded(value))
        {
            StatsOf(logger).AddMeasurement(value);
        }
    }

    /// <summary>The same, for the logger at a place in a list that does not change from frame to frame.</summary>
    internal void ProcessValue(int place, IVexilLogger logger, float value)
    {
        if (!IsRecorded(value))
        {
            return;
        }

        if (place >= _byPlace.Length)
        {
            Array.Resize(ref _byPlace, place + 1);
        }

        ref var slot = ref _byPlace[place];
        if (!ReferenceEquals(slot.Logger, logger))
        {
            slot = (logger, StatsOf(logger));
        }

        slot.Stats!.AddMeasurement(value);
    }

    private bool IsRecorded(float value)
    {
        if (!float.IsFinite(value))
        {
            return false;
        }

        if (_warmUpFrameCounter >= 1)
        {
            _warmUpFrameCounter--;
            return false;
        }

        return true;
    }

    private IVexilStats StatsOf(IVexilLogger logger)
    {
        if (!_metricsByLogger.TryGetValue(logger, out var stats))
        {
            stats = _prepared.Remove(logger, out var prepared) ? prepared : logger.CreateVexilStatsObject();
            _metricsByLogger[logger] = stats;
            _loggerOrder.Add(logger);
        }

        return stats;
    }

    /// <summary>
    /// Makes the statistics of loggers that have not delivered a value yet ahead of time, when the marker starts, so that
    /// the frame in which their first value comes makes nothing. They join the marker only with that value.
    /// </summary>
    public void Prepare(IReadOnlyList<IVexilLogger> loggers)
    {
        _metricsByLogger.EnsureCapacity(loggers.Count);
        _loggerOrder.Capacity = Math.Max(_loggerOrder.Capacity, loggers.Count);
        foreach (var logger in loggers)
        {
            if (!_metricsByLogger.ContainsKey(logger) && !_prepared.ContainsKey(logger))
            {
                _prepared[logger] = logger.CreateVexilStatsObject();
            }
        }
    }

    public void ClearData()
    {
        foreach (var stats in _metricsByLogger.Values)
        {
            stats.ClearData();
        }
    }
}

/// <summary>The library's state: its loggers, monitors, markers and streamers, and the tick that feeds them.</summary>
public sealed class VexilMain
{
    private readonly List<IVexilStreamer> _streamers = [];
    private readonly List<IVexilLogger> _loggers = [];
    private readonly List<string> _activeMarkers = [];

    // The active markers themselves, in the same order, so that a frame's values reach them without looking up their names.
    private readonly List<Marker> _running = [];
    private readonly OrderedDictionary<string, Marker> _markers = [];
    private readonly VexilModuleFactory _moduleFactory = new();
    private VexilSubsystems _subsystems;
    private int _warmUpFrames;

    public bool IsConfigured { get; private set; }

    internal IReadOnlyList<IVexilLogger> Loggers => _loggers;

    internal IReadOnlyList<string> ActiveMarkers => _activeMarkers;

    internal IReadOnlyDictionary<string, Marker> Markers => _markers;

    internal VexilSubsystems Subsystems => _subsystems;

    public void Configure(VexilConfig config)
    {
        if (IsConfigured)
        {
            return;
        }

        _warmUpFrames = config.WarmUpFrames;
        _subsystems.FrameRateCache = new FrameRateCache();
        _subsystems.VexilFormatter = new VexilFormatter(config.MinimumSamples);
        _moduleFactory.InitializeModules(config, _loggers, ref _subsystems);
        Application.FocusChanged += OnFocusChanged;
        RegisterPlayerLoopSystem();
        IsConfigured = true;
    }

    public void StartMarker(string markerName)
    {
        if (string.IsNullOrEmpty(markerName) || _activeMarkers.Contains(markerName))
        {
            return;
        }

        _activeMarkers.Add(markerName);
        if (!_markers.TryGetValue(markerName, out var marker))
        {
            _markers[markerName] = marker = new Marker();
        }

        _running.Add(marker);

        marker.SetWarmUp(_warmUpFrames);
        marker.Prepare(_loggers);
        foreach (var streamer in _streamers)
        {
            streamer.StartMarker(markerName);
        }
    }

    /// <summary>The streamers hear of it whether or not the marker ran. The marker keeps its statistics.</summary>
    public void StopMarker(string markerName)
    {
        if (_activeMarkers.IndexOf(markerName) is >= 0 and var index)
        {
            _activeMarkers.RemoveAt(index);
            _running.RemoveAt(index);
        }

        foreach (var streamer in _streamers)
        {
            streamer.StopMarker(markerName);
        }
    }

    public void ClearData(bool stopAllMarkers)
    {
        while (stopAllMarkers && _activeMarkers.Count > 0)
        {
            StopMarker(_activeMarkers[0]);
        }

        foreach (var marker in _markers.Values)
        {
            marker.ClearData();
        }
    }

    public MapField<string, string> GetPellionFormattedData() => Formatter.GetPellionFormattedData(_markers);

    public MapField<string, string> GetPellionFormattedMetadata(
        bool usingNonStandardQuality, string? overrideQuality, string? overrideTargetFramerate)
    {
        var flags = _subsystems.MetadataConfig;
        var android = _subsystems.AndroidMonitor;
        float? slowSessionPercentile = flags.EmitSlowSessionPercentile ? _subsystems.SlowSessionMonitor?.GetSlowSessionPercentile() : null;
        var counters = new VexilMemoryEventCounters(
            flags.EmitMemoryLowEventCount ? android?.MemoryRunningLowEventCount : null,
            flags.EmitMemoryModerateEventCount ? android?.MemoryRunningModerateEventCount : null,
            flags.EmitMemoryCriticalEventCount ? android?.MemoryRunningCriticalEventCount : null,
            flags.EmitMemoryBackgroundEventCount ? android?.MemoryBackgroundEventCount : null);
        return Formatter.GetPellionFormattedMetadata(
            usingNonStandardQuality, overrideQuality, overrideTargetFramerate, slowSessionPercentile, counters);
    }

    /// <summary>Whether focus comes or goes, every marker drops its next values again.</summary>
    public void OnFocusChanged(bool focused)
    {
        foreach (var marker in _markers.Values)
        {
            marker.SetWarmUp(_warmUpFrames);
        }
    }

    public void RegisterPlayerLoopSystem()
    {
        var loop = PlayerLoop.GetCurrentPlayerLoop();
        loop = PlayerLoopHelper.InsertPlayerLoopSystemsInto<FramePhase.EarlyUpdate>(
            loop, [new(new PlayerLoopSystem(typeof(VexilUpdater), Tick), PlayerLoopInsertionPoint.Beginning)]);
        PlayerLoop.SetPlayerLoop(loop);
    }

    public void Tick()
    {
        if (!IsConfigured)
        {
            return;
        }

        _subsystems.FrameRateCache!.Update();
        _subsystems.NativeMemoryMonitor?.Update();
        _subsystems.AndroidMonitor?.Update();
        _subsystems.SlowSessionMonitor?.Update();
        foreach (var streamer in _streamers)
        {
            streamer.PreVexilTick();
        }

        for (var place = 0; place < _loggers.Count; place++)
        {
            var logger = _loggers[place];
            var value = logger.LogFrame();
            foreach (var marker in _running)
            {
                marker.ProcessValue(place, logger, value);
            }

            foreach (var streamer in _streamers)
            {
                streamer.AddFloat(logger, value);
            }
        }

        foreach (var streamer in _streamers)
        {
            streamer.PostVexilTick();
        }
    }

    internal void AddStreamer(IVexilStreamer streamer)
    {
        if (!_streamers.Contains(streamer))
        {
            _streamers.Add(streamer);
        }
    }

    internal void RemoveStreamer(IVexilStreamer streamer) => _streamers.Remove(streamer);

    private VexilFormatter Formatter =>
        _subsystems.VexilFormatter ?? throw new InvalidOperationException("Vexil is not configured.");

    /// <summary>The tag of the tick's system in the frame loop.</summary>
    public sealed class VexilUpdater;
}
