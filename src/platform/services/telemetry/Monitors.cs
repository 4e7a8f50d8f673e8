using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Text.RegularExpressions;
using Microsoft.Win32.SafeHandles;

namespace Quorvane.Graphics.Vexil.Internal;

/// <summary>
/// Cuts every frame into update, render, other and idle time, from callbacks that it places in the frame loop. Every
/// time is measured from the end of the last time-update phase, in which the engine waits for the frame to be shown.
/// </summary>
public sealed class SegmentedFrameTimer
{
    private readonly Stopwatch _stopwatch = new();
    private double _initializationTime;
    private double _endUpdateTimer;
    private double _beginRenderTime;
    private double _endRenderTime;

    public SegmentedFrameTimer()
    {
        var loop = PlayerLoop.GetCurrentPlayerLoop();
        loop = PlayerLoopHelper.InsertPlayerLoopSystemsInto<FramePhase.TimeUpdate>(loop,
        [
            new(new PlayerLoopSystem(typeof(VexilStartOfFrameTimer), OnBeginTimeUpdate), PlayerLoopInsertionPoint.Beginning),
            new(new PlayerLoopSystem(typeof(VexilInitializationTimer), OnEndTimeUpdate), PlayerLoopInsertionPoint.End),
        ]);
        loop = PlayerLoopHelper.InsertPlayerLoopSystemsInto<FramePhase.EarlyUpdate>(
            loop, [new(new PlayerLoopSystem(typeof(VexilEarlyUpdateTimer), OnEndInitialization), PlayerLoopInsertionPoint.Beginning)]);
        loop = PlayerLoopHelper.InsertPlayerLoopSystemsInto<FramePhase.PostLateUpdate>(loop,
        [
            new(
                new PlayerLoopSystem(typeof(VexilRenderBeginTimer), OnBeginFrameRendering),
                PlayerLoopInsertionPoint.BeforeReference,
                typeof(FramePhase.FinishFrameRendering)),
            new(
                new PlayerLoopSystem(typeof(VexilRenderEndTimer), OnEndFrameRendering),
                PlayerLoopInsertionPoint.AfterReference,
                typeof(FramePhase.FinishFrameRendering)),
            new(new PlayerLoopSystem(typeof(VexilEndOfFrameTimer), OnEndPostLateUpdate), PlayerLoopInsertionPoint.End),
        ]);
        PlayerLoop.SetPlayerLoop(loop);
    }

    public double LastUpdateInterval { get; private set; } = double.NaN;

    public double LastRenderInterval { get; private set; } = double.NaN;

    public double LastOtherInterval { get; private set; } = double.NaN;

    public double LastTotalCPUInterval { get; private set; } = double.NaN;

    public double LastFrameRoundtripInterval { get; private set; } = double.NaN;

    /// <summary>Seconds since the stopwatch last restarted.</summary>
    public double CurrentTime => _stopwatch.Elapsed.TotalSeconds;

    public void ResetTimer() => _stopwatch.Restart();

    internal void OnBeginTimeUpdate()
    {
        var t = CurrentTime;
        LastTotalCPUInterval = t;
        LastOtherInterval = t - _endRenderTime + _initializationTime;
    }

    internal void OnEndTimeUpdate()
    {
        LastFrameRoundtripInterval = CurrentTime;
        _stopwatch.Restart();
    }

    internal void OnEndInitialization() => _initializationTime = CurrentTime;

    internal void OnBeginFrameRendering() => _endUpdateTimer = _beginRenderTime = CurrentTime;

    internal void OnEndFrameRendering() => _endRenderTime = CurrentTime;

    internal void OnEndPostLateUpdate()
    {
        LastUpdateInterval = _endUpdateTimer - _initializationTime;
        LastRenderInterval = _endRenderTime - _beginRenderTime;
    }

    public sealed class VexilStartOfFrameTimer;

    public sealed class VexilInitializationTimer;

    public sealed class VexilEarlyUpdateTimer;

    public sealed class VexilRenderBeginTimer;

    public sealed class VexilRenderEndTimer;

    public sealed class VexilEndOfFrameTimer;
}

