/*
 * Drives the main menu after a level, a purchase or an ad and checks the order, the timing and the
 * exact amounts of what it hands out. MenuRig boots the game; its arrive callback runs before the
 * menu's sequence and can leave a level result whose star and coins are committed but not yet in
 * the balance. The sequence then brings them in while a test advances the host, listens on Broker
 * or calls AtRest to wait for the end. Broken, Progress and Due are registered as extra steps,
 * which the menu takes by ascending priority.
 */
using Kelbrine.Config;
using Kelbrine.Economy;
using Kelbrine.Gameplay;
using Kelbrine.Meta.Challenges;
using Kelbrine.Meta.Events.WinStreak;
using Kelbrine.Meta.MainMenu;
using Kelbrine.Meta.Shop;
using Kelbrine.Meta.Twist;
using Kelbrine.Playtest;
using Kelbrine.Services;
using Kelbrine.UI;

namespace Kelbrine.App.Tests;

public sealed class MenuRewardTests
{
    [Fact]
    public void After_a_win_the_star_lands_first_and_the_coins_count_up()
    {
        using var rig = new MenuRig(MenuRig.Win);
        // Read while the rewards are only committed, so these are the amounts without the win.
        var (stars, coins) = (rig.Stars, rig.Coins);
        List<int> counted = [];
        using var listening = Broker.Subscribe<FakeInventoryChanged>(change => counted.Add(change.Delta));

        rig.Driver.Until(() => rig.Stars == stars + 1, "the star");
        // When the star arrives the coins have not moved yet, and the running sequence leaves the
        // buttons free.
        Assert.Equal((coins, true, false), (rig.Coins, rig.Menu.IsRewardSequencePlaying, KBRButton.IsInputLocked.IsLocked));

        rig.AtRest();
        // The prize is split over the flying coins by whole division, and the fake changes carry
        // the running sum. If 10 coins flew, 101 / 10 = 10 would give 10, 20 and so on up to 90.
        // The last hit has no fake change, and the real balance then shows the full 101.
        var flown = CoinRewardAmountConfiguration.LevelReward.EvaluateValue(MenuRig.PrizeCoins);
        Assert.Equal(Enumerable.Range(1, flown - 1).Select(hits => hits * (MenuRig.PrizeCoins / flown)), counted);
        Assert.Equal(coins + MenuRig.PrizeCoins, rig.Coins);
        Assert.Contains($"{rig.Coins:N0}", Sight.Texts);
        // The rig is itself registered as the store review and counts the launches.
        Assert.Equal(1, rig.Reviews);
    }

    [Theory]
    [InlineData(0.2, false)]
    [InlineData(1.1, false)]
    [InlineData(1.9, false)]
    [InlineData(0.2, true)]
    [InlineData(1.9, true)]
    public void Rewards_that_are_cut_short_arrive_exactly_once(double seconds, bool byLeaving)
    {
        using var rig = new MenuRig(MenuRig.Win);
        var (stars, coins, menu) = (rig.Stars, rig.Coins, rig.Menu);

        rig.Host.Advance(seconds);
        if (byLeaving)
        {
            rig.Driver.Get<LevelExchangeManager>().PrepareInputData(new Dictionary<ResourceType, bool>());
            // The load is not awaited; it goes on while the host advances below.
            rig.Driver.Get<ILoadingManager>().LoadLevelScene().Forget();
        }
        else
        {
            menu.KillAnimations();
        }

        rig.Host.Advance(3);
        // The amounts come from the inventory and not from the scene, so they can be read after
        // the menu has been left.
        Assert.Equal((stars + 1, coins + MenuRig.PrizeCoins), (rig.Stars, rig.Coins));
        Assert.False(KBRButton.IsInputLocked);
    }

    [Fact]
    public void A_failing_dry_run_and_a_failing_reward_cost_the_player_nothing()
    {
        var before = 0;
        using var rig = new MenuRig(
            arriving =>
            {
                // Has to be read here: the rig is handed over at rest, when the prize is already
                // in the balance.
                before = arriving.Coins;
                MenuRig.Win(arriving);
            },
            parts: [new Broken()]).AtRest();

        Assert.Equal(before + MenuRig.PrizeCoins, rig.Coins);
        Assert.False(KBRButton.IsInputLocked || rig.Menu.IsRewardSequencePlaying);
    }

    [Fact]
    public void A_new_booster_locks_the_buttons_except_while_its_popup_waits()
    {
        using var rig = new MenuRig(arriving =>
        {
            arriving.Driver.Get<LevelSceneManager>().SetActiveLevel(13);
            MenuRig.Win(arriving);
        });
        Assert.True(IsLocked());

        rig.Driver.Play("until BoosterClaimPopupView\nwait 1");
        // While the popup waits for its tap no lock at all may remain; IsLocked, used for the
        // other moments, looks only for the menu's own lock id.
        Assert.False(KBRButton.IsInputLocked);
        rig.Host.Tap(rig.Popups.DisplayedPopups[0].View.Find<TextButton>()!);
        rig.Driver.Until("BoosterClaimFlyTweenView");
        Assert.True(IsLocked());

        rig.AtRest();
        Assert.False(IsLocked());

        static bool IsLocked() => KBRButton.IsInputLocked.Contains(MainSceneController.SceneVisibleLockId);
    }

