/*
 * Puts the device's notification manager behind calls and events in the program's own types. On
 * construction it brings the device's channels into line with the configured ones and then starts
 * to listen for deliveries. A scheduled notification gets a random number as its id, handed out as
 * text, and carries its campaign and source as JSON; Read takes that apart again for a delivery or
 * for the notification that opened the game. No list of scheduled notifications is kept here:
 * status checks and cancelling go to the manager by id.
 */
using System.Globalization;
using System.Security.Cryptography;
using Newtonsoft.Json;
using Quorvane.Platform.Native;

namespace Quorvane.Platform.Services;

/// <summary>Does the notification center's work on the device: permission, channels, ids and deliveries.</summary>
public sealed class AndroidNativeBridge : IDisposable
{
    public const string Permission = "android.permission.POST_NOTIFICATIONS";

    private const int FirstApiLevelWithPermission = 33;
    /// <summary>
    /// Read drops a delivery that has this id. UnusedId cannot draw it, as its range starts at 0.
    /// </summary>
    private const int ForeignId = -1;

    private readonly IDeviceNotificationManager _manager;
    private readonly IPlatformDeviceInfo _deviceInfo;

    public AndroidNativeBridge(
        IDeviceNotificationManager manager,
        IReadOnlyList<NotificationChannel> channels,
        IPlatformDeviceInfo deviceInfo,
        NotificationAnalytics? analytics)
    {
        (_manager, _deviceInfo) = (manager, deviceInfo);
        Log.Info("[Notification] Android notification bridge initialized.");
        // Channels compare by value, so one whose name was changed in the options counts as stale
        // in its old form. Deleting comes before registering because both forms share an id: the
        // other way round, the new channel would be deleted.
        foreach (var stale in DeviceChannels().Except(channels).ToList())
        {
            manager.DeleteNotificationChannel(stale.Id);
        }

        foreach (var channel in channels)
        {
            Register(channel);
        }

        // Read from the device again, so that the report shows the channels as they stand after
        // registration.
        analytics?.ChannelStatus(DeviceChannels());
        Log.Info("[Notification] Android channels registered.");
        manager.NotificationSent += OnSentNotification;
    }

    /// <summary>Raised with the new status, and with whether the player asked not to be asked again.</summary>
    public event Action<AuthorizationStatus, bool>? AuthorizationChanged;

    /// <summary>Raised on the main thread.</summary>
    public event Action<NotificationData>? NotificationReceived;

    /// <summary>
    /// Below API level 33, or without Android version data, the permission is not looked up and the
    /// status is Authorized: level 32 passes at once, level 33 needs the permission. NotDetermined
    /// is not a result here.
    /// </summary>
    public AuthorizationStatus AuthorizationStatus =>
        _deviceInfo.System.Android?.APILevel is null or < FirstApiLevelWithPermission || _manager.HasPermission(Permission)
            ? AuthorizationStatus.Authorized
            : AuthorizationStatus.Denied;

    /// <summary>
    /// AuthorizationChanged follows only once the manager brings an answer; if the status is
    /// Authorized already, nothing is asked and no event is raised.
    /// </summary>
    public void RequestAuthorization()
    {
        if (AuthorizationStatus != AuthorizationStatus.Authorized)
        {
            _manager.RequestPermission(Permission, answer => AuthorizationChanged?.Invoke(
                answer == PermissionAnswer.Granted ? AuthorizationStatus.Authorized : AuthorizationStatus.Denied,
                answer == PermissionAnswer.DeniedAndDontAskAgain));
        }
    }

    public string ScheduleLocalNotification(INotification notification)
    {
        var fireTime = DeviceTime.ToUtc(notification.FireTime);
        if (fireTime < DateTime.UnixEpoch)
        {
            Log.Error("Failed to schedule notification, it did not contain a valid FireTime");
        }

        var id = UnusedId();
        // The source travels as the enum member's name, which Read parses back, so renaming Local
        // would turn notifications already scheduled into ones of unknown source.
        var intent = new IntentData(notification.CampaignId, nameof(NotificationSource.Local));
        _manager.ScheduleNotification(new(id, notification.ChannelId!, new(notification.Title, notification.Description, fireTime)
        {
            Number = 1,
            ShouldAutoCancel = true,
            Color = notification.Color,
            SmallIcon = notification.AppIconId,
            LargeIcon = notification.AdditionalIconId,
            IntentData = JsonConvert.SerializeObject(intent),
        }));
        return id.ToString(CultureInfo.InvariantCulture);
    }

