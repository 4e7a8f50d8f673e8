using Kelbrine.Economy;
using Kelbrine.UI;

namespace Kelbrine.Meta.DailyDeals;

/// <summary>Announces the next refresh of the daily deals to a player who has them.</summary>
public sealed class DailyDealsNotificationSetter(
    LocalizationManager localization, NotificationManager notifications, DailyDealsManager dailyDeals)
    : NotificationSetter(
        NotificationConstants.Type.DailyDealsAvailable, "notifications.dailyDealsAvailable", localization, notifications, dailyDeals)
{
    /// <summary>The next refresh is never in the past, so it is not checked.</summary>
    protected override DateTime? GetTarget() => dailyDeals.IsUnlocked ? Announce(dailyDeals.EndTime) : null;

    protected override void AddTriggers()
    {
        SetAgainOn<DailyDealsUpdated>();
        base.AddTriggers();
    }
}
