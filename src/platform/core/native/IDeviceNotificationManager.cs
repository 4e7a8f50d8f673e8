using Quorvane.Platform.Services;

namespace Quorvane.Platform.Native;

/// <summary>The device's keeper of notification channels and of notifications that are still to come.</summary>
public interface IDeviceNotificationManager
{
    /// <summary>Raised, on any thread, for a notification that is delivered while the game runs.</summary>
    event Action<AndroidNotificationIntentData>? NotificationSent;

    bool HasPermission(string permission);

    void RequestPermission(string permission, Action<PermissionAnswer> callback);

    IReadOnlyList<NotificationChannel> GetNotificationChannels();

    void RegisterNotificationChannel(NotificationChannel channel);

    void DeleteNotificationChannel(string channelId);

    /// <summary>Replaces a pending notification of the same id.</summary>
    void ScheduleNotification(AndroidNotificationIntentData notification);

    void CancelPendingNotification(int id);

    void CancelAllPendingNotificationIntents();

    /// <summary>Removes the notifications that were already delivered.</summary>
    void CancelAllNotifications();

    NotificationStatus CheckNotificationStatus(int id);

    /// <summary>The notification through which the game was opened, if any.</summary>
    AndroidNotificationIntentData? GetNotificationFromIntent();

    void ShowNotificationSettings(string? channelId);
}

/// <summary>What the player said when asked for a permission.</summary>
public enum PermissionAnswer
{
    Granted,
    Denied,
    DeniedAndDontAskAgain,
}

/// <summary>How a notification's text is laid out.</summary>
public enum NotificationStyle
{
    None = 0,
    BigTextStyle = 2,
}

/// <summary>Which members of a group of notifications make a sound.</summary>
public enum GroupAlertBehaviours
{
    GroupAlertAll,
    GroupAlertSummary,
    GroupAlertChildren,
}

/// <summary>A notification in the device's terms. Its times are universal.</summary>
public sealed record AndroidNotification(string Title, string Text, DateTime FireTime)
{
    public string? SmallIcon { get; init; } = "";
    public string? LargeIcon { get; init; } = "";
    public NotificationStyle Style { get; init; }

    /// <summary>The number on the badge; -1 shows none.</summary>
    public int Number { get; init; } = -1;

    public bool ShouldAutoCancel { get; init; }
    public bool UsesStopwatch { get; init; }
    public string Group { get; init; } = "";
    public bool GroupSummary { get; init; }
    public GroupAlertBehaviours GroupAlertBehaviour { get; init; }
    public string SortKey { get; init; } = "";
    public string IntentData { get; init; } = "";
    public bool ShowTimestamp { get; init; }
    public DateTime? CustomTimestamp { get; init; }
    public bool ShowCustomTimestamp => CustomTimestamp is not null;
    public Rgba Color { get; init; }
    public TimeSpan? RepeatInterval { get; init; }
}

/// <summary>A notification with its id and channel. One that the game did not schedule has the id -1.</summary>
public sealed record AndroidNotificationIntentData(int Id, string Channel, AndroidNotification Notification);
