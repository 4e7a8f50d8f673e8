/*
 * Takes the win streak's race to each of its stages and opens the popup that belongs there. Page
 * boots the game, waits until the race can be joined, clears the welcomes and goes home before it
 * runs the page's own action. That action mostly calls Join, which joins the race and wins stages,
 * and then Open, which shows a popup and lets time pass. Both work on the WinStreakManager and
 * PopupManager of the page's own driver, so Join has to come before anything that needs a joined
 * race.
 */
using Kelbrine.Config;
using Kelbrine.Desktop;
using Kelbrine.Meta.Events;
using Kelbrine.Meta.Events.WinStreak;
using Kelbrine.UI;

namespace Kelbrine.Playtest;

/// <summary>The win streak: its icon beside the tournament's in three shapes, its popups, and the race at its stages.</summary>
internal sealed class WinStreakPages : IGallerySource
{
    private const int Level = 30;

    public IEnumerable<GalleryPage> Pages =>
    [
        Icon("9x16", WindowSize.Standard),
        Icon("9x19.5", new WindowSize(443, 960)),
        Icon("3x4", new WindowSize(720, 960)),
        Page("winstreak-welcome", driver => Open(driver, new WinStreakWelcomePopupData())),
        Page("winstreak-info", driver => Open(driver, new WinStreakInfoPopupData())),
        Page("winstreak-find-players", driver =>
        {
            Join(driver, stages: 0);
            // The search must be the last popup in the list; an empty list does not match, so the
            // wait goes on. The short settle then keeps the page close to this moment, while the
            // next page waits until the search is over.
            driver.Until(() => Dump.Popups(driver) is [.., "WinStreakFindPlayersPopup"], "the search");
            driver.Host.Advance(1.4);
        }, settle: 0.1),
        Page("winstreak-find-players-found", driver =>
        {
            Join(driver, stages: 0);
            driver.Until("TapToContinueButton");
        }),
        Page("winstreak-rank", driver =>
        {
            Join(driver, stages: 3);
            Open(driver, new WinStreakRankPopupData(forClaim: false, playAnimationSequence: false));
        }),
        Page("winstreak-rank-jump", driver =>
        {
            // The player has landed on the next island, and the racers follow across the water one after another.
            Join(driver, stages: 3);
            // The 3.1 seconds and the short settle together choose the moment within the
            // animation, so changing either one shows another part of the jump.
            Open(driver, new WinStreakRankPopupData(forClaim: false, playAnimationSequence: true), seconds: 3.1);
        }, settle: 0.05),
        Page("winstreak-rank-stage", driver =>
        {
            Join(driver, stages: 3);
            // No fixed time passes here, because the wait for the button decides when the
            // animation has gone far enough.
            Open(driver, new WinStreakRankPopupData(forClaim: false, playAnimationSequence: true), seconds: 0);
            driver.Until("TapToContinueButton");
        }),
        Page("winstreak-claim-won", driver =>
        {
            Join(driver, stages: WinStreakManager.RewardLevel);
            Open(driver, new WinStreakRankPopupData(forClaim: true, playAnimationSequence: true), seconds: 0);
            driver.Until("TapToContinueButton");
        }),
        Page("winstreak-claim-lost", driver =>
        {
            // A day without the seventh win ends the race as lost.
            Join(driver, stages: 2);
            // Goes one minute past the race's length, and the check after it makes the manager
            // notice.
            driver.Host.Away(TimeSpan.FromMinutes(WinStreakManager.RaceDurationInMinutes + 1));
            driver.Get<WinStreakManager>().CheckIfTimeIsUp();
            driver.Host.Run(driver.Get<PopupManager>().CloseAll(isImmediate: true));
            Open(driver, new WinStreakRankPopupData(forClaim: true, playAnimationSequence: true), seconds: 0);
            driver.Until("TapToContinueButton");
        }),
        Page("winstreak-claim-reward", driver =>
        {
            Join(driver, stages: WinStreakManager.RewardLevel);
            var winStreak = driver.Get<WinStreakManager>();
            // Read before the claim, so the popup shows the race as it stood until then, next to
            // the result that the claim returns.
            var (ids, count, attributes) = (winStreak.GetRandomCompetitors(), winStreak.GetWinnerCount(), winStreak.GetEventAttributes());
            var result = driver.Host.Run(winStreak.ClaimRewards());
            Open(driver, new WinStreakClaimRewardPopupData(result, ids, count, attributes));
        }),
        Page("winstreak-cooldown", driver => Open(driver, new WinStreakCooldownPopupData())),
        Page("winstreak-at-stake", driver =>
        {
            Join(driver, stages: 4);
            driver.EnterLevel();
            driver.ShowPopup(new Meta.LevelFlow.QuitPopupData(false, new Gameplay.BoardProgressLoss(LevelType.Normal)));
            driver.Tap("ConfirmButton");
        }),
    ];

    private static GalleryPage Icon(string shape, WindowSize size) =>
        Page($"winstreak-icon-{shape}", driver =>
        {
            // The icon is looked at on the home screen, so no popup may be left over it.
            Join(driver, stages: 2, close: true);
            driver.Host.Run(driver.Get<WinStreakManager>().RefreshLatestRank());
        }, size);

    private static GalleryPage Page(string name, Action<GameDriver> reach, WindowSize? size = null, double settle = 3)
    {
        var page = GalleryPage.InGame(
            $"events/{name}",
            driver =>
            {
                var race = driver.Boot().Get<WinStreakManager>();
                // Being ready is not enough: the event's info must have arrived too before the
                // page's action runs.
                driver.Until(() => race.IsReady() && race.MyEventInfo is not null, "the race");
                driver.SkipWelcomes();
                new Player(driver).GoHome();
                reach(driver);
            },
            new DriverOptions { Level = Level });
        // Without a size of its own the page keeps the one that InGame gave it.
        page.Size = size ?? page.Size;
        page.SettleSeconds = settle;
        return page;
    }

    /// <summary>Joins the race and wins some of its stages; the search that follows a join is left open unless closed.</summary>
    private static void Join(GameDriver driver, int stages, bool close = false)
    {
        var winStreak = driver.Get<WinStreakManager>();
        driver.Get<Server.PlayerProfileManager>().IsDefaultPlayerName = false;
        driver.Host.Run(winStreak.JoinToGroup());
        // Each pass reports one won level, so stages: 3 adds three wins and stages: 0 only joins.
        for (var stage = 0; stage < stages; stage++)
        {
            winStreak.AddProgress(new WinStreakProgressData(1, LevelType.Normal, hadTutorial: false));
        }

        // With no stages won the popups stay, which both pages of the search need.
        if (close || stages > 0)
        {
            // Closes twice with a second between, so that a popup which opens after the first
            // closing goes as well.
            driver.Host.Run(driver.Get<PopupManager>().CloseAll(isImmediate: true));
            driver.Host.Advance(1);
            driver.Host.Run(driver.Get<PopupManager>().CloseAll(isImmediate: true));
        }
    }

    private static void Open(GameDriver driver, PopupData data, double seconds = 2)
    {
        // The opening is not awaited; only the given seconds pass. A caller that passes 0 must
        // therefore wait for something on the screen itself.
        driver.Get<PopupManager>().Open(data, PopupShowActions.CloseAll).Forget();
        driver.Host.Advance(seconds);
    }
}
