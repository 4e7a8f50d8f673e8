/*
 * Lists gallery pages of the race at its stages, from the icon to the end. Each page boots at the
 * same level, goes home and then brings the race to its state through the managers, without
 * playing a level. `Join` enters the race and clears its popups, `Race` builds on it with rival
 * time and won levels, and `Open` shows a popup over the result. Game time is moved by hand, so a
 * step that needs time to show has to advance the host itself.
 */
using Kelbrine.Desktop;
using Kelbrine.Meta.Events.BeatX;
using Kelbrine.UI;

namespace Kelbrine.Playtest;

/// <summary>The beat-X race: its icon beside the tournament's in three shapes, its welcome, its race, its claim and its end.</summary>
internal sealed class BeatXPages : IGallerySource
{
    /// <summary>
    /// This is the profile's level, the level the race is joined at and the first level counted as
    /// won, so the three stay in step.
    /// </summary>
    private const int Level = 25;

    public IEnumerable<GalleryPage> Pages =>
    [
        Page("beatx-icon-9x16", Join, WindowSize.Standard),
        Page("beatx-icon-9x19.5", Join, new WindowSize(443, 960)),
        Page("beatx-icon-3x4", Join, new WindowSize(720, 960)),
        Page("beatx-welcome", driver => Open(driver, new BeatXLevelWelcomePopupData(isForInfo: false))),
        Page("beatx-welcome-info", driver => Open(driver, new BeatXLevelWelcomePopupData(isForInfo: true))),
        Page("beatx-rank", driver =>
        {
            Race(driver, levels: 6, hours: 6);
            Open(driver, new BeatXLevelRankPopupData(forClaim: false, alreadyShown: false));
        }),
        Page("beatx-rank-menu", driver =>
        {
            Race(driver, levels: 6, hours: 6);
            Open(driver, new BeatXLevelRankPopupData(forClaim: false, alreadyShown: false));
            // `Open` has already let two seconds pass, so the third competitor is tapped six
            // seconds after the popup was asked for.
            driver.Host.Advance(4);
            var view = driver.Get<PopupManager>().GetPopup<BeatXLevelRankPopup>()!.View;
            driver.Host.Tap(view.Competitors[2].Context.ItemButton);
        }),
        Page("beatx-rank-9x19.5", driver =>
        {
            Race(driver, levels: 6, hours: 6);
            Open(driver, new BeatXLevelRankPopupData(forClaim: false, alreadyShown: false));
        }, new WindowSize(443, 960)),
        Page("beatx-rank-3x4", driver =>
        {
            Race(driver, levels: 6, hours: 6);
            Open(driver, new BeatXLevelRankPopupData(forClaim: false, alreadyShown: false));
        }, new WindowSize(720, 960)),
        Page("beatx-claim", driver =>
        {
            // With no hours away the rivals get no time beyond the short steps of the race, while
            // the player wins as many levels as the reward asks.
            Race(driver, levels: BeatXLevelsManager.RewardLevel, hours: 0);
            driver.Get<PopupManager>().CloseAll(isImmediate: true).Forget();
            driver.Host.Advance(1);
            Open(driver, new BeatXLevelRankPopupData(forClaim: true, alreadyShown: true));
            driver.Until("ClaimButton");
        }),
        Page("beatx-ended", driver =>
        {
            Race(driver, levels: 3, hours: 0);
            // Goes a minute past the end, so that the race is over when the player comes back.
            driver.Host.Away(TimeSpan.FromSeconds(driver.Get<BeatXLevelsManager>().SecondsLeft() + 60));
            // The pattern matches only when the rank popup is the single one shown; its button is
            // waited for after that.
            driver.Until(() => Dump.Popups(driver) is ["BeatXLevelRankPopup"], "the end of the race");
            driver.Until("ConfirmButton");
        }),
    ];

    /// <summary>
    /// Without a size the page keeps the one it was made with.
    /// </summary>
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
        page.Size = size ?? page.Size;
        page.SettleSeconds = 4;
        return page;
    }

    private static void Join(GameDriver driver)
    {
        var beatX = driver.Get<BeatXLevelsManager>();
        driver.Host.Run(beatX.JoinToGroup(Level));
        driver.Get<PopupManager>().CloseAll(isImmediate: true).Forget();
        driver.Host.Advance(1);
        // The rank is refreshed after the join, so that what is shown next starts from the
        // player's current place.
        driver.Host.Run(beatX.RefreshLatestRank());
    }

    // Joins, lets the rivals play for some hours, and wins some levels of the race.
    private static void Race(GameDriver driver, int levels, int hours)
    {
        Join(driver);
        var beatX = driver.Get<BeatXLevelsManager>();
        if (hours > 0)
        {
            driver.Host.Away(TimeSpan.FromHours(hours));
        }

        // Wins run upwards from the joining level, one each: six of them report levels 25 to 30.
        // The short advance between them lets the game run on before the next, 1.2 seconds in all
        // for six.
        for (var level = 0; level < levels; level++)
        {
            beatX.AddProgress(new BeatXLevelProgressData(Level + level, 1));
            driver.Host.Advance(0.2);
        }

        driver.Host.Run(beatX.RefreshLatestRank());
    }

    /// <summary>
    /// The task of the popup is not awaited; two seconds of game time let it appear instead.
    /// </summary>
    private static void Open(GameDriver driver, PopupData data)
    {
        driver.Get<PopupManager>().Open(data, PopupShowActions.CloseAll).Forget();
        driver.Host.Advance(2);
    }
}
