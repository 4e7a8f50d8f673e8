namespace Quorvane.Platform.Services;

/// <summary>A local notification. A fire time that is not marked as universal is local.</summary>
public interface INotification
{
    string Title { get; set; }
    string Description { get; set; }
    Rgba Color { get; set; }
    string? ChannelId { get; set; }
    DateTime FireTime { get; set; }
    string? CampaignId { get; set; }
    string? AppIconId { get; set; }
    string? AdditionalIconId { get; set; }
}

/// <inheritdoc cref="INotification"/>
public sealed class Notification(string title, string description) : INotification
{
    public string Title { get; set; } = title;
    public string Description { get; set; } = description;
    public Rgba Color { get; set; }
    public string? ChannelId { get; set; }
    public DateTime FireTime { get; set; }
    public string? CampaignId { get; set; }
    public string? AppIconId { get; set; } = "";
    public string? AdditionalIconId { get; set; }
}

/// <summary>Whether the game may post notifications.</summary>
public enum AuthorizationStatus
{
    NotDetermined,
    Denied,
    Authorized,
}

/// <summary>What the device knows of a notification.</summary>
public enum NotificationStatus
{
    Unavailable = -1,
    Unknown,
    Scheduled,
    Delivered,
}

/// <summary>Who made a notification.</summary>
public enum NotificationSource
{
    Unknown,
    Local,
    Remote,
}

/// <summary>A notification that was delivered or tapped. Its fire date is local.</summary>
public readonly record struct NotificationData(
    string Id,
    string ChannelId,
    string Title,
    string Description,
    string? CampaignId,
    NotificationSource Source,
    DateTime FireDate);
