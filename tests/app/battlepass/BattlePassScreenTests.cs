/*
 * Checks the battle pass from the arithmetic of its reward track up to purchases and restarts in
 * the running game. The theories on layout, dividers, bars and pictures call static helpers
 * directly. The other tests start a ShopRig, set tickets or pending progress on its
 * BattlePassManager, and then act through popups and buttons. Tickets count towards stages once
 * ConsumeTickets has run, and SetWelcomeShown comes before a test opens the pass. KillAndStart
 * replaces the running game, so managers and popups fetched before it must be fetched again.
 */
using Kelbrine.Config;
using Kelbrine.Data;
using Kelbrine.Meta.BattlePass;
using Kelbrine.Meta.LevelFlow;
using Kelbrine.Meta.Shop;
using Kelbrine.Playtest;
using Kelbrine.UI;
using Quorvane.Localization;
using static Kelbrine.Meta.BattlePass.BattlePassRewardTrackRewardState;

namespace Kelbrine.App.Tests;

public sealed class BattlePassScreenTests
{
    private const int Level = 45;

    [Theory]
    [InlineData(3, 0, BattlePassRewardTrackRowType.Header, null)]
    [InlineData(3, 1, BattlePassRewardTrackRowType.Divider, null)]
    [InlineData(3, 2, BattlePassRewardTrackRowType.Rewards, 0)]
    [InlineData(3, 6, BattlePassRewardTrackRowType.Rewards, 2)]
    [InlineData(3, 7, BattlePassRewardTrackRowType.Divider, null)]
    [InlineData(3, 8, BattlePassRewardTrackRowType.Bank, null)]
    [InlineData(0, 2, BattlePassRewardTrackRowType.Bank, null)]
    public void The_track_lays_out_a_header_stages_between_dividers_and_the_bank(
        int stages, int dataIndex, BattlePassRewardTrackRowType type, int? rewardIndex)
    {
        var cells = BattlePassRewardTrackUtils.GetNumberOfCells(stages);
        // Three stages give 9 cells: the header at 0, dividers at 1, 3, 5 and 7, stages at 2, 4
        // and 6, and the bank at 8. Stage n therefore sits at 2n + 2, and without stages the bank
        // moves up to 2.
        Assert.Equal((2 * stages) + 3, cells);
        Assert.Equal(type, BattlePassRewardTrackUtils.GetRowTypeByDataIndex(cells, dataIndex));
        Assert.Equal(rewardIndex is not null, BattlePassRewardTrackUtils.IsRewardIndex(cells, dataIndex));
        if (rewardIndex is { } index)
        {
            Assert.Equal(index, BattlePassRewardTrackUtils.GetRewardIndexByDataIndex(dataIndex));
            Assert.Equal(dataIndex, BattlePassRewardTrackUtils.GetDataIndexByRewardIndex(index));
        }
        else if (type != BattlePassRewardTrackRowType.Bank)
        {
            // The bank is left out because the helper gets no cell count: the bank's even index
            // looks to it like that of one more stage.
            var error = Assert.Throws<BattlePassRewardTrackInvalidRewardIndexException>(
                () => BattlePassRewardTrackUtils.GetRewardIndexByDataIndex(dataIndex));
            Assert.Equal($"invalid data index to retrieve reward index: data index {dataIndex}", error.Message);
        }
    }