/// <summary>Counts the frames whose round trip took longer than a threshold, since the library was configured.</summary>
public sealed class SlowSessionMonitor(SegmentedFrameTimer segmentedFrameTimer, float slowSessionThreshold)
{
    private int _sampleCount;
    private int _slowSessionFrameCount;

    public void Update()
    {
        var roundtrip = segmentedFrameTimer.LastFrameRoundtripInterval;
        if (double.IsFinite(roundtrip))
        {
            _sampleCount++;
            _slowSessionFrameCount += roundtrip > slowSessionThreshold ? 1 : 0;
        }
    }

    /// <summary>The share of slow frames; NaN before the first.</summary>
    public float GetSlowSessionPercentile() => (float)_slowSessionFrameCount / _sampleCount;
}

/// <summary>What the device's side of the telemetry offers: its current activity, and calls into its classes.</summary>
public interface IVexilJavaBridge
{
    /// <summary>Throws where there is no activity.</summary>
    object GetCurrentActivity();

    /// <summary>Calls a static method of a class on the device's side; throws when there is no such class.</summary>
    object CallStatic(string className, string method, params object[] arguments);

    /// <summary>Calls a method that gives an array of floats, or none.</summary>
    float[]? CallFloatArray(object instance, string method);

    void Release(object reference);
}

/// <summary>
/// Polls the device's own monitor for battery temperature, thermal status and counts of memory warnings. Where there is
/// no such monitor, as on a computer, it does not run, and the loggers that read it are not made.
/// </summary>
public sealed class VexilAndroidMonitor
{
    public const string ThermalClass = "com.quorvanelabs.graphics.vexilv2.VexilAndroidMonitorThermal";
    public const string PlainClass = "com.quorvanelabs.graphics.vexilv2.VexilAndroidMonitor";

    private const float ShortestInterval = 5;
    private const int MetricCount = 6;
    private const int LastVersionWithoutThermal = 9;

    private readonly float[] _latestMetrics = [float.NaN, float.NaN, float.NaN, float.NaN, float.NaN, float.NaN];
    private readonly float _sampleInterval;
    private readonly IVexilJavaBridge? _bridge;
    private object? _javaMonitor;
    private double _nextUpdate;

    private VexilAndroidMonitor(float sampleInterval, IVexilJavaBridge? bridge) =>
        (_sampleInterval, _bridge) = (Math.Max(sampleInterval, ShortestInterval), bridge);

    /// <summary>The device's side, where there is one. A computer has none.</summary>
    public static IVexilJavaBridge? JavaBridge { get; set; }

    public bool Running => _javaMonitor is not null;

    public float BatteryTemperature => _latestMetrics[0];

    public float ThermalStatus => _latestMetrics[1];

    public float MemoryRunningLowEventCount => _latestMetrics[2];

    public float MemoryRunningModerateEventCount => _latestMetrics[3];

    public float MemoryRunningCriticalEventCount => _latestMetrics[4];

    public float MemoryBackgroundEventCount => _latestMetrics[5];

    /// <summary>A monitor that could not start is still returned, and does not run.</summary>
    public static VexilAndroidMonitor Create(float sampleInterval, IVexilJavaBridge? bridge, string operatingSystem)
    {
        var monitor = new VexilAndroidMonitor(sampleInterval, bridge);
        try
        {
            monitor.Start(operatingSystem);
        }
        catch (Exception error)
        {
            Log.Info($"[Vexil] The device monitor does not run: {error.Message}");
            monitor.Disable();
        }

        return monitor;
    }

    public static VexilAndroidMonitor Create(float sampleInterval) =>
        Create(sampleInterval, JavaBridge, RuntimeInformation.OSDescription);

    /// <summary>The first run of digits in the system's description.</summary>
    public static int MajorVersion(string operatingSystem) =>
        Regex.Match(operatingSystem, "[0-9]+") is { Success: true } digits
            ? int.Parse(digits.Value, System.Globalization.CultureInfo.InvariantCulture)
            : throw new FormatException($"The system \"{operatingSystem}\" names no version.");

    public float GetMemoryEventCount(MemoryEventType type) => _latestMetrics[(int)type];

