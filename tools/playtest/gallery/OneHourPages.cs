using Kelbrine.Desktop;
using Kelbrine.Meta.Events.OneHour;
using Kelbrine.Meta.Events.Tournament;
using Kelbrine.Meta.LevelFlow;
using Kelbrine.UI;

namespace Kelbrine.Playtest;

/// <summary>The one-hour race: its icon beside the tournament's in three shapes, its welcome, rules, board and claim.</summary>
internal sealed class OneHourPages : IGallerySource
{
    private const int Level = 20;

    public IEnumerable<GalleryPage> Pages =>
    [
        Icon("9x16", WindowSize.Standard),
        Icon("9x19.5", new WindowSize(443, 960)),
        Icon("3x4", new WindowSize(720, 960)),
        Page("one-hour-icon-join", _ => { }, unjoined: true),
        Page("one-hour-welcome", driver => Open(driver, new OneHourWelcomePopupData(isInfoOnly: false)), unjoined: true),
        Page("one-hour-info", driver => Open(driver, new OneHourInfoPopupData())),
        Page("one-hour-rank", driver =>
        {
            Join(driver);
            Open(driver, new OneHourRankPopupData(forClaim: false, alreadyShown: false));
        }),
        Page("one-hour-pre-level-join", driver => Open(driver, new PreLevelPopupData()), unjoined: true),
        Page("one-hour-pre-level-board", driver =>
        {
            Join(driver);
            Open(driver, new PreLevelPopupData());
        }),
        Page("one-hour-claim", driver =>
        {
            Finish(driver);
            driver.Until("ClaimButton");
        }),
    ];

    private static GalleryPage Icon(string shape, WindowSize size) =>
        Page($"one-hour-icon-{shape}", driver =>
        {
            Join(driver);
            var tournaments = driver.Get<TournamentsManager>();
            driver.Host.Run(tournaments.JoinToGroup());
            driver.Host.Run(tournaments.AddScore(3, wait: true));
            driver.Host.Run(tournaments.RefreshLatestRank());
            driver.Host.Advance(1);
        }, size);

    /// <param name="unjoined">The welcome on the way home is taken as seen, so the race stays to be joined.</param>
    private static GalleryPage Page(string name, Action<GameDriver> reach, WindowSize? size = null, bool unjoined = false)
    {
        var page = GalleryPage.InGame(
            $"events/{name}",
            driver =>
            {
                driver.Boot();
                if (unjoined)
                {
                    driver.SkipWelcomes();
                }

                new Player(driver).GoHome();
                driver.Get<PopupManager>().CloseAll(isImmediate: true).Forget();
                driver.Host.Advance(1);
                reach(driver);
            },
            new DriverOptions { Level = Level, SkipsTutorials = true });
        page.Size = size ?? page.Size;
        page.SettleSeconds = 3;
        return page;
    }

    /// <summary>Joins the race and earns a few tokens, then closes what the join queued.</summary>
    public static void Join(GameDriver driver)
    {
        var oneHour = driver.Get<OneHourManager>();
        driver.Host.Run(oneHour.JoinToGroup(Level, default, queuePreLevelPopup: false));
        oneHour.AddProgress(new OneHourProgressData(12));
        driver.Host.Advance(1);
        driver.Host.Run(oneHour.RefreshLatestRank());
        driver.Host.Run(driver.Get<PopupManager>().CloseAll(isImmediate: true));
        driver.Host.Advance(1);
    }

    // Ends a race in which the player came first, which queues its claim. The best rivals gather some nine thousand
    // tokens in their hour, so the player's score stands well above that.
    private static void Finish(GameDriver driver)
    {
        Join(driver);
        var oneHour = driver.Get<OneHourManager>();
        oneHour.AddProgress(new OneHourProgressData(20000));
        driver.Host.Advance(1);
        driver.Host.Away(TimeSpan.FromSeconds(oneHour.SecondsLeftForLeaderboard() + 60));
        driver.Until(() => Dump.Popups(driver).Contains("OneHourRankPopup"), "the claim");
    }

    private static void Open(GameDriver driver, PopupData data)
    {
        driver.Get<PopupManager>().Open(data, PopupShowActions.CloseAll).Forget();
        driver.Host.Advance(2);
    }
}
