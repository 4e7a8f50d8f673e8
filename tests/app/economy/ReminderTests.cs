/*
 * Checks when a tournament reminder is scheduled, how it appears while the game runs, and which
 * reminder setters start at all. ReminderSteps.AnnounceTournament feeds in a tournament, the
 * setter schedules a notification, and the tests read it from the pending ones in
 * LocalNotifications or, once it is due, from ReminderBanners. The host's clock is moved by hand,
 * so exact times can be expected. Each game is registered with the notification permission already
 * granted.
 */
using Kelbrine.Device;
using Kelbrine.Economy;
using Kelbrine.Foundation;
using Kelbrine.Playtest;
using Quorvane.Localization;
using Quorvane.Platform.Services;

namespace Kelbrine.App.Tests;

public sealed class ReminderTests
{
    /// <summary>
    /// Pending notifications are told apart by their title, so this must be the same localized text
    /// that the setter uses.
    /// </summary>
    private static readonly string TournamentTitle = Localizer.Localize("notifications.tournamentStarted.title").Text;

    [Fact]
    public void ATournamentIsAnnouncedSoonAfterItBeginsAndNeverInTheNight()
    {
        using var game = new PlayerRig(level: 2, register: _ => Preferences.SetInt(AndroidNativeBridge.Permission, 1));
        var now = game.Host.Clock.UtcNow;
        // Brings the clock to 14:00, so that the offsets below land at known hours of the day or
        // the night.
        game.Away((now.Date.AddHours(14) - now).TotalSeconds);
        var start = game.Host.Clock.UtcNow;

        // Seconds until the tournament begins, its lowest level, and when the player hears of it (the player is at level 2).
        (double Seconds, int MinLevel, string? Expected)[] cases =
        [
            (90, 0, "14:01:35"),
            (9.5 * 3600, 0, "09:00:00 next day"),
            (16 * 3600, 2, "09:00:00 next day"),
            (90, 3, null),
            (0, 0, null),
            (-60, 0, null),
        ];
        // The reminder comes five seconds after the start, so 90 seconds give 14:01:35. A start at
        // 23:30 or 06:00 waits until 09:00. The lowest level may equal the player's 2 but not
        // exceed it, and a tournament that begins now or has begun gives none.
        foreach (var (seconds, minLevel, expected) in cases)
        {
            ReminderSteps.AnnounceTournament(game.Driver, seconds, minLevel).Dispose();
            // The cases share one game, so an expected null also shows that the reminder of the
            // case before was withdrawn.
            Assert.Equal(expected ?? "", string.Join(", ", Tournament(game).Select(due => Describe(due, start))));
        }

        // Each announcement replaces the last; there is never more than one of the kind.
        ReminderSteps.AnnounceTournament(game.Driver, 90).Dispose();
        ReminderSteps.AnnounceTournament(game.Driver, 120).Dispose();
        Assert.Equal(["14:02:05"], Tournament(game).Select(due => Describe(due, start)));
    }

    [Fact]
    public void ATournamentDueWhileTheGameRunsShowsItsBannerUntilItIsTapped()
    {
        using var game = new PlayerRig(level: 2, register: _ => Preferences.SetInt(AndroidNativeBridge.Permission, 1));
        var banners = game.Driver.Get<ReminderBanners>();
        var setter = ReminderSteps.AnnounceTournament(game.Driver, 30);
        // Due at 30 + 5 seconds: after 34 nothing is shown yet, after 36 the banner is up.
        game.Host.Advance(34);
        Assert.Null(banners.Shown);
        game.Host.Advance(2);
        Assert.Equal(TournamentTitle, banners.Shown?.Reminder.Title);
        Assert.Equal("Win levels to climb the board and take home a chest.", banners.Shown!.Reminder.Text);
        // Once shown as a banner, the reminder is no longer pending, so it does not reach the
        // player a second time.
        Assert.Empty(Tournament(game));

        game.Host.Tap(banners.Shown.Card);
        // A tap only starts the banner's exit; it still counts as shown until the half second
        // below has passed.
        Assert.True(banners.Shown.IsLeaving);
        game.Host.Advance(0.5);
        Assert.Null(banners.Shown);
        Assert.Equal(NotificationConstants.Type.TournamentStarted, setter.Kind);
        setter.Dispose();
    }

    [Fact]
    public void AReminderStartsOnlyWhenAllItsManagersAreReady()
    {
        using var game = new PlayerRig(level: 2, register: _ => Preferences.SetInt(AndroidNativeBridge.Permission, 1));
        // Gives the managers time to become ready, and the setters that wait for them time to
        // start.
        game.Host.Advance(1);
        // The event managers are their reminders' sources; the offer ladder has none yet, so its reminder never starts.
        Assert.True(game.Driver.Get<Meta.Events.TournamentEventNotificationSetter>().IsStarted);
        Assert.True(game.Driver.Get<Meta.Events.BeatXLevelsEventNotificationSetter>().IsStarted);
        Assert.False(game.Driver.Get<Meta.Offers.OfferLadderNotificationSetter>().IsStarted);

        // Offline, the daily deals are switched off, and a setter whose manager does not become ready stays idle.
        Assert.Equal(ManagerState.Disabled, game.Driver.Get<Meta.DailyDeals.DailyDealsManager>().ManagerState);
        Assert.False(game.Driver.Get<Meta.DailyDeals.DailyDealsNotificationSetter>().IsStarted);
        Assert.True(game.Driver.Get<Meta.Milestones.MilestoneEventNotificationSetter>().IsStarted);
    }

    /// <summary>
    /// Fire times are held in UTC and turned into the clock's own zone, since the night is a matter
    /// of local time.
    /// </summary>
    private static IEnumerable<DateTime> Tournament(PlayerRig game) => game.Driver.Get<LocalNotifications>().Pending
        .Where(pending => pending.Notification.Title == TournamentTitle)
        .Select(pending => TimeZoneInfo.ConvertTimeFromUtc(pending.Notification.FireTime, game.Host.Clock.TimeZone));

    /// <summary>
    /// Names the day only when it differs from the start's, so 09:00 on the following day reads
    /// "09:00:00 next day".
    /// </summary>
    private static string Describe(DateTime due, DateTime start) =>
        due.Date == start.Date ? $"{due:HH:mm:ss}" : $"{due:HH:mm:ss} next day";
}
