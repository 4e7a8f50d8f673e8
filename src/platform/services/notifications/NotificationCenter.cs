/*
 * Ties together the device bridge, a cache file of scheduled notifications, analytics and the push
 * service. Scheduling goes through the bridge, which gives the id, then into the cache and the
 * analytics; cancelling undoes it by that id. At start the cache tells which reminders came due
 * while the game was closed; those the device delivered are reported, and the expired entries are
 * dropped. Push starts only with a push id and permission, at construction or after a later grant,
 * and player tags are refused until then.
 */
using Quorvane.Platform.Native;

namespace Quorvane.Platform.Services;

/// <inheritdoc cref="INotificationCenter"/>
public sealed class NotificationCenter : INotificationCenter
{
    public const string DontAskAgainKey = "Quorvane.Platform.Notifications.DontAskAgain";
    public const string CacheFileName = "ScheduledNotifications.json";

    private readonly NotificationCache _cache = new(CacheFileName);
    private readonly INotificationCenterOptions _options;
    private readonly IPlatformIdentification _identification;
    private readonly IPushSdk _push;
    private readonly NotificationAnalytics? _analytics;
    private readonly AndroidNativeBridge _bridge;
    private bool _isPushEnabled;

    public NotificationCenter(
        INotificationCenterOptions options,
        IAnalytics analytics,
        IPlatformDeviceInfo deviceInfo,
        IPlatformIdentification identification,
        NativeServices native)
    {
        (_options, _identification, _push) = (options, identification, native.Push);
        _analytics = options.SendNotificationAnalytics ? new NotificationAnalytics(analytics) : null;
        // Must exist before EnablePush and the start report, which ask it for the permission and
        // for delivery states.
        _bridge = new AndroidNativeBridge(native.Notifications, options.ChannelData, deviceInfo, _analytics);
        _bridge.AuthorizationChanged += OnAuthorizationChanged;
        EnablePush();
        _bridge.NotificationReceived += OnNotificationReceived;
        // Reads the expired entries that the next line removes, so the order matters. Afterwards
        // an entry is gone whether it was delivered or not, which keeps the next start from
        // reporting it again.
        ReportWhatHappenedWhileClosed();
        _cache.ClearExpiredNotifications();
        _cache.Save();
        Log.Info("[NotificationCenter] Initialized.");
        _analytics?.PermissionStatus(AuthorizationStatus);
    }

    public event Action<NotificationData>? NotificationReceived
    {
        // Handlers go straight to the bridge. The center's own was added in the constructor and
        // runs first, so the cache is already updated when others hear of a delivery. They also
        // get notifications that are not local, which the center's own handler skips.
        add => _bridge.NotificationReceived += value;
        remove => _bridge.NotificationReceived -= value;
    }

    public event Action<AuthorizationStatus>? AuthorizationChanged;

    public AuthorizationStatus AuthorizationStatus => _bridge.AuthorizationStatus;

    public bool TryGetLastInteractedNotification(out NotificationData data) =>
        _bridge.TryToGetLastInteractedNotification(out data);

    public void RequestAuthorization()
    {
        Log.Info("[NotificationCenter] Authorization requested.");
        _bridge.RequestAuthorization();
    }

    public Result<string> ScheduleLocalNotification(INotification notification)
    {
        var result = ScheduleLocalNotifications([notification]);
        return result.IsSuccessful ? Result<string>.Success(result.Value[0]) : Result<string>.Error(result.Exception);
    }

    public Result<List<string>> ScheduleLocalNotifications(IReadOnlyCollection<INotification> notifications)
    {
        Log.Info($"[NotificationCenter] Scheduling {notifications.Count} notification{(notifications.Count > 1 ? "s" : "")}.");
        if (AuthorizationStatus != AuthorizationStatus.Authorized)
        {
            return Result<List<string>>.Error(new InvalidOperationException(
                "Attempting to schedule local notifications without authorization, please call RequestAuthorization first."));
        }

        var ids = new List<string>();
        try
        {
            foreach (var notification in notifications)
            {
                // Changes the caller's object: a missing channel becomes the first configured one.
                // With no channels configured, First throws and the whole batch ends in the catch
                // below.
                notification.ChannelId ??= _options.ChannelData.First().Id;
                var id = _bridge.ScheduleLocalNotification(notification);
                // Noted before the cache and analytics calls, so that a failure in either still
                // cancels this notification.
                ids.Add(id);
                _cache.Add(id, notification.FireTime, notification.ChannelId, notification.CampaignId);
                _analytics?.NotificationScheduled(id, notification.ChannelId, notification.CampaignId, notification.FireTime);
            }
        }
        catch (Exception error)
        {
            Log.Error($"[NotificationCenter] Error scheduling notification: {error}");
            // If the third of three fails to schedule, ids holds the first two; both are cancelled
            // and, being in the cache, reported as cancelled.
            CancelScheduledNotifications(ids);
            return Result<List<string>>.Error(error);
        }

        _cache.Save();
        return Result<List<string>>.Success(ids);
    }

    public void CancelAllScheduledNotifications()
    {
        _bridge.CancelAllScheduledNotifications();
        // Must run before Clear, which empties the list of ids to report.
        foreach (var id in _cache.ScheduledNotifications.Keys)
        {
            _analytics?.NotificationCanceled(id);
        }

        _cache.Clear();
    }

