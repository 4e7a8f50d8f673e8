/*
 * Turns a configuration into the live monitors and the ordered list of loggers that the tick
 * reads. InitializeModules first asks the Requires methods which monitors are needed and builds
 * those, then appends the enabled loggers, handing them the monitors they read. The order matters,
 * because loggers receive their monitors on construction. Results go into the caller's list and,
 * by reference, into the caller's subsystems struct, whose metadata flags later decide which
 * optional entries are reported.
 */
namespace Quorvane.Graphics.Vexil.Internal;

/// <summary>Builds exactly the monitors and loggers that a configuration switches on.</summary>
public sealed class VexilModuleFactory
{
    /// <summary>
    /// The slow-session monitor counts here too, because it is constructed with the timer. A new
    /// logger that reads the timer must be added to this condition, or it would be handed null.
    /// </summary>
    public static bool RequiresSegmentedFrameTimer(VexilConfig config) =>
        config.Subsystems.SlowSessionMonitor.Enabled
        || config.Loggers.SegmentedIdleTimeLogger.Enabled
        || config.Loggers.SegmentedOtherTimeLogger.Enabled
        || config.Loggers.SegmentedRenderTimeLogger.Enabled
        || config.Loggers.SegmentedUpdateTimeLogger.Enabled;

    public static bool RequiresSlowSessionMonitor(VexilConfig config) => config.Subsystems.SlowSessionMonitor.Enabled;

    /// <summary>
    /// These are the settings whose loggers read the Android monitor; a sample interval alone does
    /// not bring the monitor into being.
    /// </summary>
    public static bool RequiresAndroidMonitor(VexilConfig config) =>
        config.Loggers.BatteryTemperatureLogger.Enabled
        || config.Loggers.MemoryLowEventLogger.Enabled
        || config.Loggers.MemoryModerateEventLogger.Enabled
        || config.Loggers.MemoryCriticalEventLogger.Enabled
        || config.Loggers.MemoryBackgroundEventLogger.Enabled
        || config.Loggers.ThermalStatusLogger.Enabled;

    /// <summary>There is no such monitor on this platform.</summary>
    public static bool RequiresIOSMonitor(VexilConfig config) => false;

    public static bool RequiresNativeMemoryMonitor(VexilConfig config) => config.Loggers.NativeMemoryLogger.Enabled;

