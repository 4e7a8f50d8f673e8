/*
 * Turns what happens to notifications into events with the name prefix "notifications:" and text
 * attributes, which go out through Send. Scheduled, delivered and opened events share the
 * attributes that Describe builds. Nothing is stored between calls; the don't-ask-again answer
 * comes from Preferences, where NotificationCenter writes it before it reports a new status.
 */
using System.Globalization;

namespace Quorvane.Platform.Services;

/// <summary>Reports the permission, the channels and each step of a notification's life as analytics events.</summary>
public sealed class NotificationAnalytics(IAnalytics analytics)
{
    /// <summary>
    /// A stored refusal counts only while permission is missing: with 1 stored, Denied sends
    /// "denied" and "True", but Authorized sends "authorized" and "False".
    /// </summary>
    public void PermissionStatus(AuthorizationStatus status) => Send("PermissionStatus", new()
    {
        ["status"] = status == AuthorizationStatus.NotDetermined ? "unknown" : status.ToString().ToLowerInvariant(),
        ["dont_ask_again"] =
            (status != AuthorizationStatus.Authorized && Preferences.GetInt(NotificationCenter.DontAskAgainKey) != 0).ToString(),
    });

    /// <summary>
    /// Channel ids become attribute names, so they must be unique; ToDictionary throws on a
    /// duplicate.
    /// </summary>
    public void ChannelStatus(IEnumerable<NotificationChannel> channels) =>
        Send("ChannelStatus", channels.ToDictionary(channel => channel.Id, string? (channel) => channel.Enabled.ToString()));

    public void NotificationScheduled(string id, string? channelId, string? campaignId, DateTime expectedFireDate) =>
        Send("NotificationScheduled", Describe(id, channelId, campaignId, expectedFireDate, null));

    public void NotificationDelivered(string id, string? channelId, string? campaignId, DateTime deliveryDate, bool background) =>
        Send("NotificationDelivered", Describe(id, channelId, campaignId, deliveryDate, background));

    public void NotificationOpened(string id, string? channelId, string? campaignId, DateTime deliveryDate, bool background) =>
        Send("NotificationOpened", new(Describe(id, channelId, campaignId, deliveryDate, background))
        {
            ["opened_date"] = DeviceTime.ToLocal(Host.Clock.UtcNow).ToString(CultureInfo.InvariantCulture),
        });

    public void NotificationCanceled(string id) => Send("NotificationCanceled", new() { ["unique_id"] = id });

    private static Dictionary<string, string?> Describe(
        string id, string? channel, string? campaign, DateTime date, bool? background)
    {
        var attributes =
            new Dictionary<string, string?> { ["unique_id"] = id, ["channel"] = channel, ["campaign_id"] = campaign };
        // Scheduling passes null, which leaves the attribute out instead of sending an empty one.
        if (background is not null)
        {
            attributes["background"] = background.ToString();
        }

        // A date not marked as universal is read in the host's zone: 14:00 at +02:00 is sent as
        // 12:00 with +00:00.
        attributes["scheduled_date"] = new DateTimeOffset(DeviceTime.ToUtc(date)).ToString(CultureInfo.InvariantCulture);
        return attributes;
    }

    private void Send(string name, Dictionary<string, string?> attributes) =>
        analytics.SendEvent($"notifications:{name}", attributes);
}