    public void CancelAllScheduledNotifications() => _manager.CancelAllPendingNotificationIntents();

    public Result CancelScheduledNotification(string id)
    {
        // Success means that the id was a number and the request went to the manager, not that
        // such a notification existed.
        if (!int.TryParse(id, CultureInfo.InvariantCulture, out var number))
        {
            return Result.Error(new ArgumentException("The id parameter is invalid."));
        }

        _manager.CancelPendingNotification(number);
        return Result.Success;
    }

    public NotificationStatus CheckNotificationStatus(string id) => int.TryParse(id, CultureInfo.InvariantCulture, out var number)
        ? _manager.CheckNotificationStatus(number)
        : NotificationStatus.Unknown;

    public void ClearNotificationsFromStatusBar() => _manager.CancelAllNotifications();

    public bool TryToGetLastInteractedNotification(out NotificationData data)
    {
        var opening = Read(_manager.GetNotificationFromIntent());
        data = opening.GetValueOrDefault();
        return opening is not null;
    }

    public void OpenNotificationSettings() => _manager.ShowNotificationSettings(null);

    public void Dispose() => _manager.NotificationSent -= OnSentNotification;

    /// <summary>
    /// Gives null for a missing delivery or one with ForeignId. Without readable intent data the
    /// campaign is null and the source Unknown, since parsing a null name fails. The fire date is
    /// the wall time in the host's zone without a kind, which DeviceTime.ToUtc takes as local when
    /// it converts it back.
    /// </summary>
    private static NotificationData? Read(AndroidNotificationIntentData? delivered)
    {
        if (delivered is not { Id: not ForeignId, Notification: var notification })
        {
            return null;
        }

        var intent = ReadIntent(notification.IntentData);
        return new NotificationData(
            delivered.Id.ToString(CultureInfo.InvariantCulture),
            delivered.Channel,
            notification.Title,
            notification.Text,
            intent?.CampaignId,
            Enum.TryParse<NotificationSource>(intent?.Source, out var source) ? source : NotificationSource.Unknown,
            DeviceTime.ToLocal(notification.FireTime).DateTime);
    }

    private static IntentData? ReadIntent(string? json)
    {
        try
        {
            return string.IsNullOrEmpty(json) ? null : JsonConvert.DeserializeObject<IntentData>(json);
        }
        catch (JsonException)
        {
            // Somebody else's data: the notification counts as being of unknown source.
            return null;
        }
    }

    // A value that this side does not know reads as the device's default.
    private IEnumerable<NotificationChannel> DeviceChannels() => _manager.GetNotificationChannels().Select(channel => channel with
    {
        NotificationImportance = Enum.IsDefined(channel.NotificationImportance)
            ? channel.NotificationImportance
            : NotificationImportance.Default,
        LockScreenVisibility = Enum.IsDefined(channel.LockScreenVisibility)
            ? channel.LockScreenVisibility
            : LockScreenVisibility.Public,
    });

    private void Register(NotificationChannel channel)
    {
        // The first empty field decides the message; the id is checked first because the other
        // messages quote it. The throw comes before the manager is called and ends the
        // constructor, with earlier channels already registered.
        var problem = channel switch
        {
            { Id: null or "" } => ", the channel ID is not specified.",
            { Name: null or "" } => $": {channel.Id} , the channel Name is not set.",
            { Description: null or "" } => $": {channel.Id} , the channel Description is not set.",
            _ => null,
        };
        _manager.RegisterNotificationChannel(
            problem is null ? channel : throw new Exception($"Cannot register notification channel{problem}"));
    }

    // Scheduling under an id that is in use would replace that notification.
    private int UnusedId()
    {
        int id;
        do
        {
            id = RandomNumberGenerator.GetInt32(int.MaxValue);
        }
        while (_manager.CheckNotificationStatus(id) is NotificationStatus.Scheduled or NotificationStatus.Delivered);

        return id;
    }

    private void OnSentNotification(AndroidNotificationIntentData delivered) => MainThread.Post(() =>
    {
        if (Read(delivered) is { } data)
        {
            NotificationReceived?.Invoke(data);
        }
    });

    /// <summary>
    /// The JSON names are stored in notifications that wait on the device, so changing one makes
    /// those lose their campaign or source.
    /// </summary>
    private sealed record IntentData(
        [property: JsonProperty("campaign_id")] string? CampaignId, [property: JsonProperty("source")] string? Source);
}
