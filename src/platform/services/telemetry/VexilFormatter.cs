/*
 * Builds the string maps of a tracking summary, one from the markers' statistics and one from
 * device and run settings. For the data, each marker's loggers are walked, their statistics
 * gathered in a shared list, and each finite result stored under a key joined from marker, logger
 * and statistic. The metadata map has a fixed part and optional entries that the caller controls
 * by passing null. The key builder and the statistics list are reused between calls, so an
 * instance must not be used from two threads at once.
 */
using System.Globalization;
using System.Text;
using Google.Protobuf.Collections;

namespace Quorvane.Graphics.Vexil.Internal;

/// <summary>The device's memory-warning counts for the metadata; each is absent unless its logger was made.</summary>
public readonly record struct VexilMemoryEventCounters(float? Low, float? Moderate, float? Critical, float? Background);

/// <summary>Turns the markers' statistics and the run's settings into the two maps of a tracking summary.</summary>
public sealed class VexilFormatter(int minimumSampleAmount)
{
    private const int MegabyteKilobytes = 1024;

    /// <summary>
    /// The underscore separates the three parts of a key, so it may not survive inside a marker's
    /// name.
    /// </summary>
    private static readonly string[] PellionForbiddenChars = [" ", "_"];

    private readonly StringBuilder _pellionStringBuilder = new(256);
    private readonly List<VexilStat> _statBuffer = new(10);

    /// <summary>Fails as a whole when two markers come to the same key, such as "Level 1" and "Level_1".</summary>
    public MapField<string, string> GetPellionFormattedData(IReadOnlyDictionary<string, Marker> markers)
    {
        var data = new MapField<string, string>();
        // Stopped markers are included, since stopping one leaves it in the caller's dictionary.
        foreach (var (markerName, marker) in markers)
        {
            foreach (var (logger, stats) in marker.Metrics)
            {
                // With a minimum of 30, 29 samples are skipped and 30 are reported; this also
                // drops cleared statistics whenever the minimum is above zero.
                if (stats.GetSampleAmount() < minimumSampleAmount)
                {
                    continue;
                }

                var name = logger.GetName();
                // PopulateStats only appends, so without this the previous logger's results would
                // be repeated under this logger's name.
                _statBuffer.Clear();
                stats.PopulateStats(_statBuffer);
                foreach (var stat in _statBuffer)
                {
                    if (float.IsFinite(stat.Value))
                    {
                        data.Add(CreatePellionKey(markerName, name, stat.Name), FormatPellionValue(stat.Value));
                    }
                }
            }
        }

        return data;
    }

    public MapField<string, string> GetPellionFormattedMetadata(
        bool usingNonStandardSettings,
        string? overrideQuality,
        string? overrideTargetFramerate,
        float? slowSessionPercentile,
        VexilMemoryEventCounters counters)
    {
        var quality = string.IsNullOrEmpty(overrideQuality) ? Invariant(EngineQuality.Level) : overrideQuality;
        var fps = string.IsNullOrEmpty(overrideTargetFramerate) ? Invariant(Application.TargetFrameRate) : overrideTargetFramerate;
        // Whole megabytes only: the long divisions drop the remainder. The entry below turns them
        // back into bytes, and its float factor keeps 4096 MB, or 4294967296 bytes, from
        // overflowing an int.
        var systemMegabytes = (int)(GC.GetGCMemoryInfo().TotalAvailableMemoryBytes / MegabyteKilobytes / MegabyteKilobytes);
        var metadata = new MapField<string, string>
        {
            ["TotalMemory"] = FormatPellionValue(systemMegabytes * MegabyteKilobytes * (float)MegabyteKilobytes),
            ["QualityLevel"] = quality,
            ["ScreenWidth"] = Invariant(Screen.Width),
            ["ScreenHeight"] = Invariant(Screen.Height),
            ["DPI"] = Screen.Dpi.ToString("F2", CultureInfo.InvariantCulture),
            ["TargetFPS"] = fps,
            ["NonStandardSettings"] = usingNonStandardSettings ? "True" : "False",
            ["SessionTime"] = Time.Real.ToString(CultureInfo.InvariantCulture),
        };
        AddIfPresent("SlowSessionPercentile", slowSessionPercentile);
        AddIfPresent("MemoryLowEventCount", counters.Low);
        AddIfPresent("MemoryModerateEventCount", counters.Moderate);
        AddIfPresent("MemoryCriticalEventCount", counters.Critical);
        AddIfPresent("MemoryBackgroundEventCount", counters.Background);
        return metadata;

        void AddIfPresent(string key, float? value)
        {
            // Zero is a value and is written as "0"; only null leaves the key out.
            if (value is { } present)
            {
                metadata[key] = FormatPellionValue(present);
            }
        }
    }

    /// <summary>The marker's name without spaces and underscores, then the metric and the statistic.</summary>
    public string CreatePellionKey(string marker, string metric, string stat)
    {
        // The replacements run before the metric and statistic are appended, so only the marker's
        // name is stripped: "Level 1", "A_B" and "C" give "Level1_A_B_C".
        _pellionStringBuilder.Clear().Append(marker);
        foreach (var forbidden in PellionForbiddenChars)
        {
            _pellionStringBuilder.Replace(forbidden, "");
        }

        return _pellionStringBuilder.Append('_').Append(metric).Append('_').Append(stat).ToString();
    }

    /// <summary>
    /// The invariant culture keeps the decimal separator a point whatever the device's language.
    /// </summary>
    public static string FormatPellionValue(float value) => value.ToString(CultureInfo.InvariantCulture);

    private static string Invariant(int value) => value.ToString(CultureInfo.InvariantCulture);
}
