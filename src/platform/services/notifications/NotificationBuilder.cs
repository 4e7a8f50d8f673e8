/*
 * Collects the parts of one notification through chained calls, starting at Create, and checks
 * them only in Build, which returns a problem as a Result instead of throwing it. The calls can
 * come in any order, and a later one overwrites an earlier one of its kind. They work on a single
 * object, which Build hands out uncopied, so using the builder afterwards changes the built
 * notification too.
 */
using System.Data;

namespace Quorvane.Platform.Services;

/// <summary>Puts a notification together and checks it.</summary>
public interface INotificationBuilder
{
    INotificationBuilder WithDateTimeTrigger(DateTime dateTime);

    INotificationBuilder WithCustomChannel(string channelId);

    INotificationBuilder WithCampaign(string campaignId);

    INotificationBuilder WithAppIcon(string iconId, Rgba color = default);

    INotificationBuilder WithAdditionalIcon(string iconId);

    Result<INotification> Build();
}

/// <inheritdoc cref="INotificationBuilder"/>
public sealed class NotificationBuilder : INotificationBuilder
{
    public const int MaxTitleSize = 50;
    public const int MaxDescriptionSize = 150;

    private readonly Notification _notification;
    /// <summary>
    /// Needed because an unset FireTime is still a valid DateTime and cannot show that no trigger
    /// was given.
    /// </summary>
    private bool _hasTrigger;

    private NotificationBuilder(Notification notification) => _notification = notification;

    public static INotificationBuilder Create(string? title, string? description) =>
        new NotificationBuilder(new Notification(title ?? "", description ?? ""));

    public INotificationBuilder WithDateTimeTrigger(DateTime dateTime) =>
        With(notification => (notification.FireTime, _hasTrigger) = (dateTime, true));

    public INotificationBuilder WithCustomChannel(string channelId) => With(notification => notification.ChannelId = channelId);

    public INotificationBuilder WithCampaign(string campaignId) => With(notification => notification.CampaignId = campaignId);

    /// <summary>
    /// Leaving out the color resets it to the default, even if an earlier call set one.
    /// </summary>
    public INotificationBuilder WithAppIcon(string iconId, Rgba color = default) =>
        With(notification => (notification.AppIconId, notification.Color) = (iconId, color));

    public INotificationBuilder WithAdditionalIcon(string iconId) => With(notification => notification.AdditionalIconId = iconId);

    public Result<INotification> Build()
    {
        // The first match wins, so only one problem is reported: a title of 51 characters hides an
        // empty description. Exactly 50 passes. Create turns null into "", so the checks for empty
        // text cover null as well.
        Exception? problem = _notification switch
        {
            { Title.Length: > MaxTitleSize } => TooLong("Title", MaxTitleSize),
            { Description.Length: > MaxDescriptionSize } => TooLong("Description", MaxDescriptionSize),
            { Title: "" } => new ConstraintException("Title cannot be null or empty."),
            { Description: "" } => new ConstraintException("Description cannot be null or empty."),
            _ => _hasTrigger ? null : new InvalidOperationException("Cannot create notification without a trigger"),
        };
        return problem is null ? Result<INotification>.Success(_notification) : Result<INotification>.Error(problem);
    }

    private static ConstraintException TooLong(string what, int limit) =>
        new($"{what} exceeded the maximum size of {limit} characters.");

    private NotificationBuilder With(Action<Notification> change)
    {
        change(_notification);
        return this;
    }
}
