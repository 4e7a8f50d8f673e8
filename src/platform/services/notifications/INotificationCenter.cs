namespace Quorvane.Platform.Services;

/// <summary>Schedules local notifications, asks for the permission to show them, and keeps the player's push tags.</summary>
public interface INotificationCenter : IDisposable
{
    /// <summary>Raised for a notification that is delivered while the game runs.</summary>
    event Action<NotificationData>? NotificationReceived;

    event Action<AuthorizationStatus>? AuthorizationChanged;

    AuthorizationStatus AuthorizationStatus { get; }

    /// <summary>The notification whose tap opened the game.</summary>
    bool TryGetLastInteractedNotification(out NotificationData data);

    void RequestAuthorization();

    /// <summary>Gives the notification's id.</summary>
    Result<string> ScheduleLocalNotification(INotification notification);

    /// <summary>Schedules all of them or none.</summary>
    Result<List<string>> ScheduleLocalNotifications(IReadOnlyCollection<INotification> notifications);

    void CancelAllScheduledNotifications();

    Result CancelScheduledNotification(string id);

    Result CancelScheduledNotifications(IEnumerable<string> ids);

    void ClearNotificationsFromStatusBar();

    void OpenSettings();

    /// <summary>The value is a number, a text or a flag. A tag is made of lower-case letters, digits, "_" and "-".</summary>
    Result SetPlayerTag<T>(string tag, T value) where T : IConvertible;

    Result RemovePlayerTag(string tag);
}
