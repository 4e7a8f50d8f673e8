/*
 * Holds channels, pending and delivered notifications in one State that is loaded from a JSON file
 * at construction. Scheduling, cancelling and channel edits go through Change, which marks the
 * state for saving and makes the next tick look for due entries again. Each tick first delivers
 * what is due, moving it from pending to delivered and raising NotificationSent, and then saves if
 * anything changed. Permission answers live apart from this, in the preferences.
 */
using Newtonsoft.Json;
using Quorvane.Platform;
using Quorvane.Platform.Basics;
using Quorvane.Platform.Native;
using Quorvane.Platform.Services;
using JsonSerializer = Quorvane.Platform.Basics.JsonSerializer;

namespace Kelbrine.Device;

/// <summary>
/// Keeps channels and pending notifications as a phone would, and reports them delivered when their time comes. It shows
/// nothing on the desktop. A launch link of "notification:" and an id stands for a tap on that notification.
/// </summary>
public sealed class LocalNotifications : IDeviceNotificationManager, IDisposable
{
    public const string TapLinkPrefix = "notification:";

    private const int KeptDelivered = 20;

    private readonly FilePersistency _file =
        new(Path.Combine(Host.DataFolder, "device", "notifications.json"), new JsonSerializer());
    private readonly State _state;
    private readonly IDisposable _ticks;
    private bool _isDirty;

    // The earliest time at which a pending notification is due, or the least time when that is to be found again.
    private DateTime _nextDue = DateTime.MinValue;

    public LocalNotifications()
    {
        _state = Load();
        // Runs before anyone can subscribe, so what came due while the game was closed is recorded
        // as delivered without reaching a NotificationSent handler.
        DeliverWhatIsDue();
        _ticks = Ticks.OnTick(Tick);
    }

    public event Action<AndroidNotificationIntentData>? NotificationSent;

    /// <summary>
    /// This is the live list, not a copy, so scheduling or cancelling while enumerating it would
    /// throw.
    /// </summary>
    public IReadOnlyList<AndroidNotificationIntentData> Pending => _state.Pending;

    public bool HasPermission(string permission) => Preferences.GetInt(permission) == 1;

    public void RequestPermission(string permission, Action<PermissionAnswer> callback) => NativePopups.ShowDialog(
        "Reminders", "May Orvasta keep reminders for you?", "Allow", "Don't allow", response =>
        {
            var answer = response switch
            {
                NativeDialogResponse.Yes => PermissionAnswer.Granted,

                // As on a phone, a second refusal is final.
                NativeDialogResponse.No when Preferences.HasKey(permission) => PermissionAnswer.DeniedAndDontAskAgain,
                _ => PermissionAnswer.Denied,
            };
            // Any answer creates the key, even a dismissed dialog. The switch above must therefore
            // read HasKey before this line, or the first refusal would already count as final.
            Preferences.SetInt(permission, answer == PermissionAnswer.Granted ? 1 : 0);
            callback(answer);
        });

    public IReadOnlyList<NotificationChannel> GetNotificationChannels() => [.. _state.Channels];

    public void RegisterNotificationChannel(NotificationChannel channel)
    {
        // An equal channel is left alone and causes no save. One that differs replaces the channel
        // with the same id.
        if (!_state.Channels.Contains(channel))
        {
            DeleteNotificationChannel(channel.Id);
            Change(() => _state.Channels.Add(channel));
        }
    }

    public void DeleteNotificationChannel(string channelId) =>
        Change(() => _state.Channels.RemoveAll(known => known.Id == channelId));

    public void ScheduleNotification(AndroidNotificationIntentData notification)
    {
        // Keeps at most one pending entry for an id: scheduling id 7 twice leaves only the second.
        CancelPendingNotification(notification.Id);
        Change(() => _state.Pending.Add(notification));
    }

    public void CancelPendingNotification(int id) => Change(() => _state.Pending.RemoveAll(pending => pending.Id == id));

    public void CancelAllPendingNotificationIntents() => Change(_state.Pending.Clear);

    public void CancelAllNotifications() => Change(_state.Delivered.Clear);