    [Fact]
    public void Events_announce_their_progress_in_order_and_the_sequence_waits_for_the_last()
    {
        using var rig = new MenuRig(
            MenuRig.Win, parts: [new Progress("WinStreak", 100), new Progress("BattlePass", 50)]);
        List<(string Name, double Time)> heard = [];
        using var listening = Broker.Subscribe<Progress>(progress => heard.Add((progress.Name, Time.Now)));

        rig.Driver.Until(() => !rig.Menu.IsRewardSequencePlaying, "the last reward");

        // BattlePass is registered second but has the lower priority, 50 against 100, and so is
        // heard first.
        Assert.Equal(["BattlePass", "WinStreak"], heard.Select(entry => entry.Name));
        Assert.Equal(0.2, heard[1].Time - heard[0].Time, 0.03);
        // The closing wait counts from the start of the events' turn, 0.2 s before the first is
        // heard. For two events it is 0.2 * 3 + 1.55 = 2.15 s, which leaves 1.95 s from the first.
        Assert.Equal(1.95, Time.Now - heard[0].Time, 0.05);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Events_that_show_progress_are_published_apart_and_then_given_their_closing_wait(bool withQuests)
    {
        List<(string Name, double Time)> heard = [];
        // Subscribed before the rig exists, so nothing published while the game boots is missed.
        using var winStreak = Broker.Subscribe<WinStreakRewardGiven>(_ => heard.Add(("WinStreak", Time.Now)));
        using var quests = Broker.Subscribe<DailyChallengesProgressApplied>(_ => heard.Add(("DailyChallenges", Time.Now)));
        using var rig = new MenuRig(rig =>
        {
            // Win has to come first, as it creates the result on which the progress is set.
            MenuRig.Win(rig);
            var result = rig.Driver.Get<LevelExchangeManager>().LevelResultData!;
            result.SetProgress(new WinStreakProgressData(1, LevelType.Normal, hadTutorial: false));
            if (withQuests)
            {
                result.SetProgress(new DailyChallengesProgressData(NumberOfUnlockedRewards: 0, IsEmpty: false));
            }
        });

        rig.Driver.Until(() => !rig.Menu.IsRewardSequencePlaying, "the last reward");

        // The first is published 0.2 s after the events' turn begins, each next 0.2 s later, and the wait that closes
        // their turn lasts 0.2 s for each of them and 0.2 + 1.55 s more: 1.95 s for one, 2.15 s for two.
        var shown = withQuests ? 2 : 1;
        Assert.Equal(withQuests ? ["WinStreak", "DailyChallenges"] : ["WinStreak"], heard.Select(entry => entry.Name));
        Assert.Equal(0.2 * (shown - 1), heard[^1].Time - heard[0].Time, 0.03);
        var closingWait = (0.2 * (shown + 1)) + LevelRewardRun.EventSequenceAnimDuration;
        // The start of the turn is not announced, so it is reckoned back from the first event.
        Assert.Equal(closingWait, Time.Now - (heard[0].Time - 0.2), 0.05);
    }

    [Fact]
    public void The_twists_claimed_show_is_still_given_the_closing_wait()
    {
        using var rig = new MenuRig(
            arriving =>
            {
                MenuRig.Win(arriving);
                var twist = arriving.Driver.Get<SuperColorTwistManager>();
                // Full wins with both flags pending lead to the reward claim popup that is awaited
                // below.
                twist.ForceSetWins(SuperColorTwistManager.MaxWins);
                (twist.IsPendingRewardAnim, twist.IsPendingClaimAnim) = (true, true);
            },
            level: 101);

        rig.Driver.Play("until RewardClaimPopupView\nwait 1");
        rig.Host.Tap(rig.Popups.DisplayedPopups[0].View.Find<TextButton>()!);
        rig.Driver.Until(() => rig.Popups.DisplayedPopups.Count == 0, "the claim closed");
        // Timed from the closing of the claim. With no event shown the wait is 0.2 * (0 + 1) +
        // 1.55 = 1.75 s.
        var claimed = Time.Now;
        rig.Driver.Until(() => !rig.Menu.IsRewardSequencePlaying, "the last reward");

        // No event shows, so the wait is the first event's delay and the time given to the last animation.
        Assert.Equal(LevelRewardRun.DelayBetweenEventSequences + LevelRewardRun.EventSequenceAnimDuration, Time.Now - claimed, 0.1);
    }

    [Fact]
    public void Event_popups_have_a_dry_run_keep_their_order_and_are_asked_again_after_a_reconnection()
    {
        List<string> calls = [];
        using var rig = new MenuRig(parts:
        [
            new Due("MilestoneWelcome", 80, calls),
            new Due("Offer", 0, calls, JoinsDryRun: false),
            new Due("ChampionsClaim", 10, calls, RunsOnReconnect: true),
        ]).AtRest();
        // The dry run asks the steps that join it, by ascending priority, before the first real
        // call. Offer has priority 0 and leads the real round, but is missing from the dry one.
        // Only the first five calls are compared, so further rounds do not matter.
        Assert.Equal(["ChampionsClaim?", "MilestoneWelcome?", "Offer", "ChampionsClaim", "MilestoneWelcome"], calls.Take(5));

        calls.Clear();
        Broker.Publish(new ConnectionStatusChanged(ConnectionStatus.Connected));
        // No frame runs in between: the step is asked during the publish itself, and the two
        // without RunsOnReconnect are left out.
        Assert.Equal(["ChampionsClaim"], calls);
    }

    [Fact]
    public void A_purchase_is_shown_on_the_home_screen_only_and_then_the_popups_return()
    {
        using var rig = new MenuRig().AtRest();
        var (coins, hammers) = (rig.Coins, rig.Inventory.GetValue(ResourceType.BoosterHammer));
        // The same tokens serve both offers below, so a refused offer must leave them unsubmitted.
        InventoryTransactionToken[] bought =
        [
            rig.Commit(ResourceType.BoosterHammer, 2),
            rig.Commit(ResourceType.Coin, 500),
            rig.Commit(ResourceType.UnlimitedLife, 600),
            rig.Commit(ResourceType.UnlimitedDoubleReward, 600),
        ];

        rig.Driver.Play("tap SettingsButton\nwait 1");
        // With the settings open the request is not accepted, and the task yields false.
        Assert.False(rig.Host.Run(Offer().AnimationRequestAccepted.Task));

        rig.Driver.Play("tap HomeButton\nwait 1\nback\nwait 1");
        var request = Offer();
        // The quit popup that back asks for must be out of sight once the offer is made, and is
        // awaited again after the animation has completed.
        Assert.Empty(Sight.Named("QuitGamePopupView"));
        Assert.True(rig.Host.Run(request.AnimationCompletionsSource.Task));

        Assert.Equal((coins + 500, hammers + 2), (rig.Coins, rig.Inventory.GetValue(ResourceType.BoosterHammer)));
        // Submit serves as the filter: it is called on the four tokens and must return false for
        // them, which shows that the animation has already submitted them.
        Assert.DoesNotContain(bought, rig.Inventory.Submit);
        rig.Driver.Until("QuitGamePopupView");
        Assert.False(KBRButton.IsInputLocked);

        SceneSpecificPurchaseAnimationRequest Offer()
        {
            var offered = new SceneSpecificPurchaseAnimationRequest(bought);
            Broker.Publish(offered);
            return offered;
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_life_of_an_ad_is_added_however_its_flight_ends(bool isKilled)
    {
        using var rig = new MenuRig().AtRest();
        rig.Inventory.ProcessAtomic(new ResourceData(ResourceType.Life, -3), "Test");

        Broker.Publish(new RewardedAdLifeRewarded());
        Assert.True(KBRButton.IsInputLocked);
        // A flight that is killed must still hand over its life and give up the lock, so both
        // cases end at the same count.
        if (isKilled)
        {
            rig.Menu.KillAnimations();
        }

        rig.Host.Advance(2);
        Assert.Equal((3, false), (rig.Inventory.GetValue(ResourceType.Life), KBRButton.IsInputLocked.IsLocked));
    }

    private sealed class Broken : IEventPopupStep, ILevelRewardStep
    {
        /// <summary>
        /// Both interfaces have a Priority, and the explicit implementations give each its own
        /// value.
        /// </summary>
        int IEventPopupStep.Priority => 150;

        int ILevelRewardStep.Priority => 0;

        public bool IsMandatory(LevelResultData? result) => true;

        /// <summary>
        /// Throws at the call itself and not through a faulted task, so the menu must guard the
        /// call as well as the await.
        /// </summary>
        public Task<bool> Queue(bool dryRun, CancellationToken token) => throw new InvalidOperationException("Broken popup");

        public Task Play(LevelRewardRun run, CancellationToken token) => throw new InvalidOperationException("Broken reward");
    }

    /// <summary>
    /// Serves as step and message in one: Play hands the record to the run and ends at once, and
    /// the run publishes it later, spaced from the others.
    /// </summary>
    private sealed record Progress(string Name, int Priority) : ILevelRewardStep
    {
        public Task Play(LevelRewardRun run, CancellationToken token)
        {
            run.AnnounceProgress(this);
            return Task.CompletedTask;
        }
    }

    private sealed record Due(
        string Name, int Priority, List<string> Calls, bool JoinsDryRun = true, bool RunsOnReconnect = false) : IEventPopupStep
    {
        /// <summary>
        /// Writes to the list that the test shares with the steps, with a question mark for a dry
        /// run, so that one list shows both the order and the kind of the calls.
        /// </summary>
        public Task<bool> Queue(bool dryRun, CancellationToken token)
        {
            Calls.Add(dryRun ? $"{Name}?" : Name);
            return Task.FromResult(true);
        }
    }
}