    [Fact]
    public void States_claim_into_claimed_and_history_is_the_last_configuration_s_own_lists()
    {
        // Claiming swaps Claimable for Claimed and leaves the other flags alone, Locked included.
        // IsClaimable is stricter, as Locked overrules Claimable there.
        Assert.Equal(Free | Claimed, BattlePassRewardTrackRewardStateUtils.Claim(Free | Claimable));
        Assert.Equal(Premium | Locked | Claimed, BattlePassRewardTrackRewardStateUtils.Claim(Premium | Locked | Claimable));
        Assert.False(BattlePassRewardTrackRewardStateUtils.IsClaimable(Premium | Locked | Claimable));
        Assert.True(BattlePassRewardTrackRewardStateUtils.IsClaimable(Premium | Claimable));

        BattlePassStage[] stages = [new(0, new(ResourceType.Coin, 1), new(ResourceType.Coin, 2))];
        var first = Config(stages, last: null);
        // Without a last configuration the history is the very same list as the current states, so
        // there is no difference to animate; with one, it is the list object of that
        // configuration.
        Assert.Same(first.FreeStates, first.FreeStatesHistory);
        Assert.Same(first.PremiumStates, first.PremiumStatesHistory);
        var second = Config(stages, first);
        Assert.Same(first.FreeStates, second.FreeStatesHistory);
        Assert.Same(first.PremiumStates, second.PremiumStatesHistory);
        // With three stages the bank's cell is 8, so the scroll index of 10 lies beyond the last
        // cell and must not be used as a data index.
        Assert.Equal(10, BattlePassRewardTrackUtils.GetBonusBankScrollIndex(Config([.. stages, .. stages, .. stages], null)));

        static BattlePassRewardTrackScrollConfig Config(BattlePassStage[] stages, BattlePassRewardTrackScrollConfig? last) =>
            new(stages, [.. stages.Select(_ => Free)], [.. stages.Select(_ => Premium | Locked)], 0, false, 0, 100, 10, 10, null, last);
    }

    /// <summary>
    /// Stage 4 has its row at 2 * 4 + 2 = 10, so dividers 9 and 11 enclose it and are lit in
    /// opposite directions. Dividers 7 and 13 are one stage too far away.
    /// </summary>
    [Theory]
    [InlineData(9, 4, true, true)]
    [InlineData(11, 4, true, false)]
    [InlineData(7, 4, false, false)]
    [InlineData(13, 4, false, false)]
    [InlineData(1, 11, false, false)]
    public void The_two_dividers_around_the_next_stage_are_lit_from_their_own_sides(
        int dividerIndex, int nextStage, bool isCurrent, bool leftToRight) =>
        Assert.Equal((isCurrent, leftToRight), BattlePassRewardTrackDividerRow.IsCurrentStage(10, dividerIndex, nextStage));

    /// <summary>
    /// With 0 and 100 as the other arguments the value is (100 - pointY) / 200, held between 0 and
    /// 1: a point at 50 gives 0.25, and one at 200 gives 0 instead of a negative value.
    /// </summary>
    [Theory]
    [InlineData(-200, 1)]
    [InlineData(200, 0)]
    [InlineData(0, 0.5f)]
    [InlineData(50, 0.25f)]
    public void A_stage_s_bar_fills_down_to_the_point_that_the_track_scrolls_under(float pointY, float value) =>
        Assert.Equal(value, BattlePassRewardTrackRewardsRow.BarValueAt(pointY, 0, 100), 3);

    /// <summary>
    /// Multiples of five count up from 0, so 15 moves give 15 / 5 - 1 = 2. Amounts without a
    /// picture of their own, such as 13 or 50, get index 7.
    /// </summary>
    [Theory]
    [InlineData(5, 0)]
    [InlineData(15, 2)]
    [InlineData(35, 6)]
    [InlineData(50, 7)]
    [InlineData(13, 7)]
    public void Extra_moves_have_their_picture_and_others_take_the_last(int moves, int index) =>
        Assert.Equal(index, BattlePassExtraMoves.SpriteIndex(moves));