    public void Update()
    {
        if (Time.Unscaled <= _nextUpdate || _javaMonitor is null)
        {
            return;
        }

        _nextUpdate = Time.Unscaled + _sampleInterval;
        if (_bridge!.CallFloatArray(_javaMonitor, "getMetrics") is { Length: MetricCount } metrics)
        {
            metrics.CopyTo(_latestMetrics, 0);
        }
    }

    public void Disable()
    {
        if (_javaMonitor is not null)
        {
            _bridge?.Release(_javaMonitor);
        }

        _javaMonitor = null;
    }

    private void Start(string operatingSystem)
    {
        var bridge = _bridge ?? throw new PlatformNotSupportedException("This device has no Android activity.");
        var activity = bridge.GetCurrentActivity();
        try
        {
            var className = MajorVersion(operatingSystem) > LastVersionWithoutThermal ? ThermalClass : PlainClass;
            _javaMonitor = bridge.CallStatic(className, "createMonitor", activity);
        }
        finally
        {
            bridge.Release(activity);
        }
    }
}

/// <summary>Reads the process's resident and swapped memory, at most every few seconds.</summary>
public sealed class NativeMemoryMonitor(float sampleInterval)
{
    private const float ShortestInterval = 5;
    private const int KilobyteBytes = 1024;

    private readonly float _sampleInterval = Math.Max(sampleInterval, ShortestInterval);
    private double _nextTime;

    /// <summary>Bytes; 0 until the first reading, NaN after one that failed.</summary>
    public float LatestReading { get; private set; }

    public void Update()
    {
        if (Time.Unscaled > _nextTime)
        {
            var reading = (float)NativeMemoryReader.get_proc_vmrss_vmswap() * KilobyteBytes;
            LatestReading = reading > 0 ? reading : float.NaN;
            _nextTime = Time.Unscaled + _sampleInterval;
        }
    }
}

/// <summary>Reads the memory lines of the process's status file, where the system keeps one.</summary>
public static class NativeMemoryReader
{
    public const string StatusFile = "/proc/self/status";

    // The status file is a few hundred bytes a line at most; a line longer than this is read only as far as it goes.
    private const int LineBuffer = 2048;
    private const int FileBuffer = 16 * 1024;

    private static readonly byte[] Buffer = new byte[FileBuffer];
    private static SafeFileHandle? _status;

    /// <summary>
    /// The kilobytes of VmRSS and VmSwap together, or -1 when the file cannot be read. The file stays open and is read
    /// again from its start, which the system answers with fresh figures, so that a reading allocates nothing.
    /// </summary>
#pragma warning disable IDE1006 // The name is the one that the native library has always exported.
    public static long get_proc_vmrss_vmswap()
#pragma warning restore IDE1006
    {
        try
        {
            _status ??= File.OpenHandle(StatusFile);
            return Parse(Buffer.AsSpan(0, RandomAccess.Read(_status, Buffer, 0)));
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            _status?.Dispose();
            _status = null;
            return -1;
        }
    }

    /// <summary>The same reading of another file laid out like the status file.</summary>
    public static long ReadVmRssVmSwap(string path)
    {
        try
        {
            return Parse(File.ReadAllBytes(path));
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            return -1;
        }
    }

    private static long Parse(ReadOnlySpan<byte> file)
    {
        var (total, found) = (0L, 0);
        while (found <= 1 && !file.IsEmpty)
        {
            var end = file.IndexOf((byte)'\n');
            var line = end < 0 ? file : file[..end];
            file = end < 0 ? [] : file[(end + 1)..];
            line = line[..Math.Min(line.Length, LineBuffer - 1)];
            if ((line.StartsWith("VmRSS"u8) || line.StartsWith("VmSwap"u8)) && Digits(line[Math.Min(5, line.Length)..]) is { } kilobytes)
            {
                total += kilobytes;
                found++;
            }
        }

        return total;
    }

    private static long? Digits(ReadOnlySpan<byte> rest)
    {
        var start = rest.IndexOfAnyInRange((byte)'0', (byte)'9');
        if (start < 0)
        {
            return null;
        }

        var number = 0L;
        foreach (var digit in rest[start..])
        {
            if (digit is < (byte)'0' or > (byte)'9')
            {
                break;
            }

            number = (number * 10) + (digit - '0');
        }

        return number;
    }
}
