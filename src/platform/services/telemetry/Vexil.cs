using Google.Protobuf.Collections;
using Quorvane.Graphics.Vexil.Internal;

namespace Quorvane.Graphics.Vexil;

/// <summary>Takes one reading a frame.</summary>
public interface IVexilLogger
{
    float LogFrame();

    /// <summary>A new, empty statistics object of the kind that suits this logger's readings.</summary>
    IVexilStats CreateVexilStatsObject();

    /// <summary>Part of every key of the summary.</summary>
    string GetName();
}

/// <summary>Sums up the readings of one logger for one marker.</summary>
public interface IVexilStats
{
    void AddMeasurement(float measurement);

    int GetSampleAmount();

    void ClearData();

    /// <summary>Appends the named results to the caller's list.</summary>
    void PopulateStats(List<VexilStat> stats);
}

/// <summary>Follows the readings live, as they are taken.</summary>
public interface IVexilStreamer
{
    /// <summary>Every reading, NaN and infinite ones included.</summary>
    void AddFloat(IVexilLogger logger, float value);

    void StartMarker(string markerName);

    void StopMarker(string markerName);

    void PreVexilTick();

    void PostVexilTick();
}

/// <summary>
/// Performance telemetry: once configured it takes readings every frame and sums them up for each named marker that
/// runs. Everything happens on the main thread. The first configuration holds for the rest of the run.
/// </summary>
public static class Vexil
{
    static Vexil() => Runtime.Stopped += () => Main = new VexilMain();

    public static bool IsConfigured => Main.IsConfigured;

    internal static VexilMain Main { get; private set; } = new();

    /// <summary>Only the first call counts. A failure leaves the library unconfigured and reaches the caller.</summary>
    public static void Configure(VexilConfig config)
    {
        if (!Main.IsConfigured)
        {
            Main.Configure(config);
        }
    }

    public static void StartMarker(string markerName) => Main.StartMarker(markerName);

    public static void StopMarker(string markerName) => Main.StopMarker(markerName);

    /// <summary>The statistics of every marker, keyed by marker, logger and statistic. Needs a configured library.</summary>
    public static MapField<string, string> GetPellionFormattedData() => Main.GetPellionFormattedData();

    /// <summary>The device and the settings that the run had. Needs a configured library.</summary>
    public static MapField<string, string> GetPellionFormattedMetadata(
        bool usingNonStandardQuality, string? overrideQuality, string? overrideTargetFramerate) =>
        Main.GetPellionFormattedMetadata(usingNonStandardQuality, overrideQuality, overrideTargetFramerate);

    public static void ClearData(bool stopAllMarkers) => Main.ClearData(stopAllMarkers);

    /// <summary>From now on the streamer is told of every marker and reading.</summary>
    public static void AddStreamer(IVexilStreamer streamer) => Main.AddStreamer(streamer);

    public static void RemoveStreamer(IVexilStreamer streamer) => Main.RemoveStreamer(streamer);
}
