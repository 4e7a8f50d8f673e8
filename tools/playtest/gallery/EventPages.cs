/*
 * Boots the game at level 12 for each page, goes to the home screen and then brings the tournament
 * into the state to be shown. Join enters a group with a small score, and Finish builds on it to
 * end the session with a claim waiting. The icon pages need no more than Join, while the others
 * open a popup or wait for one.
 */
using Kelbrine.Desktop;
using Kelbrine.Meta.Events.Tournament;
using Kelbrine.UI;

namespace Kelbrine.Playtest;

/// <summary>The tournament: its icon on the home screen in three shapes, its welcome, its board and its claim.</summary>
internal sealed class EventPages : IGallerySource
{
    private const int Level = 12;

    public IEnumerable<GalleryPage> Pages =>
    [
        Icon("9x16", WindowSize.Standard),
        Icon("9x19.5", new WindowSize(443, 960)),
        Icon("3x4", new WindowSize(720, 960)),
        Page("tournament-icon-claim", driver =>
        {
            // Finish returns with the claim popup on screen, so it has to be closed before the
            // icon behind it can be seen.
            Finish(driver);
            driver.Host.Run(driver.Get<PopupManager>().CloseAll(isImmediate: true));
        }),
        Page("tournament-welcome", driver => Open(driver, new TournamentWelcomePopupData())),
        Page("tournament-rank", driver =>
        {
            Join(driver);
            Open(driver, new TournamentRankPopupData(forClaim: false));
        }),
        Page("tournament-claim", driver =>
        {
            Finish(driver);
            driver.Until("ClaimButton");
        }),
    ];

    private static GalleryPage Icon(string shape, WindowSize size) =>
        Page($"tournament-icon-{shape}", Join, size);

    private static GalleryPage Page(string name, Action<GameDriver> reach, WindowSize? size = null)
    {
        var page = GalleryPage.InGame(
            $"events/{name}",
            driver =>
            {
                new Player(driver.Boot()).GoHome();
                reach(driver);
            },
            new DriverOptions { Level = Level });
        // The size must be in place before the page is saved, as the driver takes it over when it
        // is created.
        page.Size = size ?? page.Size;
        page.SettleSeconds = 3;
        return page;
    }

    private static void Join(GameDriver driver)
    {
        var tournaments = driver.Get<TournamentsManager>();
        driver.Host.Run(tournaments.JoinToGroup());
        // The score needs a group to count in, and the rank is refreshed last so that it takes the
        // new score into account.
        driver.Host.Run(tournaments.AddScore(3, wait: true));
        driver.Host.Run(tournaments.RefreshLatestRank());
    }

    // Ends a session in which the player came first, which queues its claim.
    private static void Finish(GameDriver driver)
    {
        Join(driver);
        driver.Host.Run(driver.Get<TournamentsManager>().AddScore(400, wait: true));
        // SecondsLeft is read after joining, and the extra 60 puts the return a minute past the
        // end of the session.
        driver.Host.Away(TimeSpan.FromSeconds(driver.Get<TournamentsManager>().SecondsLeft() + 60));
        driver.Until(() => Dump.Popups(driver) is ["TournamentRankPopup"], "the claim");
    }

    private static void Open(GameDriver driver, PopupData data)
    {
        driver.Get<PopupManager>().Open(data, PopupShowActions.CloseAll).Forget();
        driver.Host.Advance(2);
    }
}
