namespace Quorvane.Platform.Services;

/// <summary>How much a channel's notifications may interrupt.</summary>
public enum NotificationImportance
{
    None = 0,
    Low = 2,
    Default = 3,
    High = 4,
}

/// <summary>How much of a notification a locked screen shows.</summary>
public enum LockScreenVisibility
{
    Secret = -1,
    Private,
    Public,
}

/// <summary>A kind of notification that the player can switch off by itself.</summary>
public readonly record struct NotificationChannel(
    string Id, string Name, string Description, NotificationImportance NotificationImportance)
{
    public bool CanBypassDnd { get; init; }
    public bool CanShowBadge { get; init; } = true;
    public bool EnableLights { get; init; }
    public bool EnableVibration { get; init; } = true;
    public long[]? VibrationPattern { get; init; }
    public LockScreenVisibility LockScreenVisibility { get; init; } = LockScreenVisibility.Public;
    public bool Enabled => NotificationImportance != NotificationImportance.None;
}

/// <summary>Options of the notification center.</summary>
public interface INotificationCenterOptions
{
    /// <summary>The game's id at the push service. Empty leaves push off.</summary>
    string? PushId { get; }

    /// <summary>The first channel is the default.</summary>
    NotificationChannel[] ChannelData { get; }

    bool SendNotificationAnalytics { get; }
}

/// <inheritdoc cref="INotificationCenterOptions"/>
public readonly record struct NotificationCenterOptions(
    NotificationChannel[] ChannelData, string? PushId = "", bool SendNotificationAnalytics = true) : INotificationCenterOptions;
