using Kelbrine.Device;
using Quorvane.Localization;
using Quorvane.Platform.Native;

namespace Kelbrine.Playtest;

/// <summary>What the device lays over the game while it runs: a reminder that comes due, and the live readings.</summary>
internal sealed class NoticePages : IGallerySource
{
    private static readonly DriverOptions AtLevel5 = new() { Level = 5 };

    public IEnumerable<GalleryPage> Pages =>
    [
        GalleryPage.InGame("start/reminder-banner", driver =>
        {
            driver.Play("until MainMenuScene\nwait 2");
            Stage.Keep(new ReminderBanner(new AndroidNotification(
                Localizer.Localize("notifications.tournamentStarted.title").Text,
                Localizer.Localize("notifications.tournamentStarted.message").Text,
                Host.Clock.UtcNow)));
        }, AtLevel5),
        GalleryPage.InGame(
            $"{GalleryPage.Developer}telemetry-readings",
            driver => driver.Play("until MainMenuScene\nwait 3"),
            AtLevel5 with { IsDebug = true }),
    ];
}
