/*
 * Plays the offer ladder from claim to restart in a headless game. ShopRig tests go through the
 * popup and the store's choices, while PlayerRig tests call OfferLadderManager directly and move
 * the clock. A ladder's state is its CurrentLevel, the index of the step that can be taken next,
 * and most checks pair it with the coin balance so that progress and reward are seen to move
 * together. The manager belongs to the running game, so after a restart the tests fetch it again
 * through Ladder. Open and Settle give the popup time between taps, and CoinsOf works out what a
 * step should pay.
 */
using Autofac;
using Kelbrine.Config;
using Kelbrine.Data;
using Kelbrine.Economy;
using Kelbrine.Foundation;
using Kelbrine.Meta.Ladders.Offer;
using Kelbrine.Meta.Offers;
using Kelbrine.Meta.Shop;
using Kelbrine.Playtest;
using Kelbrine.Services;
using Kelbrine.UI;

namespace Kelbrine.App.Tests;

public sealed class OfferLadderTests
{
    // The ladder of the shipped collection: free, paid, free, paid, free, paid, for three days and a day's pause.
    private static readonly TimeSpan Duration = TimeSpan.FromDays(3);
    /// <summary>
    /// EndTime and CooldownEndTime are checked against these two spans, and the clock is moved by
    /// them, so they have to change together with the shipped collection.
    /// </summary>
    private static readonly TimeSpan Cooldown = TimeSpan.FromDays(1);

    [Fact]
    public void The_popup_claims_the_free_step_buys_the_paid_one_through_the_store_and_refuses_the_others()
    {
        // Level 20 is past the unlock: the ladder is still locked at 10 and opens at 15 in the
        // test of the locked ladder.
        using var rig = new ShopRig(level: 20);
        var ladder = Ladder(rig.Driver);
        Assert.True(ladder.IsAvailable());
        Assert.True(ladder.IsReadyForPayment());
        Assert.Equal((0, 1), (ladder.CurrentLevel, ladder.GetFreeItemToClaimCount()));
        Assert.Equal(
            [2001, 2002, 2003, 2004, 2005, 2006], ladder.Items.Select(item => item.OfferId));
        // No package is on offer while the current step is free; once 2001 is claimed the list
        // holds 2002.
        Assert.Empty(ladder.GetPackages());

        var popup = Open(rig);
        var coins = rig.Coins;
        var (first, second) = (CoinsOf(rig.Driver, ladder.Items[0]), CoinsOf(rig.Driver, ladder.Items[1]));
        // The second card is tapped while the first is still current, so neither the level nor the
        // balance may move, even after half a second.
        rig.Host.Tap(popup.View.VisibleLadderItems[1].ClaimButton);
        rig.Host.Advance(0.5);
        Assert.Equal((0, coins), (ladder.CurrentLevel, rig.Coins));

        // The visible list starts at the current step, so after this claim index 0 holds 2002
        // instead of 2001. The same index is tapped again below to buy it.
        rig.Host.Tap(popup.View.VisibleLadderItems[0].ClaimButton);
        Settle(rig);
        Assert.Equal((1, coins + first), (ladder.CurrentLevel, rig.Coins));
        Assert.Equal([2002], ladder.GetPackages().Select(package => package.Id));
        Assert.Equal(2002, popup.View.VisibleLadderItems[0].Item!.OfferId);
        Assert.Equal("$1.99", popup.View.VisibleLadderItems[0].ClaimButton.Label.Text);

        rig.Host.Tap(popup.View.VisibleLadderItems[0].ClaimButton);
        rig.Driver.Until("Buy");
        rig.Driver.Tap("Buy");
        rig.Dismiss<PurchaseSuccessPopup>();
        Settle(rig);
        // The balance has grown by both steps' coins, and no order stays open once the purchase
        // has been delivered.
        Assert.Equal((2, coins + first + second), (ladder.CurrentLevel, rig.Coins));
        Assert.Equal(2003, popup.View.VisibleLadderItems[0].Item!.OfferId);
        Assert.Empty(rig.OpenOrders);
    }