    /// <summary>
    /// Delivered is looked at first, so a repeating notification that has fired once reads as
    /// delivered although its next round is pending.
    /// </summary>
    public NotificationStatus CheckNotificationStatus(int id) =>
        _state.Delivered.Exists(delivered => delivered.Id == id) ? NotificationStatus.Delivered
        : _state.Pending.Exists(pending => pending.Id == id) ? NotificationStatus.Scheduled
        : NotificationStatus.Unknown;

    public AndroidNotificationIntentData? GetNotificationFromIntent() =>
        _state.Delivered.Find(delivered => Host.Current.LaunchUrl == $"{TapLinkPrefix}{delivered.Id}");

    public void ShowNotificationSettings(string? channelId) => NativePopups.ShowMessage(
        "Reminders", "On a computer, Orvasta shows no reminders, so there is nothing to set.", "OK");

    public void Dispose()
    {
        // Ticks stop first, then changes made since the last one are saved.
        _ticks.Dispose();
        SaveIfChanged();
    }

    private void Tick()
    {
        DeliverWhatIsDue();
        SaveIfChanged();
    }

    private void DeliverWhatIsDue()
    {
        // Until the earliest is due, which is nearly every frame, none is.
        var now = Host.Clock.UtcNow;
        // The least time always passes this check, which is how a change forces a new search.
        if (now < _nextDue)
        {
            return;
        }

        // Goes backwards because Deliver removes the entry and may append its next round at the
        // end. Neither shifts the entries still to be visited.
        for (var i = _state.Pending.Count - 1; i >= 0; i--)
        {
            if (_state.Pending[i].Notification.FireTime <= now)
            {
                Deliver(_state.Pending[i], now);
            }
        }

        // With nothing pending this stays at the greatest time, and the ticks return early until a
        // change resets it.
        _nextDue = DateTime.MaxValue;
        foreach (var pending in _state.Pending)
        {
            _nextDue = pending.Notification.FireTime < _nextDue ? pending.Notification.FireTime : _nextDue;
        }
    }

    private void Deliver(AndroidNotificationIntentData due, DateTime now)
    {
        _isDirty = _state.Pending.Remove(due);
        if (due.Notification.RepeatInterval is { Ticks: > 0 } interval)
        {
            // The next round counts from now, not from the missed time, so missed rounds are not
            // made up. An hourly reminder due at 10:00 but delivered at 13:20 fires once and is
            // next due at 14:20.
            _state.Pending.Add(due with { Notification = due.Notification with { FireTime = now + interval } });
        }

        _state.Delivered.Add(due);
        // Drops the oldest beyond the limit: 21 entries lose one, while 5 give a negative count
        // that Max turns into zero.
        _state.Delivered.RemoveRange(0, Math.Max(0, _state.Delivered.Count - KeptDelivered));
        NotificationSent?.Invoke(due);
    }

    // Changes are written once a frame. A paused game has no next frame, and that is just when it schedules its reminders.
    private void Change(Action change)
    {
        change();
        (_isDirty, _nextDue) = (true, DateTime.MinValue);
        if (Application.IsPaused)
        {
            SaveIfChanged();
        }
    }

    private void SaveIfChanged()
    {
        try
        {
            if (_isDirty)
            {
                // Cleared before the write, so a failing disk gives one warning for each change
                // rather than one each frame. The next change writes the whole state again.
                _isDirty = false;
                _file.Write(_state);
            }
        }
        catch (Exception error) when (error.IsIoError())
        {
            Log.Warning($"The reminders could not be saved: {error.Message}");
        }
    }

    private State Load()
    {
        try
        {
            // Deserializing can leave lists or entries null where the file lacks them. Such a file
            // counts as unusable as a whole, and the empty state is used.
            if (_file.Read<State>() is { Channels: not null, Pending: not null, Delivered: not null } stored
                && stored.Pending.Concat(stored.Delivered).All(entry => entry?.Notification is not null))
            {
                return stored;
            }
        }
        catch (Exception error) when (error is JsonException || error.IsIoError())
        {
            Log.Warning($"The stored reminders could not be read: {error.Message}");
        }

        return new State([], [], []);
    }

    private sealed record State(
        List<NotificationChannel> Channels,
        List<AndroidNotificationIntentData> Pending,
        List<AndroidNotificationIntentData> Delivered);
}
