using Quorvane.Platform.Native;

namespace Kelbrine.Device;

/// <summary>Stands in for the analytics pipeline. A session lasts from coming to the screen until leaving it.</summary>
public sealed class LocalAnalytics : IAnalyticsWrapper, IDisposable
{
    public const string Vendor = "analytics";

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

        _journal.Record(Vendor, new AnalyticsEvent(eventId, keys.Zip(values).Take(count).ToDictionary()));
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