    [Fact]
    public void Taking_the_last_step_says_the_ladder_is_complete_before_the_popup_closes_and_the_icon_hides()
    {
        using var rig = new ShopRig(level: 20);
        var ladder = Ladder(rig.Driver);
        // With six steps this sets level 4, the free step 2005. Claiming it leads to level 5, the
        // paid 2006, which is the last one.
        ladder.UpdateCurrentLevel(ladder.Items.Count - 2);
        // Recording starts before the popup opens, so an announcement made too early, on reaching
        // the last step, would show up in the check for an empty list.
        var finished = PlayerRig.Record<OfferLadderFinished>();
        var popup = Open(rig);
        rig.Host.Tap(popup.View.VisibleLadderItems[0].ClaimButton);
        Settle(rig);
        Assert.Equal(ladder.Items.Count - 1, ladder.CurrentLevel);
        Assert.False(popup.IsDisposed);
        Assert.Empty(finished);

        rig.Host.Tap(popup.View.VisibleLadderItems[0].ClaimButton);
        rig.Driver.Until("Buy");
        rig.Driver.Tap("Buy");
        rig.Dismiss<PurchaseSuccessPopup>();
        // Waiting for the event instead of the closing stops the clock between the two, which is
        // where the popup must still be alive. Waiting for IsDisposed straight away could not tell
        // their order.
        rig.Driver.Until(() => finished.Count > 0, "the ladder to be announced complete");
        Assert.True(ladder.Finished);
        Assert.False(popup.IsDisposed);
        rig.Driver.Until(() => popup.IsDisposed, "the popup to close");
        Assert.Single(finished);
        Assert.DoesNotContain(Sight.Named("OfferLadderButton"), Sight.IsReachable);
    }

    [Fact]
    public void A_bought_step_killed_after_any_write_arrives_exactly_once_with_the_ladder_moved_on()
    {
        using var rig = new ShopRig(level: 20);
        var (ladder, coins, bought) = AskForTheFirstPaidStep(rig);
        List<string> kills = [];
        // Watching begins after the store has been asked and before Buy is tapped, so the disk
        // copies cover the span in which the payment is recorded and delivered.
        rig.Host.Files = new PurchaseTests.WatchedDisk(() => kills.Add(rig.CopyDisk()));
        rig.Driver.Tap("Buy");
        rig.Driver.UntilPopup<PurchaseSuccessPopup>();
        // One more copy is taken while the success popup is still open, for a game killed before
        // the player dismisses it.
        kills.Add(rig.CopyDisk());
        rig.Dismiss<PurchaseSuccessPopup>();
        // Plain files return before the restarts below. A write there that still added to kills
        // would change the list during the foreach, which throws.
        rig.Host.Files = new FileSystem();
        AssertBoughtOnce();

        Assert.NotEmpty(kills);
        foreach (var kill in kills)
        {
            rig.StartFrom(kill);
            AssertBoughtOnce();
            // The second restart runs on what the first one saved, so a purchase delivered during
            // recovery must not be delivered again.
            rig.KillAndStart();
            AssertBoughtOnce();
        }

        void AssertBoughtOnce()
        {
            var now = Ladder(rig.Driver);
            // Level 2 is the free step plus the bought one. The coins were read after the free
            // claim, so just the bought step's coins are added: 2 and coins + bought, whichever
            // copy the game started from.
            Assert.Equal((2, coins + bought), (now.CurrentLevel, rig.Coins));
            Assert.Empty(rig.OpenOrders);
        }
    }

    [Theory]
    [InlineData("Cancel", "Cancelled")]
    [InlineData("Fail", "Purchase Failed")]
    [InlineData(null, "No Answer Yet")]
    public void A_step_that_is_not_paid_gets_its_popup_and_leaves_the_ladder_as_it_was(string? choice, string title)
    {
        using var rig = new ShopRig(level: 20);
        var (ladder, coins, _) = AskForTheFirstPaidStep(rig);
        // A null choice means that the store gives no answer. The clock then passes the payment
        // timeout by a second, which brings up the popup without a tap.
        if (choice is null)
        {
            rig.Host.Advance(PurchaseFlow.PaymentLoadTimeout + 1);
        }
        else
        {
            rig.Driver.Tap(choice);
        }

        rig.Driver.Until(title);
        // The level is 1 and not 0 because the helper has already claimed the free step; the
        // unpaid second step remains current.
        Assert.Equal((1, coins), (ladder.CurrentLevel, rig.Coins));
        // A restart shows that nothing was left behind on disk that would deliver the unpaid step
        // later.
        rig.KillAndStart();
        Assert.Equal((1, coins), (Ladder(rig.Driver).CurrentLevel, rig.Coins));
    }

