namespace Kelbrine.Config;

/// <summary>The settings of performance telemetry. By default nothing is measured.</summary>
public sealed class VexilConfig
{
    public bool Enabled { get; init; }
    public int WarmUpFrames { get; init; }
    public int MinimumSamples { get; init; }
    public LoggerConfigs Loggers { get; init; } = new();
    public SubsystemConfigs Subsystems { get; init; } = new();

    /// <summary>The settings of each measurement.</summary>
    public sealed class LoggerConfigs
    {
        public LoggerData AllocatedMemoryLogger { get; init; } = new();
        public LoggerData BatteryTemperatureLogger { get; init; } = new();
        public LoggerData FrameRateLogger { get; init; } = new();
        public LoggerData FrameTimeLogger { get; init; } = new();
        public LoggerData MemoryLowEventLogger { get; init; } = new();
        public LoggerData MemoryModerateEventLogger { get; init; } = new();
        public LoggerData MemoryCriticalEventLogger { get; init; } = new();
        public LoggerData MemoryBackgroundEventLogger { get; init; } = new();
        public LoggerData NativeMemoryLogger { get; init; } = new();
        public LoggerData ReservedMemoryLogger { get; init; } = new();
        public LoggerData SegmentedIdleTimeLogger { get; init; } = new();
        public LoggerData SegmentedOtherTimeLogger { get; init; } = new();
        public LoggerData SegmentedRenderTimeLogger { get; init; } = new();
        public LoggerData SegmentedUpdateTimeLogger { get; init; } = new();
        public LoggerData ThermalStatusLogger { get; init; } = new();
        public LoggerData TotalGCLogger { get; init; } = new();
    }

    /// <summary>The settings of the monitors that the measurements read.</summary>
    public sealed class SubsystemConfigs
    {
        public SubsystemData NativeMemoryMonitor { get; init; } = new();
        public SubsystemData AndroidMonitor { get; init; } = new();
        public SlowSessionData SlowSessionMonitor { get; init; } = new();
    }

    /// <summary>Whether one measurement is taken, and how finely.</summary>
    public sealed record LoggerData(bool Enabled = false, int HistogramPrecision = 0, float FrameTimeTargetPercentage = 0);

    /// <summary>The seconds between two samples of a monitor.</summary>
    public sealed record SubsystemData(float SampleInterval = 0);

    /// <summary>From how many seconds on a frame counts as slow.</summary>
    public sealed record SlowSessionData(bool Enabled = false, float SlowSessionInterval = 0);
}
