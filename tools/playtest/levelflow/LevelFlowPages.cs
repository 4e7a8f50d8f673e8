/*
 * Builds the gallery pages of the popups before, during and after a level, and of the reward
 * claims. Some popups are pictured once for each entry in Looks, which pairs a difficulty and mode
 * with a win streak; the others have a single page. Every page is made by InMenu, which boots the
 * game and goes home; InLevel adds entering the level, and Claim adds committing rewards and
 * showing their popup. Recipes then set balances, cheat the level's outcome or show a popup
 * directly.
 */
using Autofac;
using Kelbrine.Config;
using Kelbrine.Gameplay;
using Kelbrine.Meta.LevelFlow;
using static Kelbrine.Config.ResourceType;

namespace Kelbrine.Playtest;

/// <summary>The popups around a level and the reward claims, in the running game.</summary>
internal sealed class LevelFlowPages : IGallerySource
{
    /// <summary>
    /// A new entry here adds five pages, one for each yield in PagesOfLook. Only the first has its
    /// streak switched off, which also leaves its boosters as the game has them.
    /// </summary>
    private static readonly Look[] Looks =
    [
        new("normal", LevelType.Normal, LevelMode.Normal, new(0, isEnabled: false)),
        new("hard", LevelType.Hard, LevelMode.Normal, new(1)),
        new("super-hard", LevelType.SuperHard, LevelMode.Normal, new(2)),
        new("champions", LevelType.Normal, LevelMode.ChampionsLeague, new(3)),
    ];

    public IEnumerable<GalleryPage> Pages => [.. Looks.SelectMany(PagesOfLook), .. LevelPages(), .. MenuPages()];

    private static IEnumerable<GalleryPage> PagesOfLook(Look look)
    {
        yield return InMenu($"pre-level-{look.Name}", look.Streak, driver =>
        {
            // Dress comes before the popup is shown, so that the popup opens on the changed level
            // and balances.
            Dress(driver);
            Preferences.SetInt("RewardShow", 1);
            driver.ShowPopup(new PreLevelPopupData());
            // Dress unlocks the boosters only for an enabled streak, so the normal look has a
            // locked bomb to tap and the others have a line breaker to choose.
            driver.Tap(look.Streak.IsEnabled(0) ? "PreLevelLineBreakerButton" : "PreLevelBombLockedButton");
        });
        yield return InLevel($"out-of-moves-{look.Name}", look.Streak, driver =>
        {
            driver.SetBalance(Coin, 12500);
            // Each round runs out of moves, takes the extra moves of the ad and waits until play
            // goes on. With a streak count of 2 the level is rescued twice, and the page shows the
            // third time that the moves run out; with 0 it shows the first.
            for (var round = 0; round < look.Streak.GetConsecutiveWinCount(); round++)
            {
                driver.RunOutOfMoves().ActivateAdsExtraMoves();
                driver.UntilPlaying();
            }

            driver.RunOutOfMoves();
            // Dress comes last here, after the level has been entered and played as it is, so the
            // look reaches only what reads the active level from now on.
            Dress(driver);
        });
        yield return InLevel($"fail-{look.Name}", look.Streak, driver =>
        {
            driver.PlayedSession.CheatFail();
            Dress(driver);
        });
        yield return InLevel($"win-{look.Name}", look.Streak, driver =>
        {
            driver.PlayedSession.CheatWin();
            var level = driver.PlayedSession.LevelInputData.LevelInfo;
            // The look is put straight into the popup's view, without Dress. The with expression
            // makes a changed copy, so the session's own level info keeps its values.
            driver.UntilPopup<WinPopup>().View.SetLevelData(level with { Difficulty = look.Difficulty, Mode = look.Mode });
        });
        yield return InMenu($"out-of-lives-{look.Name}", null, driver =>
        {
            Dress(driver);
            // No streak is registered for this page; the look's streak count only serves as the
            // number of lives, so that the looks can show different balances.
            driver.SetBalance(Life, look.Streak.GetConsecutiveWinCount());
            driver.ShowPopup(new OutOfLivesPopupData("Gallery", showCoinHud: true, showLifeHud: false));
        });

        void Dress(GameDriver driver)
        {
            var exchange = driver.Get<LevelExchangeManager>();
            // The with expression returns a copy, so the changed info has to be handed back to the
            // manager to take effect.
            exchange.SetActiveLevelInfo(exchange.GetActiveLevelInfo() with { Difficulty = look.Difficulty, Mode = look.Mode });
            if (look.Streak.IsEnabled(0))
            {
                driver.UnlockPreLevelBoosters();
                // The balances vary so that the looks cover both stocked and empty boosters: hard
                // gets 12 bombs and no unlimited colour bomb, super-hard gets 12 and 1800,
                // champions gets 0 and 1800.
                driver.SetBalance(PreLevelBomb, look.Mode == LevelMode.Normal ? 12 : 0);
                driver.SetBalance(UnlimitedPreLevelColorBomb, look.Difficulty == LevelType.Hard ? 0 : 1800);
            }
        }
    }