    [Fact]
    public void A_step_paid_later_moves_the_ladder_once_when_it_arrives()
    {
        using var rig = new ShopRig(level: 20);
        var (ladder, coins, bought) = AskForTheFirstPaidStep(rig);
        rig.Driver.Tap("Pay later");
        rig.Dismiss<PurchaseFailPopup>();
        // Choosing to pay later brings up the fail popup first, and the ladder has not moved by
        // then. The payment arrives afterwards, and by the time the pending popup is dismissed the
        // level is 2.
        Assert.Equal(1, ladder.CurrentLevel);

        rig.Dismiss<PurchasePendingPopup>();
        Assert.Equal((2, coins + bought), (Ladder(rig.Driver).CurrentLevel, rig.Coins));
        rig.KillAndStart();
        Assert.Equal((2, coins + bought), (Ladder(rig.Driver).CurrentLevel, rig.Coins));
    }

    [Fact]
    public void A_ladder_ends_rests_and_starts_again_by_its_timers_and_one_that_expired_meanwhile_starts_anew()
    {
        using var game = new PlayerRig(level: 20, register: Flags);
        var ladder = Ladder(game.Driver);
        var updates = PlayerRig.Record<OfferLadderUpdated>();
        var start = game.Driver.Get<IDateTimeProvider>().UtcNow;
        // The ladder was created during the boot, shortly before start is read, so its end may lie
        // up to a second short of three days. Created 0.4 seconds earlier, the difference is -0.4.
        Assert.InRange((ladder.EndTime!.Value - start - Duration).TotalSeconds, -1, 0);
        Assert.Equal(Cooldown, ladder.CooldownEndTime - ladder.EndTime);
        var end = ladder.EndTime!.Value;
        // Both rules are strict at their edges. At the end instant itself the ladder has neither
        // ended nor begun its pause; a second later both hold; exactly one day after the end the
        // pause is over.
        Assert.Equal(
            (false, true, false, true, false),
            (ladder.HasEnded(end), ladder.HasEnded(end.AddSeconds(1)), ladder.IsInCooldown(end),
                ladder.IsInCooldown(end.AddSeconds(1)), ladder.IsInCooldown(end + Cooldown)));

        var clock = game.Driver.Get<IDateTimeProvider>();
        // Stops one second short of the end, so the next move of two seconds lands one second past
        // it and the change can be pinned to the end.
        game.Away((ladder.EndTime!.Value - clock.UtcNow).TotalSeconds - 1);
        Assert.True(ladder.IsAvailable());
        Assert.Empty(updates);
        game.Away(2);
        Assert.False(ladder.IsAvailable());
        Assert.True(ladder.IsInCooldown(game.Host.Clock.UtcNow));
        Assert.Equal([false], updates.Select(update => update.CreatedNew));

        // The clock stands a second past the end, so a full day more lands a second past the
        // pause. That gives the second update, this time with CreatedNew true.
        game.Away(Cooldown.TotalSeconds);
        Assert.Equal([false, true], updates.Select(update => update.CreatedNew));
        Assert.True(ladder.IsAvailable());
        Assert.Equal(0, ladder.CurrentLevel);
        // Moves the ladder off level 0, so that finding 0 after the restart proves a new ladder
        // and not the old one read back.
        ladder.ClaimFree(ladder.CurrentItem);
        Assert.Equal(1, ladder.CurrentLevel);

        // Closed for longer than the ladder and its pause: the next start opens a new one.
        game.KillAndStart(secondsLater: (Duration + Cooldown + TimeSpan.FromDays(1)).TotalSeconds);
        ladder = Ladder(game.Driver);
        Assert.Equal((0, true), (ladder.CurrentLevel, ladder.IsAvailable()));
        Assert.True(game.Driver.Get<ScheduleManager>().ScheduleExists(OfferLadderManager.EventEndedToken));
    }