    [Fact]
    public void Opening_after_progress_fills_the_holder_glides_to_the_stage_and_remembers_it_as_seen()
    {
        using var rig = new ShopRig(Level);
        var pass = rig.Driver.Get<BattlePassManager>();
        pass.SetWelcomeShown();
        // Stages 1 to 3 take ten tickets each, so 35 tickets reach stage 3 and leave five, the
        // "5/10" on the holder.
        pass.Tickets = 35;
        pass.ConsumeTickets();
        // Recording has to begin before the popup opens, because the bars are animated during the
        // opening.
        var bars = PlayerRig.Record<BattlePassShowBarOpenAnimation>();
        var popup = Open(rig);
        Assert.True(popup.Opening.IsCompleted);
        Assert.Single(bars);
        Assert.Equal((3, 5), (pass.ViewedUnlockedStage, pass.ViewedTickets));
        Assert.False(KBRButton.IsInputLocked);
        Assert.Equal("5/10", popup.View.TicketHolderProgressLabel.Text);

        // Free rewards of the stages reached are claimable, each once; a stage not reached explains itself instead.
        var coins = rig.Coins;
        var tooltips = PlayerRig.Record<BattlePassShowTooltip>();
        // The result says whether this click claimed something. The coin check below holds as long
        // as the free reward of stage 1 is paid in coins.
        Assert.True(popup.OnClaimFreeRewardsClicked(new(1, popup.View)));
        Assert.False(popup.OnClaimFreeRewardsClicked(new(1, popup.View)));
        Assert.Equal(coins + pass.Stages[1].FreeReward.Value, rig.Coins);
        Assert.Equal(Free | Claimed, popup.ScrollConfig!.FreeStates[1]);
        // Stage 5 is beyond the reached stage 3, so the tap must bring up the tooltip for locked
        // rewards and leave the element's state as it was.
        var locked = Element(popup, 5, free: true);
        rig.Host.Tap(locked);
        rig.Host.Advance(0.3);
        Assert.Equal(BattlePassPopup.TooltipLockedKey, popup.GetTooltipTextKey(5, Assert.Single(tooltips).State));
        Assert.Equal(Free, locked.State);

        // Opened again, nothing has changed since: no storyboard.
        rig.Driver.Tap("CloseButton");
        rig.Driver.Until(() => rig.Driver.Get<PopupManager>().GetPopup<BattlePassPopup>() is null, "the pass to close");
        Open(rig);
        // The first opening stored the viewed stage and tickets, so the second finds no progress
        // to show and the count stays at one.
        Assert.Single(bars);
    }

    [Fact]
    public void Filling_the_bank_to_its_ceiling_tells_each_bucket_and_leaves_the_holder_full()
    {
        using var rig = new ShopRig(Level);
        var pass = rig.Driver.Get<BattlePassManager>();
        pass.SetWelcomeShown();
        // A pass begins on stage 0, so its tickets are left out of the sum. The 490 beyond the
        // last stage go to the bank at ten coins each, which makes 4900.
        pass.Tickets = pass.Stages.Skip(1).Sum(stage => stage.TicketsNeeded) + 490;
        pass.ConsumeTickets();
        (pass.ViewedUnlockedStage, pass.ViewedTickets, pass.ViewedBonusBankCoins) = (pass.UnlockedStage, pass.Tickets, pass.BonusBankCoins);
        Assert.Equal((pass.Stages.Count - 1, 4900), (pass.UnlockedStage, pass.BonusBankCoins));
        // The viewed values were just set level with the real ones, so these tickets are the only
        // news. Fifteen would bring the bank to 5050, and it stops at 5000.
        pass.Tickets += 15;
        pass.ConsumeTickets();

        var buckets = PlayerRig.Record<BattlePassBankUpdated>();
        var view = Open(rig).View;
        // The one step from 4900 to the ceiling gives a single message, and the holder shows its
        // finished text instead of a count.
        Assert.Equal([new BattlePassBankUpdated(5000, 5000)], buckets);
        Assert.Equal(Localizer.Localize(BattlePassPopupView.FinishedTextKey), view.TicketHolderProgressLabel.Text);
        Assert.Equal(view.TicketHolderProgressMaximum, view.TicketHolderProgressValue);
        Assert.Equal(5000, pass.ViewedBonusBankCoins);
    }

