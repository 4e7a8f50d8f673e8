namespace Quorvane.Graphics.Vexil;

/// <summary>
/// The settings of performance telemetry, as the remote configuration names them. By default nothing is measured: the
/// library ticks, but no logger or monitor is made.
/// </summary>
public sealed class VexilConfig
{
    /// <summary>Read by callers only; the library itself never looks at it.</summary>
    public bool Enabled { get; set; }

    /// <summary>How many values a marker drops after it starts and after every change of focus, counted over all loggers.</summary>
    public int WarmUpFrames { get; set; }

    /// <summary>A statistic with fewer samples is left out of the summary.</summary>
    public int MinimumSamples { get; set; }

    public LoggerConfigs Loggers { get; set; } = new();

    public SubsystemConfigs Subsystems { get; set; } = new();
}

/// <summary>The settings of each measurement, in the order in which the loggers are made and read every frame.</summary>
public sealed class LoggerConfigs
{
    public LoggerData AllocatedMemoryLogger { get; set; } = new();
    public LoggerData BatteryTemperatureLogger { get; set; } = new();
    public LoggerData FrameRateLogger { get; set; } = new();
    public LoggerData FrameTimeLogger { get; set; } = new();
    public LoggerData MemoryLowEventLogger { get; set; } = new();
    public LoggerData MemoryModerateEventLogger { get; set; } = new();
    public LoggerData MemoryCriticalEventLogger { get; set; } = new();
    public LoggerData MemoryBackgroundEventLogger { get; set; } = new();
    public LoggerData NativeMemoryLogger { get; set; } = new();
    public LoggerData ReservedMemoryLogger { get; set; } = new();
    public LoggerData SegmentedIdleTimeLogger { get; set; } = new();
    public LoggerData SegmentedOtherTimeLogger { get; set; } = new();
    public LoggerData SegmentedRenderTimeLogger { get; set; } = new();
    public LoggerData SegmentedUpdateTimeLogger { get; set; } = new();
    public LoggerData ThermalStatusLogger { get; set; } = new();
    public LoggerData TotalGCLogger { get; set; } = new();
}

/// <summary>Whether one measurement is taken, and how finely.</summary>
public sealed class LoggerData
{
    public bool Enabled { get; set; }

    /// <summary>Histogram buckets per frame a second; below 1 counts as 1.</summary>
    public int HistogramPrecision { get; set; }

    /// <summary>For the segments of a frame: the share of the frame's budget that the segment may take, 1 for all of it.</summary>
    public float FrameTimeTargetPercentage { get; set; }
}

/// <summary>The settings of the monitors that some measurements read.</summary>
public sealed class SubsystemConfigs
{
    public SubsystemData NativeMemoryMonitor { get; set; } = new();
    public SubsystemData AndroidMonitor { get; set; } = new();
    public SlowSessionData SlowSessionMonitor { get; set; } = new();
}

/// <summary>The seconds between two samples of a monitor; less than 5 counts as 5.</summary>
public sealed class SubsystemData
{
    public float SampleInterval { get; set; }
}

/// <summary>Whether slow frames are counted, and from how many seconds on a frame is slow.</summary>
public sealed class SlowSessionData
{
    public bool Enabled { get; set; }
    public float SlowSessionInterval { get; set; }
}