    [Fact]
    public void Only_the_current_step_can_be_taken_and_only_a_purchase_of_it_moves_the_ladder()
    {
        using var game = new PlayerRig(level: 20, register: Flags);
        var ladder = Ladder(game.Driver);
        var coins = game[ResourceType.Coin];
        var second = ladder.Items[1];
        // The third step is free too, but it is not the current one, so the claim returns no
        // tokens and changes nothing.
        Assert.Empty(ladder.ClaimFree(ladder.Items[2]));
        Assert.Equal((0, coins), (ladder.CurrentLevel, game[ResourceType.Coin]));

        var tokens = ladder.ClaimFree(ladder.CurrentItem);
        Assert.Equal([ResourceType.Coin, ResourceType.ChestOfferLadder1], tokens.Select(token => token.Data.ResourceData.Type));
        // The step gives coins and a chest, and CoinsOf counts the coins inside the chest as well,
        // so the balance must include both.
        Assert.Equal(coins + CoinsOf(game.Driver, ladder.Items[0]), game[ResourceType.Coin]);

        // A paid step is never claimed for free, and the delivery of another step's package leaves the ladder alone.
        Assert.Empty(ladder.ClaimFree(second));
        ladder.OnPurchaseCompleted(ladder.BuildPaymentPackage(ladder.Items[3]));
        Assert.Equal(1, ladder.CurrentLevel);
        // The package takes its id from the step's OfferId. OnPurchaseCompleted is called with it
        // directly, without the store, and moves the level from 1 to 2.
        var package = ladder.BuildPaymentPackage(second);
        Assert.Equal(
            (2002, "com.quorvanelabs.orvasta.ladder1", PaymentPackageType.OfferLadder, "offerLadder.title"),
            (package.Id, package.ProductSku, package.Type, package.NameKey));
        ladder.OnPurchaseCompleted(package);
        Assert.Equal(2, ladder.CurrentLevel);

        // A level equal to the number of steps is one past the last index and means finished. The
        // counts and packages must then come back empty instead of reading a step that does not
        // exist.
        ladder.UpdateCurrentLevel(ladder.Items.Count);
        Assert.True(ladder.Finished);
        Assert.False(ladder.IsAvailable());
        Assert.Equal(0, ladder.GetFreeItemToClaimCount());
        Assert.Empty(ladder.GetPackages());
    }

    [Fact]
    public void Below_its_level_the_ladder_stays_locked_and_reaching_it_starts_one_with_its_timers()
    {
        using var game = new PlayerRig(level: 10, register: Flags);
        var ladder = Ladder(game.Driver);
        var schedules = game.Driver.Get<ScheduleManager>();
        // Ready and unlocked are separate: the manager has loaded, yet at level 10 there is no end
        // time and no schedule.
        Assert.True(ladder.IsReady());
        Assert.False(ladder.IsUnlocked);
        Assert.Null(ladder.EndTime);
        Assert.False(schedules.ScheduleExists(OfferLadderManager.EventEndedToken));

        game.Levels.SetActiveLevel(15);
        // Called after the active level has been raised to 15, since the unlock depends on it. The
        // unlock is also read back from storage below, not just from the manager.
        ladder.CreateFirstIfNecessary();
        Assert.True(ladder.IsUnlocked);
        Assert.True(ladder.IsAvailable());
        Assert.True(schedules.ScheduleExists(OfferLadderManager.EventEndedToken));
        Assert.True(game.Driver.Get<IDataManager>().Load<OfferLadderStorage>().IsUnlocked);
    }

    [Fact]
    public void A_collection_that_cannot_be_read_fails_the_ladder_and_steps_that_cannot_be_sold_are_left_out()
    {
        // The loader throws, and the manager must end up Failed and offer nothing instead of
        // stopping the boot. This game is disposed with the block, before the next one registers
        // its own collection under the same path.
        using (var broken = new PlayerRig(level: 20, register: builder =>
               {
                   Flags(builder);
                   AssetRegistry.Instance.Add<OfferLadderCollection>(
                       OfferLadderManager.CollectionPath, () => throw new InvalidDataException("not a ladder"));
               }))
        {
            var ladder = Ladder(broken.Driver);
            Assert.Equal(ManagerState.Failed, ladder.ManagerState);
            Assert.False(ladder.IsAvailable());
            Assert.Empty(ladder.GetPackages());
        }

        // 2002 names an unknown product and 2003 has no rewards, so both are dropped. 2001 and
        // 2004 stay in their order, and the manager still counts as ready.
        var odd = new OfferLadderCollection(60, 60, [
            new() { EventId = "default", OfferLadderItems = [
                new(2001, "", [new ResourceData(ResourceType.Coin, 5)]),
                new(2002, "com.example.unknown", [new ResourceData(ResourceType.Coin, 5)]),
                new(2003, "com.quorvanelabs.orvasta.ladder1", []),
                new(2004, "com.quorvanelabs.orvasta.ladder1", [new ResourceData(ResourceType.Coin, 9)]),
            ] },
        ]);
        using var game = new PlayerRig(level: 20, register: builder =>
        {
            Flags(builder);
            AssetRegistry.Instance.Add(OfferLadderManager.CollectionPath, () => odd);
        });
        Assert.Equal([2001, 2004], Ladder(game.Driver).Items.Select(item => item.OfferId));
        Assert.True(Ladder(game.Driver).IsReady());
    }

