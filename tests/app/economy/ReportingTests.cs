/*
 * Checks what the game tells the player and the analytics from outside a level. The first test
 * moves the clock and the lives, then reads the pending reminder by its title; the second restarts
 * and pauses the game, raises the level and compares the recorded events. The recorders start
 * after the restart, so events of the boot stay out of the lists.
 */
using Kelbrine.Device;
using Kelbrine.Economy;
using Kelbrine.Playtest;
using Quorvane.Localization;
using Quorvane.Platform.Services;
using static Kelbrine.Config.ResourceType;

namespace Kelbrine.App.Tests;

public sealed class ReportingTests
{
    [Fact]
    public void TheLivesReminderFollowsTheLivesAndKeepsOutOfTheNight()
    {
        using var game = new PlayerRig(register: _ => Preferences.SetInt(AndroidNativeBridge.Permission, 1));
        DateTime Now() => game.Host.Clock.UtcNow;
        // Goes to the given hour of the next UTC day, so each call moves at least one date
        // forward.
        void AwayUntil(double hour) => game.Away((Now().Date.AddDays(1).AddHours(hour) - Now()).TotalSeconds);
        // Null means that none is pending, and SingleOrDefault throws if two share the title. Only
        // hour and minute are compared, not the day.
        string? Reminder(string title) => game.Driver.Get<LocalNotifications>().Pending
            .Where(pending => pending.Notification.Title == Localizer.Localize(title).Text)
            .Select(pending => $"{pending.Notification.FireTime:HH:mm}")
            .SingleOrDefault();

        AwayUntil(8.5);
        Assert.Equal("10:00", Reminder("notifications.24h.title"));
        Assert.Null(Reminder("notifications.lives-full.title"));

        AwayUntil(21);
        game.Change(Life, -1);
        // A life takes 30 minutes. Three missing lives would be full at 22:30, which falls in the
        // night and moves to 09:00.
        Assert.Equal("21:30", Reminder("notifications.lives-full.title"));
        game.Change(Life, -2);
        Assert.Equal("09:00", Reminder("notifications.lives-full.title"));
        game.Change(UnlimitedLife, 7200);
        Assert.Null(Reminder("notifications.lives-full.title"));
    }

    [Fact]
    public void PausesMilestonesAndAKilledRunAreReported()
    {
        using var game = new PlayerRig();
        game.KillAndStart();
        Assert.Single(game.Driver.Get<LocalAnalytics>().Events, sent => sent.Name == EventIdConstants.ExitInfo);

        var (analytics, attribution) = (RecordedAnalytics.Start(), PlayerRig.Record<KBRSingularEvent>());
        game.Away(1);
        game.Levels.SetActiveLevel(10);
        game.Levels.SetActiveLevel(11);
        Assert.Equal(["BackgroundApp", "ForegroundApp"], analytics.Events.Select(sent => sent.Name));
        // Reaching level 10 reports nothing; moving on to 11 is what completes it.
        Assert.Equal([new("Lvl 10 Complete")], attribution);
    }
}
