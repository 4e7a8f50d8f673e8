using Kelbrine.Device;

namespace Kelbrine.Playtest;

/// <summary>
/// <c>reminders</c>: the pending reminders, each with its title and when it comes due, and <c>reminderBanner</c>, the title
/// of the one on screen.
/// </summary>
internal sealed class ReminderDump : IDumpSection
{
    public void Write(GameDriver driver, IDictionary<string, object?> fields)
    {
        fields["reminders"] = driver.Get<LocalNotifications>().Pending
            .Select(pending => new { title = pending.Notification.Title, due = pending.Notification.FireTime.ToString("O") })
            .ToList();
        fields["reminderBanner"] = driver.Get<ReminderBanners>().Shown?.Reminder.Title;
    }
}
