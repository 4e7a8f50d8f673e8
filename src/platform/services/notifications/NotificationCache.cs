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

    // What the file holds as far as this run knows; null when it is missing or was not read.
    private string? _onDisk;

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

    /// <summary>Writes the file when what it holds has changed.</summary>
    public void Save()
    {
        var content = JsonConvert.SerializeObject(_entries);
        if (content != _onDisk)
        {
            OnDisk(() =>
            {
                Host.Files.WriteText(_path, content);
                _onDisk = content;
            });
        }
    }

    public void Clear()
    {
        _entries.Clear();
        OnDisk(() =>
        {
            Host.Files.Delete(_path);
            _onDisk = null;
        });
    }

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