    private static OfferLadderManager Ladder(GameDriver driver) => driver.Get<OfferLadderManager>();

    // Takes the free first step and asks the store for the paid second one, whose coins it tells.
    private static (OfferLadderManager Ladder, int Coins, int Bought) AskForTheFirstPaidStep(ShopRig rig)
    {
        var ladder = Ladder(rig.Driver);
        ladder.ClaimFree(ladder.CurrentItem);
        // Read after the free claim, so the balance already holds the first step's coins and the
        // current item is the paid second step.
        var (coins, bought) = (rig.Coins, CoinsOf(rig.Driver, ladder.CurrentItem));
        rig.Host.Run(ladder.PurchaseItem(ladder.CurrentItem));
        // Returns with the store's choices on screen and none taken, so that each caller can tap
        // its own.
        rig.Driver.Until("Pay later");
        return (ladder, coins, bought);
    }

    // The offline game reads the flags' built-in values, which keep the ladder off.
    private static void Flags(ContainerBuilder builder) =>
        builder.RegisterDecorator<IFeatureFlagsManager>((_, _, flags) => new LadderFlags(flags));

    // The coins of a step, its chests opened.
    private static int CoinsOf(GameDriver driver, OfferLadderItemData step) => step.CompleteRewards
        .SelectMany(reward => reward.Type.IsChestType() ? driver.Get<ChestManager>().GetChestRewards(reward.Value) : [reward])
        .Where(reward => reward.Type == ResourceType.Coin)
        .Sum(reward => reward.Value);

    [Fact]
    public void The_amounts_on_every_step_of_the_rail_stay_inside_the_card_rim()
    {
        using var rig = new ShopRig(level: 20);
        var popup = Open(rig);
        rig.Host.Advance(1);

        // The rim of a step's card, in the world's units; the amounts stand inside it.
        const float Rim = 0.1f;
        var steps = popup.View.VisibleLadderItems;
        // Makes sure that a card with three filled slots is among those measured; without one the
        // crowded case would pass unseen.
        Assert.Contains(steps, step => step.Slots.Count(slot => slot.ItemView.Active) == 3);
        foreach (var step in steps)
        {
            var card = step.WorldRect;
            var amounts = step.Slots.Where(slot => slot.ItemView.Active)
                .SelectMany(slot => new[] { slot.CoinText, slot.CommonText })
                .Where(text => text.IsLive && text.Text.Length > 0);
            foreach (var amount in amounts)
            {
                // The text's rectangle is in its own space, so its corners are converted to world
                // units before the comparison. Taking the smaller and larger X keeps this right if
                // the conversion swaps them. For a card from 2 to 5 the amounts must lie between
                // 2.1 and 4.9.
                var local = amount.TextRect;
                var (low, high) = (amount.ToWorld(local.Min), amount.ToWorld(local.Max));
                Assert.True(
                    MathF.Min(low.X, high.X) >= card.X + Rim && MathF.Max(low.X, high.X) <= card.Right - Rim,
                    $"\"{amount.Text}\" of step {step.Item?.OfferId} runs over its card's rim");
            }
        }
    }

    private static OfferLadderPopup Open(ShopRig rig)
    {
        rig.Driver.ShowPopup(new OfferLadderPopupData());
        var popup = rig.Driver.UntilPopup<OfferLadderPopup>();
        rig.Host.Advance(0.5);
        return popup;
    }

    private static void Settle(ShopRig rig)
    {
        // Time passes before the lock is looked at, because the wait would end at once if the lock
        // had not been set yet. The half second afterwards lets the cards come to rest before the
        // next tap.
        rig.Host.Advance(0.3);
        rig.Driver.Until(() => !KBRButton.IsInputLocked, "the ladder to move");
        rig.Host.Advance(0.5);
    }

    /// <summary>
    /// Wraps the game's own flags and switches on the ladder alone; other features keep the answer
    /// of the wrapped manager.
    /// </summary>
    private sealed class LadderFlags(IFeatureFlagsManager flags) : IFeatureFlagsManager
    {
        public ManagerState ManagerState => flags.ManagerState;

        public bool IsCore => true;

        public bool IsFeatureEnabled(FeatureFlag feature) => feature == FeatureFlag.OfferLadder || flags.IsFeatureEnabled(feature);
    }
}