    [Fact]
    public void The_premium_pass_bought_from_the_track_opens_its_lane_once_and_arrives_once_across_a_kill()
    {
        using var rig = new ShopRig(Level);
        var pass = rig.Driver.Get<BattlePassManager>();
        pass.SetWelcomeShown();
        var popup = Open(rig);

        // The premium reward of the first stage is the pass itself: tapping it offers the pass and claims nothing.
        Assert.False(popup.OnClaimPremiumRewardsClicked(new(0, popup.View)));
        var conversion = rig.Driver.UntilPopup<BattlePassConversionPopup>();
        rig.Driver.TapWhenReady("PurchaseButton");
        rig.Driver.TapWhenReady("Buy");
        rig.Dismiss<PurchaseSuccessPopup>();
        rig.Driver.UntilPopup<BattlePassActivateInfoPopup>();
        // By the time the activation notice is up the conversion popup may be gone or merely
        // hidden; both are accepted.
        Assert.True(conversion.IsDisposed || !conversion.View.Active);
        Assert.True(pass.IsPremium);
        Assert.Equal(1, rig.Driver.Balance(ResourceType.BattlePassPremium));
        rig.Driver.TapWhenReady("OkButton");
        // The lane opens after the notice is confirmed. Stage 1 then loses Locked but does not
        // become claimable, because no tickets have reached it.
        rig.Driver.Until(() => pass.SeenPremiumTransition && popup.ScrollConfig!.PremiumStates[1] == Premium, "the premium lane");
        Assert.Equal(Premium | Claimed, popup.ScrollConfig!.PremiumStates[0]);

        rig.KillAndStart();
        // The purchase was delivered before the kill, so a balance of 2 would mean that the
        // restart delivered it again.
        Assert.Equal(1, rig.Driver.Balance(ResourceType.BattlePassPremium));
        Assert.True(rig.Driver.Get<BattlePassManager>().IsPremium);
    }

    [Fact]
    public void The_premium_pass_bought_out_of_moves_plays_the_level_on_with_the_moves_on_offer_once()
    {
        using var rig = new ShopRig(Level);
        var pass = rig.Driver.Get<BattlePassManager>();
        pass.SetWelcomeShown();
        rig.Driver.EnterLevel();
        var outOfMoves = rig.Driver.RunOutOfMoves();
        var widget = Assert.Single(outOfMoves.View.FindAll<BattlePassConversionGameplayView>());
        // The widget and the popup around it must promise the same number of moves, as the
        // purchase pays out that number below.
        Assert.Equal(outOfMoves.OfferedMoveCount, widget.ExtraMoveCount);

        rig.Driver.TapWhenReady("ActivatePremiumButton");
        var conversion = rig.Driver.UntilPopup<BattlePassConversionPopup>();
        Assert.True(conversion.Data.TriggerFromGameplay);
        Assert.True(conversion.View.ExtraMovesPerk.Active);
        rig.Driver.TapWhenReady("PurchaseButton");
        rig.Driver.TapWhenReady("Buy");
        rig.Dismiss<PurchaseSuccessPopup>();
        rig.Driver.TapWhenReady("OkButton");
        rig.Driver.UntilPlaying();
        // The level had no moves left, so its count now equals what was granted; granting the
        // offer twice would show as double.
        Assert.Equal(outOfMoves.OfferedMoveCount, rig.Driver.PlayedSession.MoveCount);
        Assert.Equal((true, 1), (pass.IsPremium, rig.Driver.Balance(ResourceType.BattlePassPremium)));
        Assert.Null(rig.Driver.Get<PopupManager>().GetPopup<OutOfMovesPopup>());
    }

    [Theory]
    [InlineData("Cancel")]
    [InlineData("Fail")]
    [InlineData("Pay later")]
    public void A_purchase_of_the_pass_that_is_not_paid_closes_its_popup_and_changes_nothing(string choice)
    {
        using var rig = new ShopRig(Level);
        var pass = rig.Driver.Get<BattlePassManager>();
        pass.SetWelcomeShown();
        var activations = 0;
        // The counter shows whether the popup reported an activation, which an unpaid purchase
        // must not do even though the popup closes.
        var conversion = OpenConversion(rig, () => activations++);
        rig.Driver.TapWhenReady("PurchaseButton");
        rig.Driver.TapWhenReady(choice);
        rig.Driver.Until(() => conversion.IsDisposed, "the conversion popup to close");
        Assert.Equal((false, 0, 0), (pass.IsPremium, rig.Driver.Balance(ResourceType.BattlePassPremium), activations));
        Assert.Null(rig.Driver.Get<PopupManager>().GetPopup<BattlePassActivateInfoPopup>());
    }