    /// <summary>
    /// Loggers are appended without clearing the list, so a second call with the same list would
    /// add them twice. The frame-rate cache must already be in the struct, otherwise this throws
    /// before anything is built.
    /// </summary>
    public void InitializeModules(VexilConfig config, List<IVexilLogger> loggers, ref VexilSubsystems subsystems)
    {
        var cache = subsystems.FrameRateCache ?? throw new InvalidOperationException("The frame-rate cache comes first.");
        if (RequiresSegmentedFrameTimer(config))
        {
            subsystems.SegmentedFrameTimer = new SegmentedFrameTimer();
        }

        // Must follow the timer's creation: the same setting that leads here also makes
        // RequiresSegmentedFrameTimer true, so the timer is not null.
        if (RequiresSlowSessionMonitor(config))
        {
            subsystems.SlowSessionMonitor = new SlowSessionMonitor(
                subsystems.SegmentedFrameTimer!, config.Subsystems.SlowSessionMonitor.SlowSessionInterval);
            subsystems.MetadataConfig.EmitSlowSessionPercentile = true;
        }

        if (RequiresAndroidMonitor(config))
        {
            subsystems.AndroidMonitor = VexilAndroidMonitor.Create(config.Subsystems.AndroidMonitor.SampleInterval);
        }

        if (RequiresNativeMemoryMonitor(config))
        {
            subsystems.NativeMemoryMonitor = new NativeMemoryMonitor(config.Subsystems.NativeMemoryMonitor.SampleInterval);
        }

        var settings = config.Loggers;
        // A monitor that is not running counts as absent: its loggers are left out and the memory
        // flags stay false, so those counts are missing from the metadata instead of reading zero.
        // The monitor itself stays in the struct.
        var android = subsystems.AndroidMonitor is { Running: true } running ? running : null;
        // Copied to a local because the lambdas below cannot capture a ref parameter.
        var timer = subsystems.SegmentedFrameTimer;
        // From here on, the order of the additions is the order in which the tick reads the
        // loggers. Markers remember statistics by a logger's place in this list, so it should stay
        // unchanged once ticking starts.
        if (settings.AllocatedMemoryLogger.Enabled)
        {
            loggers.Add(new AllocatedMemoryLogger());
        }

        if (settings.BatteryTemperatureLogger.Enabled && android is not null)
        {
            loggers.Add(new BatteryTemperatureLogger(android));
        }

        if (settings.FrameRateLogger.Enabled)
        {
            loggers.Add(new FrameRateLogger(cache, settings.FrameRateLogger.HistogramPrecision));
        }

        if (settings.FrameTimeLogger.Enabled)
        {
            loggers.Add(new FrameTimeLogger(cache, settings.FrameTimeLogger.HistogramPrecision));
        }

        if (android is not null)
        {
            // Each flag is true exactly when its logger was added, so the metadata reports a count
            // only for an event that is being logged.
            subsystems.MetadataConfig.EmitMemoryLowEventCount = AddMemoryEvent(settings.MemoryLowEventLogger, MemoryEventType.Low);
            subsystems.MetadataConfig.EmitMemoryModerateEventCount =
                AddMemoryEvent(settings.MemoryModerateEventLogger, MemoryEventType.Moderate);
            subsystems.MetadataConfig.EmitMemoryCriticalEventCount =
                AddMemoryEvent(settings.MemoryCriticalEventLogger, MemoryEventType.Critical);
            subsystems.MetadataConfig.EmitMemoryBackgroundEventCount =
                AddMemoryEvent(settings.MemoryBackgroundEventLogger, MemoryEventType.Background);
        }

        // The same setting decides whether the monitor was built above, so it is present here.
        if (settings.NativeMemoryLogger.Enabled)
        {
            loggers.Add(new NativeMemoryLogger(subsystems.NativeMemoryMonitor!));
        }

        if (settings.ReservedMemoryLogger.Enabled)
        {
            loggers.Add(new ReservedMemoryLogger());
        }

        // The lambda runs only if its logger is enabled, and any enabled segment has already
        // caused the timer to be built. With only the idle segment on, one logger is added and the
        // other three lambdas never run.
        AddSegment(settings.SegmentedIdleTimeLogger, (precision, share) => new SegmentedIdleTimeLogger(cache, precision, timer!, share));
        AddSegment(settings.SegmentedOtherTimeLogger, (precision, share) => new SegmentedOtherTimeLogger(cache, precision, timer!, share));
        AddSegment(
            settings.SegmentedRenderTimeLogger, (precision, share) => new SegmentedRenderTimeLogger(cache, precision, timer!, share));
        AddSegment(
            settings.SegmentedUpdateTimeLogger, (precision, share) => new SegmentedUpdateTimeLogger(cache, precision, timer!, share));
        if (settings.ThermalStatusLogger.Enabled && android is not null)
        {
            loggers.Add(new ThermalStatusLogger(android));
        }

        if (settings.TotalGCLogger.Enabled)
        {
            loggers.Add(new TotalGCLogger());
        }

        // Called only inside the check for a running monitor, which is what makes the non-null use
        // of it valid. The result is returned because a local function cannot write to the ref
        // parameter.
        bool AddMemoryEvent(LoggerData logger, MemoryEventType type)
        {
            if (logger.Enabled)
            {
                loggers.Add(new AndroidMemoryEventLogger(android!, type));
            }

            return logger.Enabled;
        }

        void AddSegment(LoggerData logger, Func<int, float, IVexilLogger> create)
        {
            if (logger.Enabled)
            {
                loggers.Add(create(logger.HistogramPrecision, logger.FrameTimeTargetPercentage));
            }
        }
    }
}
