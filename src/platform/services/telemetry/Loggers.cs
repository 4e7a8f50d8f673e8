using Quorvane.Graphics.Vexil.Internal;

namespace Quorvane.Graphics.Vexil;

/// <summary>A logger named after its class, as the keys of the summary carry it.</summary>
public abstract class VexilLogger : IVexilLogger
{
    public abstract float LogFrame();

    public abstract IVexilStats CreateVexilStatsObject();

    public virtual string GetName() => GetType().Name;
}

/// <summary>A logger whose readings are summed up as average, minimum and maximum.</summary>
public abstract class DefaultStatsLogger : VexilLogger
{
    public override IVexilStats CreateVexilStatsObject() => new DefaultStats();
}

/// <summary>The bytes that the managed heap held after the last collection, fragmentation included.</summary>
public sealed class AllocatedMemoryLogger : DefaultStatsLogger
{
    public override float LogFrame() => HeapReading.HeapSizeBytes;
}

/// <summary>The bytes that the runtime had taken from the system for its heap at the last collection.</summary>
public sealed class ReservedMemoryLogger : DefaultStatsLogger
{
    public override float LogFrame() => HeapReading.TotalCommittedBytes;
}

/// <summary>
/// What the runtime tells of its heap, which describes the last collection. Asking for it makes an object, so it is asked
/// again only after another collection, and then on the thread pool: a frame that follows a collection set off by some
/// other thread allocates nothing for it, and reads the figures of the collection before until the new ones are in.
/// </summary>
internal sealed class HeapReading : IThreadPoolWorkItem
{
    private static readonly HeapReading Reader = new();
    private static int _collections = -1;
    private static int _reading;
    private static long _heapSizeBytes;
    private static long _totalCommittedBytes;

    public static long HeapSizeBytes
    {
        get
        {
            Refresh();
            return Interlocked.Read(ref _heapSizeBytes);
        }
    }

    public static long TotalCommittedBytes
    {
        get
        {
            Refresh();
            return Interlocked.Read(ref _totalCommittedBytes);
        }
    }

    public void Execute()
    {
        Read();
        Volatile.Write(ref _reading, 0);
    }

    private static void Refresh()
    {
        var collections = GC.CollectionCount(0);
        if (collections == _collections)
        {
            return;
        }

        if (Interlocked.Read(ref _heapSizeBytes) == 0)
        {
            // Until a collection has been read, the heap is read at once, so that no frame reports an empty heap: a reading
            // made before the first collection finds nothing, and the next collection is read here again.
            _collections = collections;
            Read();
            return;
        }

        if (Interlocked.Exchange(ref _reading, 1) == 1)
        {
            return;
        }

        _collections = collections;
        ThreadPool.UnsafeQueueUserWorkItem(Reader, preferLocal: false);
    }

    private static void Read()
    {
        var info = GC.GetGCMemoryInfo();
        Interlocked.Exchange(ref _heapSizeBytes, info.HeapSizeBytes);
        Interlocked.Exchange(ref _totalCommittedBytes, info.TotalCommittedBytes);
    }
}

/// <summary>The bytes of live objects as the collector last counted them, without forcing a collection.</summary>
public sealed class TotalGCLogger : DefaultStatsLogger
{
    public override float LogFrame() => GC.GetTotalMemory(forceFullCollection: false);
}

/// <summary>The process's resident and swapped memory, in bytes, as the native-memory monitor last read it.</summary>
public sealed class NativeMemoryLogger(NativeMemoryMonitor monitor) : DefaultStatsLogger
{
    public override float LogFrame() => monitor.LatestReading;
}

/// <summary>The battery's temperature, as the device's monitor reports it.</summary>
public sealed class BatteryTemperatureLogger(VexilAndroidMonitor monitor) : DefaultStatsLogger
{
    public override float LogFrame() => monitor.BatteryTemperature;
}

/// <summary>How hot the device runs, as the device's monitor reports it.</summary>
public sealed class ThermalStatusLogger(VexilAndroidMonitor monitor) : DefaultStatsLogger
{
    public override float LogFrame() => monitor.ThermalStatus;
}

/// <summary>The metric indices of the device's memory warnings.</summary>
public enum MemoryEventType
{
    Low = 2,
    Moderate = 3,
    Critical = 4,
    Background = 5,
}

/// <summary>How often the device warned of one level of memory pressure, as a count that only grows.</summary>
public sealed class AndroidMemoryEventLogger : VexilLogger
{
    private readonly VexilAndroidMonitor _monitor;
    private readonly MemoryEventType _eventType;
    private readonly string _name;

