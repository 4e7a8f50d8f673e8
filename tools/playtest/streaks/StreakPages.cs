/*
 * Builds pages for a gallery, each of which brings a running game to one state of the streak,
 * twist, milestone or ad features. Page wraps the steps of each one, so the game is booted and
 * stands on the home screen before they run. The steps then set state straight through the
 * managers and use taps or popups to show it. Milestone pages go through Run, which restarts a
 * chosen event first.
 */
using Kelbrine.Config;
using Kelbrine.Foundation;
using Kelbrine.Meta.ConsecutiveWins;
using Kelbrine.Meta.LevelFlow;
using Kelbrine.Meta.Milestones;
using Kelbrine.Meta.Twist;

namespace Kelbrine.Playtest;

/// <summary>The win streak, the super colour twist, the milestones and the ads, in the running game.</summary>
internal sealed class StreakPages : IGallerySource
{
    public IEnumerable<GalleryPage> Pages =>
    [
        Page("home", driver => Collect(driver, 30)),
        Page("treats-info", driver => driver.ShowPopup(new ConsecutiveWinRewardsInfoPopupData())),
        .. Enumerable.Range(1, 3).Select(wins => Page($"treats-{wins}", driver => OpenBowl(driver, wins), settleSeconds: 0.6)),
        Page("twist", driver => driver.ShowPopup(new SuperColorTwistPopupData(6))),
        Page("twist-info", driver => driver.ShowPopup(new SuperColorTwistInfoPopupData())),
        Page("twist-claim", driver =>
        {
            // The wins are forced before the level is entered, so the win that follows counts on
            // top of them. The wait looks for the text as shown on screen, so a change of that
            // wording must be made here too.
            driver.Get<SuperColorTwistManager>().ForceSetWins(9);
            driver.EnterLevel();
            driver.PlayedSession.CheatWin();
            new Player(driver).PlayUntil(() => Sight.Texts.Contains("Super Colour Twist"));
        }),
        Page("milestones-welcome-cubes", driver => Welcome(driver, 0)),
        Page("milestones-welcome-jets", driver => Welcome(driver, 1)),
        Page("milestones-progress", driver =>
        {
            Collect(driver, 420);
            driver.Tap("GoalBarButton");
            driver.TapWhenReady("ChestHintButton");
        }),
        Page("milestones-at-stake", driver =>
        {
            driver.EnterLevel();
            // The quit popup gets made-up progress of 60 red cubes, so nothing has to be collected
            // in the level first.
            driver.ShowPopup(
                new QuitPopupData(false, new(LevelType.Normal) { MilestoneProgress = new(TargetObject.CubeRed, 60, 1, 1) }));
            driver.Tap("ConfirmButton");
        }),
        Page("ad-for-moves", driver =>
        {
            driver.EnterLevel();
            driver.RunOutOfMoves();
        }),
        Page("ad-for-life", OpenOutOfLives),
        Page("ad", driver =>
        {
            OpenOutOfLives(driver);
            driver.TapWhenReady("WatchAdButton");
        }),
    ];

    private static void OpenOutOfLives(GameDriver driver)
    {
        driver.SetBalance(ResourceType.Life, 0);
        driver.ShowPopup(new OutOfLivesPopupData("Gallery", showCoinHud: true, showLifeHud: false));
    }

    private static void OpenBowl(GameDriver driver, int wins)
    {
        // The wins are added one by one through the manager, so "treats-3" makes three calls
        // before the level popup is opened and played.
        for (var i = 0; i < wins; i++)
        {
            driver.Get<ConsecutiveWinRewardManager>().IncreaseConsecutiveWin();
        }

        driver.ShowPopup(new PreLevelPopupData());
        driver.Tap("PlayButton");
        driver.UntilPopup<ConsecutiveWinRewardsDistributePopup>();
    }

    private static MilestoneEventManager Run(GameDriver driver, int eventIndex)
    {
        var milestones = driver.Get<MilestoneEventManager>();
        var data = milestones.Collection!.Events[eventIndex];
        // The running event is timed out before the chosen one starts. The week number comes from
        // the host's clock, which keeps it in step with simulated time.
        milestones.TimeoutEvent();
        milestones.StartEvent(data, driver.Host.Clock.UtcNow.GetWeekNumberSinceEpoch());
        return milestones;
    }

    private static void Welcome(GameDriver driver, int eventIndex) =>
        driver.ShowPopup(new MilestonesWelcomePopupData(Run(driver, eventIndex).CurrentEvent!, "GoalBarClicked"));

    private static void Collect(GameDriver driver, int amount)
    {
        var milestones = Run(driver, 0);
        milestones.SetPendingProgress(new MilestoneProgressData(TargetObject.CubeRed, amount, 1, 1));
        milestones.AutoConsumeMilestone();
        // Home was reached before Run swapped the event, so the goal bar already on screen is
        // initialised again to show the new event and its progress.
        Stage.Root.Find<GoalBar>()!.Initialize(milestones);
    }

    private static GalleryPage Page(string name, Action<GameDriver> reach, double settleSeconds = 2)
    {
        var page = GalleryPage.InGame(
            $"streaks/{name}",
            driver =>
            {
                driver.Boot().SkipWelcomes();
                new Player(driver).GoHome();
                reach(driver);
            },
            new DriverOptions { Level = 101, SkipsTutorials = true });
        // Pages settle for 2 seconds unless told otherwise; the treats pages ask for 0.6.
        page.SettleSeconds = settleSeconds;
        return page;
    }
}