    private static IEnumerable<GalleryPage> LevelPages() =>
    [
        InLevel("quit", null, driver => driver.Host.Back()),
        InLevel("quit-unlimited", null, driver => driver.ShowPopup(new QuitPopupData(unlimitedLifeUsed: true, null))),
        InLevel("quit-losses", new SampleStreak(2), driver =>
        {
            // The losses are made up and given to the popup directly, so the page does not depend
            // on what the level or the save holds.
            driver.ShowPopup(new QuitPopupData(false, new BoardProgressLoss(LevelType.Normal)
            {
                SuperColorTwist = true,
                MilestoneProgress = new(TargetObject.CubeRed, 46, 1, 1),
            }));
            driver.Tap("ConfirmButton");
        }),
        InLevel("out-of-moves-losses", new SampleStreak(3), driver =>
        {
            driver.RunOutOfMoves();
            driver.Tap("CloseButton");
        }),
        InLevel("out-of-lives-in-level", null, driver =>
        {
            // InLevel has already entered the level, so the lives are emptied only now; the
            // restart after the failure then finds none left.
            driver.SetBalance(Life, 0);
            driver.PlayedSession.CheatFail();
            driver.TapWhenReady("RestartButton");
        }),
        InLevel("no-moves", null, driver => driver.ShowPopup(new NoMovesPopupData(driver.PlayedSession.SessionScene))),
    ];

    private static IEnumerable<GalleryPage> MenuPages() =>
    [
        InMenu("buy-booster", null, driver =>
        {
            driver.UnlockPreLevelBoosters();
            // The zero is set after the unlock, so the bomb is available but out of stock when its
            // button is tapped.
            driver.SetBalance(PreLevelBomb, 0);
            driver.ShowPopup(new PreLevelPopupData());
            driver.Tap("PreLevelBombButton");
        }),
        InMenu("booster-claim", null, driver => driver.ShowPopup(new BoosterClaimPopupData(
            "popup.boosterclaim.unlocked", "booster-buy.rc.title", "booster-buy.rc.description", 1))),
        Claim("one", [new(Coin, 3000)]),
        Claim("two", [new(Coin, 250), new(UnlimitedLife, 1800)]),
        Claim("ring", [new(Coin, 500), new(BoosterHammer, 2), new(ChestMilestonesGold, 3), new(UnlimitedPreLevelBomb, 900)]),
        Claim("chest", [new(ChestMilestonesGold, 3)]),
        Claim("chest-open", [new(ChestMilestonesGold, 3)], "OpenChestButton"),
        InMenu("claim-bank", null, driver =>
        {
            // The bank reward is really committed, but its popup data only lends the texts and the
            // first token to a second popup, which is the one shown, with 1200 coins as its
            // contents.
            var bank = driver.CommitRewards(new ResourceData(BattlePassGoldBank, 1200));
            driver.ShowPopup(new FakeChestRewardClaimPopupData(
                bank.Title, bank.OpenChestButtonText!, bank.ConfirmButtonText, bank.RewardItemTokens[0], [new(Coin, 1200)],
                isSpecialUI: true, isSpecialTitle: true));
            driver.TapWhenReady("OpenChestButton");
        }),
    ];

    /// <summary>
    /// The taps run in order, each once its button is ready. Without any, the popup stays as it
    /// opened, which is the only difference between the chest and chest-open pages.
    /// </summary>
    private static GalleryPage Claim(string name, ResourceData[] rewards, params string[] taps) =>
        InMenu($"claim-{name}", null, driver =>
        {
            driver.ShowPopup(driver.CommitRewards(rewards));
            Array.ForEach(taps, driver.TapWhenReady);
        });

    private static GalleryPage InLevel(string name, SampleStreak? streak, Action<GameDriver> reach) =>
        InMenu(name, streak, driver =>
        {
            driver.EnterLevel();
            reach(driver);
        });

    /// <summary>
    /// The streak goes in through the driver options, because it must be registered before Boot
    /// starts the game; with null the game keeps its own. The recipe reads the same instance that
    /// the game is given, so both agree on the count.
    /// </summary>
    private static GalleryPage InMenu(string name, SampleStreak? streak, Action<GameDriver> reach)
    {
        var page = GalleryPage.InGame(
            $"level-flow/{name}",
            driver =>
            {
                new Player(driver.Boot()).GoHome();
                reach(driver);
            },
            new DriverOptions
            {
                Level = 2,
                SkipsTutorials = true,
                Register = streak is null ? null : builder => builder.RegisterInstance(streak).As<IConsecutiveWinStreak>(),
            });
        // Gives all of these pages the same wait, so recipes can end on a tap or a shown popup
        // without advancing the clock.
        page.SettleSeconds = 2.5;
        return page;
    }

    private sealed record Look(string Name, LevelType Difficulty, LevelMode Mode, SampleStreak Streak);
}