    public AndroidMemoryEventLogger(VexilAndroidMonitor monitor, MemoryEventType eventType)
    {
        _name = eventType switch
        {
            MemoryEventType.Low => "MemoryLowEventLogger",
            MemoryEventType.Moderate => "MemoryModerateEventLogger",
            MemoryEventType.Critical => "MemoryCriticalEventLogger",
            MemoryEventType.Background => "MemoryBackgroundEventLogger",
            _ => throw new ArgumentOutOfRangeException(nameof(eventType), eventType, "There is no such memory event."),
        };
        (_monitor, _eventType) = (monitor, eventType);
    }

    public override float LogFrame() => _monitor.GetMemoryEventCount(_eventType);

    public override IVexilStats CreateVexilStatsObject() => new DeltaStats();

    public override string GetName() => _name;
}

/// <summary>A logger of frames, read against the engine's target frame rate.</summary>
public abstract class FrameLogger(FrameRateCache frameRateCache, int histogramPrecision) : VexilLogger
{
    protected FrameRateCache FrameRateCache { get; } = frameRateCache;

    /// <summary>At least 1.</summary>
    protected int HistogramPrecision { get; } = histogramPrecision < 2 ? 1 : histogramPrecision;
}

/// <summary>Frames a second, from the length of the last frame.</summary>
public sealed class FrameRateLogger(FrameRateCache frameRateCache, int histogramPrecision) : FrameLogger(frameRateCache, histogramPrecision)
{
    public override float LogFrame() => 1 / Time.UnscaledDelta;

    public override IVexilStats CreateVexilStatsObject() => new FrameRateStats(FrameRateCache, HistogramPrecision);
}

/// <summary>The length of the last frame, in milliseconds.</summary>
public sealed class FrameTimeLogger(FrameRateCache frameRateCache, int histogramPrecision) : FrameLogger(frameRateCache, histogramPrecision)
{
    public override float LogFrame() => Time.UnscaledDelta * 1000;

    public override IVexilStats CreateVexilStatsObject() =>
        new FrameTimeStats(FrameRateCache, HistogramPrecision, frameTimeTargetPercentage: 1, higherIsBetter: false);
}

/// <summary>One segment of the frame before this one, in milliseconds, against its share of the frame's budget.</summary>
public abstract class SegmentedTimeLogger(
    FrameRateCache frameRateCache, int histogramPrecision, SegmentedFrameTimer segmentedFrameTimer, float frameTimeTargetPercentage)
    : FrameLogger(frameRateCache, histogramPrecision)
{
    protected SegmentedFrameTimer SegmentedFrameTimer { get; } = segmentedFrameTimer;

    /// <summary>Whether more of this segment is better, as it is of idle time.</summary>
    protected virtual bool HigherIsBetter => false;

    public override IVexilStats CreateVexilStatsObject() =>
        new FrameTimeStats(FrameRateCache, HistogramPrecision, frameTimeTargetPercentage, HigherIsBetter);
}

/// <summary>The time in which the frame waited to be shown.</summary>
public sealed class SegmentedIdleTimeLogger(FrameRateCache cache, int precision, SegmentedFrameTimer timer, float share)
    : SegmentedTimeLogger(cache, precision, timer, share)
{
    protected override bool HigherIsBetter => true;

    public override float LogFrame() =>
        (float)((SegmentedFrameTimer.LastFrameRoundtripInterval - SegmentedFrameTimer.LastTotalCPUInterval) * 1000);
}

/// <summary>What the frame did besides updating and drawing.</summary>
public sealed class SegmentedOtherTimeLogger(FrameRateCache cache, int precision, SegmentedFrameTimer timer, float share)
    : SegmentedTimeLogger(cache, precision, timer, share)
{
    public override float LogFrame() => (float)(SegmentedFrameTimer.LastOtherInterval * 1000);
}

/// <summary>The drawing of the frame.</summary>
public sealed class SegmentedRenderTimeLogger(FrameRateCache cache, int precision, SegmentedFrameTimer timer, float share)
    : SegmentedTimeLogger(cache, precision, timer, share)
{
    public override float LogFrame() => (float)(SegmentedFrameTimer.LastRenderInterval * 1000);
}

/// <summary>The game's work in the frame, from the early update to the drawing.</summary>
public sealed class SegmentedUpdateTimeLogger(FrameRateCache cache, int precision, SegmentedFrameTimer timer, float share)
    : SegmentedTimeLogger(cache, precision, timer, share)
{
    public override float LogFrame() => (float)(SegmentedFrameTimer.LastUpdateInterval * 1000);
}
