/*
 * Builds the same crowded home screen in each window shape. `Page` boots a profile one past the
 * last level, goes home and calls `JoinEverything`, which joins the events one after another,
 * clears the popups this raised and loads the main scene anew. The joins go straight to the
 * managers, not through the events' own popups.
 */
using Kelbrine.Data;
using Kelbrine.Desktop;
using Kelbrine.Gameplay;
using Kelbrine.Meta.Events.BeatX;
using Kelbrine.Meta.Events.OneHour;
using Kelbrine.Meta.Events.TeamBattle;
using Kelbrine.Meta.Events.Tournament;
using Kelbrine.Meta.Events.WinStreak;
using Kelbrine.UI;

namespace Kelbrine.Playtest;

/// <summary>
/// The home screen with the icons of all six timed events at once, beside the offers and the deals, in three shapes: a
/// player who has won every level, in a team, and in every event.
/// </summary>
internal sealed class AllEventIconsPages : IGallerySource
{
    public IEnumerable<GalleryPage> Pages =>
    [
        Page("9x16", WindowSize.Standard),
        Page("9x19.5", new WindowSize(443, 960)),
        Page("3x4", new WindowSize(720, 960)),
    ];

    private static GalleryPage Page(string shape, WindowSize size)
    {
        var page = GalleryPage.InGame(
            $"events/all-icons-{shape}",
            driver =>
            {
                new Player(driver.Boot()).GoHome();
                JoinEverything(driver);
            },
            new DriverOptions { Level = StorySeed.LastLevel + 1 });
        page.Size = size;
        page.SettleSeconds = 3;
        return page;
    }

    /// <summary>
    /// Expects a booted game that is already at home, and leaves it there with no popups queued by
    /// the joins.
    /// </summary>
    internal static void JoinEverything(GameDriver driver)
    {
        var (host, level) = (driver.Host, driver.Get<LevelSceneManager>().GetActiveLevel());
        ChampionsLeaguePages.Join(driver);
        var teamBattle = driver.Get<TeamBattleManager>();
        driver.JoinSuggestedTeam();
        // The team battle has no join call here: being in a team brings it about, so the driver
        // waits for the status to change before it goes on.
        driver.Until(() => teamBattle.GetStatus() == EventStatus.Joined, "the team battle's join");
        host.Run(driver.Get<TournamentsManager>().JoinToGroup());
        host.Run(driver.Get<BeatXLevelsManager>().JoinToGroup(level));
        host.Run(driver.Get<OneHourManager>().JoinToGroup(level, default, queuePreLevelPopup: false));
        host.Run(driver.Get<WinStreakManager>().JoinToGroup());
        var popups = driver.Get<PopupManager>();
        // The queue is emptied before the open popups are closed, so that no waiting popup takes
        // the place of a closed one.
        popups.EmptyQueue(keepSurviveOnSceneChange: false);
        host.Run(popups.CloseAll(isImmediate: true));
        // The load is not awaited here; `GoHome` then brings the player to the home screen again.
        driver.Get<Services.ILoadingManager>().LoadMainScene().Forget();
        new Player(driver).GoHome();
    }
}
