/*
 * Builds pages that boot the whole game just past the last story level, bring the champions league
 * into one state and leave it there for the picture. Every entry goes through Page, which boots,
 * walks to the home screen and then runs the entry's own step. That step usually calls Join or
 * Finish to set up the league, and Open or a tap to show something. Finish calls Join itself, so
 * an entry needs only one of them.
 */
using Kelbrine.Desktop;
using Kelbrine.Meta.Events.Champions;
using Kelbrine.Meta.Events.Tournament;
using Kelbrine.UI;

namespace Kelbrine.Playtest;

/// <summary>The champions league of a player who has won every level: its icon beside the tournament's in three shapes,
/// its welcome, its warning, its board and its claim.</summary>
internal sealed class ChampionsLeaguePages : IGallerySource
{
    private const int Level = StorySeed.LastLevel + 1;

    public IEnumerable<GalleryPage> Pages =>
    [
        Icon("9x16", WindowSize.Standard),
        Icon("9x19.5", new WindowSize(443, 960)),
        Icon("3x4", new WindowSize(720, 960)),
        Page("champions-welcome", driver => Open(driver, new ChampionsLeagueWelcomePopupData())),
        Page("champions-warning", driver => Open(driver, new ChampionsLeagueWarningPopupData(null))),
        Page("champions-rank", driver =>
        {
            Join(driver);
            Open(driver, new ChampionsLeagueRankPopupData(shouldShowClaimButton: false));
        }),
        Page("champions-episodes", driver =>
        {
            Join(driver);
            driver.Tap("EpisodesButton");
        }),
        Page("champions-claim", driver =>
        {
            Finish(driver);
            driver.Until("ClaimButton");
        }),
        Page("champions-reward", driver =>
        {
            Finish(driver);
            driver.Play("until ClaimButton\nwait 1\ntap ClaimButton");
            // The list pattern matches only when this popup is the sole one, so the wait also
            // covers the rank popup going away.
            driver.Until(() => Dump.Popups(driver) is ["RewardClaimPopup"], "the prize");
        }),
    ];

    /// <summary>Joins the league with some trophies, and the tournament beside it, so that both icons show.</summary>
    internal static void Join(GameDriver driver)
    {
        var league = driver.Get<ChampionsLeagueManager>();
        driver.Host.Run(league.JoinToGroup());
        driver.Host.Run(league.AddScore(7, force: false));
        driver.Host.Run(league.RefreshLatestRank());
    }

    // Ends a session in which the player came first, which queues its claim.
    internal static void Finish(GameDriver driver)
    {
        Join(driver);
        var league = driver.Get<ChampionsLeagueManager>();
        driver.Host.Run(league.AddScore(400, force: false));
        // Goes a minute past the end: with 3600 seconds left, the player is away for 3660.
        driver.Host.Away(TimeSpan.FromSeconds(league.SecondsLeft() + 60));
        driver.Until(() => Dump.Popups(driver) is ["ChampionsLeagueRankPopup"], "the claim");
    }

    private static GalleryPage Icon(string shape, WindowSize size) => Page($"champions-icon-{shape}", driver =>
    {
        Join(driver);
        var tournaments = driver.Get<TournamentsManager>();
        driver.Host.Run(tournaments.JoinToGroup());
        driver.Host.Run(driver.Get<PopupManager>().CloseAll(isImmediate: true));
        // Page went home before the joins, so the main scene is loaded again and GoHome runs a
        // second time.
        driver.Get<Services.ILoadingManager>().LoadMainScene().Forget();
        new Player(driver).GoHome();
    }, size);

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
        // Set before Save runs, because InGame reads the size only when it creates the driver.
        // Without a size, the standard one stays.
        page.Size = size ?? page.Size;
        page.SettleSeconds = 3;
        return page;
    }

    private static void Open(GameDriver driver, PopupData data)
    {
        // Nothing awaits the popup; it gets on only because the next line advances game time.
        driver.Get<PopupManager>().Open(data, PopupShowActions.CloseAll).Forget();
        driver.Host.Advance(2);
    }
}