    [Fact]
    public void A_purchase_that_cannot_start_closes_the_popup_instead_of_leaving_it_invisible()
    {
        using var rig = new ShopRig(Level);
        // Another purchase is asked for first and left unanswered, so the one for the pass cannot
        // start.
        rig.Ask(rig.Driver.Get<PaymentManager>().GetAllAvailablePackages().OfType<PaymentPackage>().First().Data);
        var conversion = OpenConversion(rig, () => { });
        conversion.StartBattlePassPurchaseFlow();
        rig.Driver.Until(() => conversion.IsDisposed, "the conversion popup to close");
        Assert.False(rig.Driver.Get<BattlePassManager>().IsPremium);
    }

    [Fact]
    public void The_icon_adds_the_tickets_even_when_its_animation_is_cut_short_and_takes_taps_again()
    {
        using var rig = new ShopRig(Level);
        var pass = rig.Driver.Get<BattlePassManager>();
        var icon = Stage.Root.Find<BattlePassMainMenuController>()!;
        // Of these 25 tickets twenty pay for stages 1 and 2 and five remain, the same result as
        // after an animation that runs to its end.
        pass.SetPendingProgress(new(Level, 25, 1));
        using var leaving = new CancellationTokenSource();
        Broker.Publish(new BattlePassRewardGiven(leaving.Token));
        Assert.False(icon.Interactable);
        // The cancellation falls in the middle of the animation, while the icon still refuses
        // taps. The tickets must be added and the icon released all the same.
        rig.Host.Advance(1.4);
        leaving.Cancel();
        rig.Host.Advance(0.1);
        Assert.True(icon.RewardAnimation.IsCompleted);
        Assert.Equal((false, 2, 5), (pass.HasPendingProgress(), pass.UnlockedStage, pass.Tickets));
        Assert.True(icon.Interactable);
    }

    [Fact]
    public void A_kill_during_the_ticket_animation_or_after_a_claim_loses_no_ticket_and_pays_nothing_twice()
    {
        using var rig = new ShopRig(Level);
        var pass = rig.Driver.Get<BattlePassManager>();
        pass.SetWelcomeShown();
        pass.SetPendingProgress(new(Level, 25, 1));

        // A won level is on disk when the home screen shows its tickets.
        rig.Driver.Get<IDataManager>().ForceSave();
        Broker.Publish(new BattlePassRewardGiven(CancellationToken.None));
        // The kill comes while the tickets are still in flight. After the restart they must have
        // been added once and no longer be pending.
        rig.Host.Advance(1.3);
        rig.KillAndStart();
        pass = rig.Driver.Get<BattlePassManager>();
        Assert.Equal((false, 2, 5), (pass.HasPendingProgress(), pass.UnlockedStage, pass.Tickets));

        // A claim and its coins are kept or lost together, and the reward can then be claimed once.
        var popup = Open(rig);
        var reward = pass.Stages[2].FreeReward;
        Assert.True(popup.OnClaimFreeRewardsClicked(new(2, popup.View)));
        var coins = rig.Coins;
        rig.KillAndStart();
        pass = rig.Driver.Get<BattlePassManager>();
        var isKept = pass.ClaimedFreeRewards.Contains(2);
        // If the claim was saved, the balance is unchanged. If it was lost, a coin reward is
        // missing from the balance and is added back here, while a reward of another type makes no
        // difference.
        Assert.Equal(coins, rig.Coins + (isKept || reward.Type != ResourceType.Coin ? 0 : reward.Value));
        popup = Open(rig);
        // The reward can be claimed again exactly when the claim was lost, so both outcomes end on
        // the same number of coins.
        Assert.Equal(!isKept, popup.OnClaimFreeRewardsClicked(new(2, popup.View)));
        Assert.False(popup.OnClaimFreeRewardsClicked(new(2, popup.View)));
        Assert.Equal(coins, rig.Coins);
    }

