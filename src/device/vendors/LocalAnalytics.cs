using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using Quorvane.Platform.Native;

namespace Kelbrine.Device;

/// <summary>Stands in for the analytics pipeline. A session lasts from coming to the screen until leaving it.</summary>
public sealed class LocalAnalytics : IAnalyticsWrapper, IDisposable
{
    public const string Vendor = "analytics";

    /// <summary>
    /// The performance summaries, which are read beside the window's own frame-rate lines, so they go to the log as well.
    /// </summary>
    public const string PerformanceSummary = "catalog.technicalperformance.TrackingSummary";

    private readonly VendorJournal _journal;
    private IAnalyticsEngineAndroidCallbackBridge? _bridge;
    private TimeSpan _sessionStart;

    public LocalAnalytics(VendorJournal journal)
    {
        _journal = journal;
        Application.PauseChanged += OnPauseChanged;
    }

    /// <summary>The events of this boot that the journal still holds.</summary>
    public IEnumerable<AnalyticsEvent> Events =>
        _journal.Entries.Where(entry => entry.Vendor == Vendor).Select(entry => entry.Details).OfType<AnalyticsEvent>();

    public void Init(AnalyticsStartInfo info, IAnalyticsEngineAndroidCallbackBridge callbackBridge)
    {
        (_bridge, _sessionStart) = (callbackBridge, Host.Clock.Elapsed);
        _journal.Record(Vendor, info);
    }

    public void LogEvent(string eventId, string[] keys, string?[] values, int count, bool oneTime)
    {
        if (oneTime)
        {
            var sentKey = $"device.analytics.sent.{eventId}";
            if (Preferences.HasKey(sentKey))
            {
                return;
            }

            Preferences.SetInt(sentKey, 1);
        }

        var logged = new AnalyticsEvent(eventId, keys.Zip(values).Take(count).ToDictionary());
        _journal.Record(Vendor, logged);
        if (eventId == PerformanceSummary)
        {
            LogSummary(logged.Attributes);
        }
    }

    // One line for each marker and logger, and one for the device, keeps every line short enough for the log.
    private static void LogSummary(IReadOnlyDictionary<string, string?> attributes)
    {
        var markers = Entries(attributes.GetValueOrDefault("markers"));
        foreach (var group in markers.GroupBy(entry => entry.Key[..Math.Max(0, entry.Key.LastIndexOf('_'))]))
        {
            Log.Info($"Performance summary, {group.Key}: {string.Join(", ", group.Select(entry => $"{entry.Key[(group.Key.Length + 1)..]} {entry.Value}"))}");
        }

        var metadata = Entries(attributes.GetValueOrDefault("metadata"));
        Log.Info($"Performance summary, device: {string.Join(", ", metadata.Select(entry => $"{entry.Key} {entry.Value}"))}");
    }

    private static List<KeyValuePair<string, string>> Entries(string? map)
    {
        try
        {
            return map is null ? [] : [.. JObject.Parse(map).Properties().Select(entry => KeyValuePair.Create(entry.Name, (string?)entry.Value ?? ""))];
        }
        catch (JsonException)
        {
            return [];
        }
    }

    public void AddHeaderModifier(string key, string value) => _journal.Record(Vendor, KeyValuePair.Create(key, value));

    public void TriggerAllEventsUpload() => _journal.Flush();

    public void Dispose() => Application.PauseChanged -= OnPauseChanged;

    private void OnPauseChanged(bool paused)
    {
        if (paused)
        {
            _bridge?.OnSessionClosed((Host.Clock.Elapsed - _sessionStart).TotalMilliseconds);
        }

        _sessionStart = Host.Clock.Elapsed;
    }
}

/// <summary>An analytics event as the journal holds it.</summary>
public sealed record AnalyticsEvent(string Name, IReadOnlyDictionary<string, string?> Attributes);
