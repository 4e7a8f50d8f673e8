using Newtonsoft.Json;

namespace Quorvane.Platform.Services;

/// <summary>What is remembered of a notification that is still to come.</summary>
public readonly record struct ScheduledNotification(
    [property: JsonProperty("fireDate")] DateTime FireDate,
    [property: JsonProperty("channelId")] string? ChannelId,
    [property: JsonProperty("campaignId")] string? CampaignId);

/// <summary>Remembers scheduled notifications, so that the next start can tell which were delivered in between.</summary>
public sealed class NotificationCache
{
    private readonly string _path;
    private readonly OrderedDictionary<string, ScheduledNotification> _entries = [];

    private static readonly TimeSpan IdRefresh = TimeSpan.FromMinutes(1);

    // What the file holds as far as this run knows; null when it is missing or was not read.
    private string? _onDisk;
    private string? _remindersOnDisk;
    private DateTime _written = DateTime.MinValue;
    private bool _isFlushPosted;
    private bool _isIdWriteDue;

    public NotificationCache(string fileName)
    {
        _path = Path.Combine(Host.DataFolder, fileName);
        try
        {
            if (Host.Files.Exists(_path))
            {
                var text = Host.Files.ReadText(_path);
                _entries = JsonConvert.DeserializeObject<OrderedDictionary<string, ScheduledNotification>>(text) ?? [];
                _onDisk = JsonConvert.SerializeObject(_entries);
                _remindersOnDisk = Reminders(_entries.Values);
            }
        }
        catch (Exception error) when (error is JsonException || error.IsIoError())
        {
            // Only a few analytics events depend on it, and the next save replaces the file.
            _entries = [];
        }
    }

    public IReadOnlyDictionary<string, ScheduledNotification> ScheduledNotifications => _entries;

    public void Add(string id, DateTime fireDate, string? channelId, string? campaignId) =>
        _entries[id] = new ScheduledNotification(fireDate, channelId, campaignId);

    public bool Remove(string id) => _entries.Remove(id);

    public List<string> GetExpiredNotifications() =>
        [.. _entries.Where(entry => DeviceTime.ToUtc(entry.Value.FireDate) <= Host.Clock.UtcNow).Select(entry => entry.Key)];

    public void ClearExpiredNotifications() => GetExpiredNotifications().ForEach(id => Remove(id));

    /// <summary>Writes the file when what it holds has changed; see <see cref="Flush"/> for a change of ids alone.</summary>
    public void Save() => Flush();

    /// <summary>
    /// Writes the file at the start of the next frame. A cancel is saved so, since a schedule of the same reminder mostly
    /// follows at once; a cancel that is never written costs nothing, as the next start finds it was not delivered.
    /// </summary>
    public void SaveSoon()
    {
        if (!_isFlushPosted)
        {
            _isFlushPosted = true;
            MainThread.Post(() =>
            {
                _isFlushPosted = false;
                Flush();
            });
        }
    }

    public void Clear()
    {
        _entries.Clear();
        OnDisk(() =>
        {
            Host.Files.Delete(_path);
            (_onDisk, _remindersOnDisk) = (null, null);
            _written = Host.Clock.UtcNow;
        });
    }

    // A reminder replaced by one due at the same second gets only a new id. The ids tell the next start which reminders the
    // device delivered while the game was closed, so they are written too, but not more than once per IdRefresh: a crash in
    // between costs at most the report of that one delivery, never a reminder's time.
    private void Flush()
    {
        var content = JsonConvert.SerializeObject(_entries);
        if (content == _onDisk)
        {
            return;
        }

        var reminders = Reminders(_entries.Values);
        if (reminders == _remindersOnDisk && Host.Clock.UtcNow - _written < IdRefresh)
        {
            WriteIdsWhenDue();
            return;
        }

        OnDisk(() =>
        {
            Host.Files.WriteText(_path, content);
            (_onDisk, _remindersOnDisk, _written) = (content, reminders, Host.Clock.UtcNow);
        });
    }

    // The ids wait without the file being read out each frame meanwhile: a screen at rest would pay for that all minute.
    private void WriteIdsWhenDue()
    {
        if (!_isIdWriteDue)
        {
            _isIdWriteDue = true;
            WriteIdsAt(_written + IdRefresh).Forget();
        }
    }

    private async Task WriteIdsAt(DateTime due)
    {
        await Wait.Until(() => Host.Clock.UtcNow >= due);
        _isIdWriteDue = false;
        Flush();
    }

    // The reminders without their ids, due to the second.
    private static string Reminders(IEnumerable<ScheduledNotification> entries) => string.Join('\n', entries
        .Select(entry => JsonConvert.SerializeObject(entry with
        {
            FireDate = entry.FireDate.AddTicks(-(entry.FireDate.Ticks % TimeSpan.TicksPerSecond)),
        }))
        .Order(StringComparer.Ordinal));

    private static void OnDisk(Action change)
    {
        try
        {
            change();
        }
        catch (Exception error) when (error.IsIoError())
        {
            Log.Warning($"[NotificationCenter] Failed to save data due to IO error: {error.Message}");
        }
    }
}

/// <summary>Converts by the host's time zone, which a test may have set to another than the machine's.</summary>
internal static class DeviceTime
{
    public static DateTime ToUtc(DateTime time)
    {
        var reading = DateTime.SpecifyKind(time, DateTimeKind.Unspecified);
        var offset = time.Kind == DateTimeKind.Utc ? TimeSpan.Zero : Host.Clock.TimeZone.GetUtcOffset(reading);
        return new DateTime(Math.Clamp(time.Ticks - offset.Ticks, 0, DateTime.MaxValue.Ticks), DateTimeKind.Utc);
    }

    public static DateTimeOffset ToLocal(DateTime utc) =>
        TimeZoneInfo.ConvertTime(new DateTimeOffset(ToUtc(utc)), Host.Clock.TimeZone);
}