    public Result CancelScheduledNotification(string id) => CancelScheduledNotifications([id]);

    /// <summary>
    /// A bad id does not stop the rest; its error is joined with any others into the result.
    /// </summary>
    public Result CancelScheduledNotifications(IEnumerable<string> ids)
    {
        var errors = new List<Exception>();
        foreach (var id in ids)
        {
            var cancelled = _bridge.CancelScheduledNotification(id);
            cancelled.IfError(errors.Add);
            // Remove is true only for an id still in the cache, so an unknown or repeated id
            // succeeds without an event of its own.
            if (cancelled.IsSuccessful && _cache.Remove(id))
            {
                _analytics?.NotificationCanceled(id);
            }
        }

        _cache.SaveSoon();
        return errors.Count == 0
            ? Result.Success
            : Result.Error(new Exception(string.Concat(errors.Select(error => $"{error}\n"))));
    }

    public void ClearNotificationsFromStatusBar() => _bridge.ClearNotificationsFromStatusBar();

    public void OpenSettings() => _bridge.OpenNotificationSettings();

    /// <summary>
    /// A flag is sent as 1 or 0; other values go as they are.
    /// </summary>
    public Result SetPlayerTag<T>(string tag, T value) where T : IConvertible => ChangeTag(
        tag,
        "Cannot set tags because push notifications are disabled.",
        () => _push.SendTag(tag, value is bool flag ? Convert.ToInt32(flag) : value));

    public Result RemovePlayerTag(string tag) =>
        ChangeTag(tag, "Trying to remove tags, with push disabled.", () => _push.DeleteTag(tag));

    public void Dispose()
    {
        _bridge.NotificationReceived -= OnNotificationReceived;
        _bridge.Dispose();
    }

    /// <summary>
    /// Null is caught first, so the later checks can read the tag. "level_2" passes, "level 2"
    /// fails on the space and "Level_2" on the capital. Lower-case letters outside a to z pass too.
    /// </summary>
    private static Exception? ProblemWith(string tag) => tag switch
    {
        _ when string.IsNullOrWhiteSpace(tag) => new ArgumentException("Tag cannot be null, empty, or whitespace."),
        _ when !tag.All(character => char.IsLetterOrDigit(character) || character is '_' or '-') => new FormatException(
            "Tag contains invalid characters. Only alphanumeric characters and an underscore or hyphen are allowed."),
        _ when tag != tag.ToLowerInvariant() => new FormatException("Tag must be in lowercase."),
        _ => null,
    };

    private Result ChangeTag(string tag, string whenDisabled, Action change)
    {
        // Disabled push is reported before the tag is looked at.
        if ((_isPushEnabled ? ProblemWith(tag) : new InvalidOperationException(whenDisabled)) is { } problem)
        {
            return Result.Error(problem);
        }

        change();
        return Result.Success;
    }

    /// <summary>
    /// Runs at construction and again after each permission answer; the flag keeps a later call
    /// from initializing the SDK twice. Without permission it does nothing, and the next answer
    /// brings another try.
    /// </summary>
    private void EnablePush()
    {
        if (_isPushEnabled)
        {
            Log.Info("[NotificationCenter] Push already enabled.");
        }
        else if (string.IsNullOrEmpty(_options.PushId))
        {
            Log.Info("[NotificationCenter] Push id not provided.");
        }
        else if (AuthorizationStatus == AuthorizationStatus.Authorized)
        {
            Log.Info("[NotificationCenter] Initializing OneSignal SDK.");
            _push.Initialize(_options.PushId);
            _push.SetExternalUserId(_identification.Player.AccountId, null);
            _isPushEnabled = true;
            Log.Info("[NotificationCenter] OneSignal SDK initialized.");
        }
    }

    private void OnAuthorizationChanged(AuthorizationStatus status, bool dontAskAgain)
    {
        // Stored first, because PermissionStatus reads it back from Preferences.
        Preferences.SetInt(DontAskAgainKey, dontAskAgain ? 1 : 0);
        _analytics?.PermissionStatus(status);
        AuthorizationChanged?.Invoke(status);
        EnablePush();
    }

    private void OnNotificationReceived(NotificationData data)
    {
        if (data.Source != NotificationSource.Local)
        {
            return;
        }

        // Taken out so that the next start does not report the same delivery as one in the
        // background.
        _cache.Remove(data.Id);
        _cache.Save();
        _analytics?.NotificationDelivered(data.Id, data.ChannelId, data.CampaignId, data.FireDate, background: false);
        _analytics?.NotificationOpened(data.Id, data.ChannelId, data.CampaignId, data.FireDate, background: false);
    }

    private void ReportWhatHappenedWhileClosed()
    {
        if (TryGetLastInteractedNotification(out var opened))
        {
            _analytics?.NotificationOpened(opened.Id, opened.ChannelId, opened.CampaignId, opened.FireDate, background: true);
        }

        foreach (var id in _cache.GetExpiredNotifications())
        {
            // Being due is not enough: an entry that the device does not call Delivered goes
            // unreported.
            if (_bridge.CheckNotificationStatus(id) == NotificationStatus.Delivered)
            {
                var (fireDate, channelId, campaignId) = _cache.ScheduledNotifications[id];
                _analytics?.NotificationDelivered(id, channelId, campaignId, fireDate, background: true);
            }
        }
    }
}