    [Fact]
    public void The_end_of_the_month_pays_what_is_left_and_the_bank_once_and_only_its_buttons_finish_the_pass()
    {
        using var rig = new ShopRig(Level);
        var pass = rig.Driver.Get<BattlePassManager>();
        pass.SetWelcomeShown();
        pass.Tickets = 2000;
        pass.ConsumeTickets();
        // The bank is read while the pass is running, because finishing the pass empties it.
        var bank = pass.BonusBankCoins;
        // One second past the end date, so that the pass is over whatever fraction of a second the
        // clock stands at.
        rig.Host.Away(TimeSpan.FromSeconds((pass.EventEndDate!.Value - rig.Host.Clock.UtcNow).TotalSeconds + 1));
        rig.Driver.Until(() => pass.HasEnded(), "the end of the month");
        var coins = rig.Coins;
        rig.Driver.TapWhenReady("BattlePassIcon");
        var end = rig.Driver.UntilPopup<BattlePassEndPopup>();

        // The back key only closes the notice; the pass stays ended and the rewards are already counted as paid.
        end.GoBack();
        rig.Driver.Until(() => end.IsDisposed, "the notice to close");
        Assert.True(pass.HasEnded());
        new Player(rig.Driver).GoHome();
        Assert.True(pass.HasEnded());
        var paid = rig.Coins;
        // A lower bound, since the unclaimed rewards of the stages reached are paid on top of the
        // bank.
        Assert.True(paid >= coins + bank);

        // Asked again, the notice pays nothing more; its button starts the next pass, and a kill changes none of it.
        rig.Driver.TapWhenReady("BattlePassIcon");
        rig.Driver.UntilPopup<BattlePassEndPopup>();
        rig.Driver.TapWhenReady("ContinueButton");
        rig.Driver.Until(() => !pass.HasEnded(), "the next pass");
        new Player(rig.Driver).GoHome();
        Assert.Equal((0, 0, paid), (pass.UnlockedStage, pass.BonusBankCoins, rig.Coins));
        rig.KillAndStart();
        Assert.Equal((false, 0, paid), (rig.Driver.Get<BattlePassManager>().HasEnded(), rig.Driver.Get<BattlePassManager>().UnlockedStage, rig.Coins));
    }

    /// <summary>
    /// Returns once the opening storyboard is over, because the viewed progress and the bank
    /// messages that tests check come from it.
    /// </summary>
    private static BattlePassPopup Open(ShopRig rig)
    {
        rig.Host.Run(rig.Driver.Get<PopupManager>().Open(new BattlePassPopupData(), PopupShowActions.HideAll));
        var popup = rig.Driver.UntilPopup<BattlePassPopup>();
        rig.Driver.Until(() => popup.Opening.IsCompleted, "the opening of the pass");
        return popup;
    }

    /// <summary>
    /// Opens the offer without the track behind it; onActivated lets a test see whether the popup
    /// reported the pass as activated.
    /// </summary>
    private static BattlePassConversionPopup OpenConversion(ShopRig rig, Action onActivated)
    {
        rig.Host.Run(rig.Driver.Get<PopupManager>().Open(
            new BattlePassConversionPopupData(null, null, onActivated, false, 0), PopupShowActions.HideAll));
        return rig.Driver.UntilPopup<BattlePassConversionPopup>();
    }

    private static BattlePassRewardTrackRewardElement Element(BattlePassPopup popup, int stage, bool free)
    {
        // The row is searched among the live ones, so the track scrolls there first; First throws
        // if no live row shows the stage.
        popup.View.ScrollView.JumpToCurrentStage(stage + 1, 0.3f);
        var row = popup.View.FindAll<BattlePassRewardTrackRewardsRow>().First(row => row.IsLive && row.RewardIndex == stage);
        return free ? row.FreeReward : row.PremiumReward;
    }
}
