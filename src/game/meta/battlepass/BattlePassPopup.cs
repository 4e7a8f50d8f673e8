/*
 * Shows the battle pass screen and answers taps on its reward track. Initialize connects the view
 * and the broker messages and starts the opening, which first draws the last viewed state, then
 * animates to the real one, and finally rebuilds the track. The manager owns all progress; the
 * popup holds only the current scroll config, its animation and one tooltip. Claims arrive from
 * the track through the two handler classes at the end, which find the open popup and return its
 * answer.
 */
using Kelbrine.Economy;
using Kelbrine.Foundation;
using Kelbrine.UI;
using static Kelbrine.Meta.BattlePass.BattlePassRewardTrackRewardState;

namespace Kelbrine.Meta.BattlePass;

/// <summary>Opens the battle pass screen.</summary>
public sealed class BattlePassPopupData() : PopupData("BattlePassPopup", showDarkinator: false);

/// <summary>
/// The battle pass screen. On opening it plays what changed since the player last looked (the holder fills, the track
/// glides to the stage reached, the bank fills), and then remembers the new values as seen. It claims the rewards the
/// player taps, explains the others, sells the premium pass and shows its arrival on the track, and closes when the pass
/// ends.
/// </summary>
public sealed class BattlePassPopup(
    BattlePassManager battlePassManager,
    ChestManager chestManager,
    TooltipManager tooltipManager,
    BattlePassMenu? mainSceneController = null) : Popup<BattlePassPopupView, BattlePassPopupData>
{
    public const string TooltipClaimedKey = "battlePass.tooltip.claimed";
    public const string TooltipPremiumKey = "battlePass.tooltip.premium";
    public const string TooltipLockedPremiumKey = "battlePass.tooltip.lockedPremium";
    public const string TooltipLockedKey = "battlePass.tooltip.locked";
    public const string BankTooltipLockedPlayerFreeKey = "battlePass.tooltip.lockedPlayerFree";
    public const string BankTooltipLockedPlayerPremiumKey = "battlePass.tooltip.lockedPlayerPremium";
    public const string BankTooltipUnlockedPlayerFreeKey = "battlePass.tooltip.unlockedPlayerFree";
    public const string BankTooltipUnlockedPlayerPremiumKey = "battlePass.tooltip.unlockedPlayerPremium";
    /// <summary>
    /// Names the hold on the button input lock while the opening plays.
    /// </summary>
    public const string AnimationInputLockKey = "BattlePassPopup.ScrollAnimation";

    private static readonly IKelbrineLogger Logger = KelbrineLogger.GetLogger<BattlePassPopup>();

    private readonly DisposableBag _messageSubscriptions = new();
    private TooltipView? _tooltip;
    /// <summary>
    /// Each tooltip has its own source, linked to the popup's DisposeToken, so either replacing the
    /// tooltip or disposing the popup removes it.
    /// </summary>
    private CancellationTokenSource? _tooltipCancellationTokenSource;
    private CancellationToken _tooltipCancellationToken;
    /// <summary>
    /// Null when the player has already seen the current stage, tickets and bank. It is worked out
    /// anew on each setup of the track.
    /// </summary>
    private BattlePassScrollAnimationConfig? _animationConfig;
    /// <summary>
    /// Null until the first setup of the track has finished, so claims have to allow for its
    /// absence.
    /// </summary>
    private BattlePassRewardTrackScrollConfig? _scrollConfig;

    /// <summary>Done once the opening has played to its end.</summary>
    public Task Opening { get; private set; } = Task.CompletedTask;

    public BattlePassRewardTrackScrollConfig? ScrollConfig => _scrollConfig;

    /// <summary>
    /// True from the moment the player has premium until the track has been drawn with it unlocked.
    /// </summary>
    private bool ShouldTriggerPremiumUnlock => battlePassManager.IsPremium && !battlePassManager.SeenPremiumTransition;

    public override async Task Initialize(BattlePassPopupView view, CancellationToken cancellationToken)
    {
        await base.Initialize(view, cancellationToken);
        view.CloseButtonClicked += OnCloseClicked;
        view.HelpButtonClicked += OnHelpClicked;
        view.PurchasePremiumButtonClicked += OnPurchasePremiumClicked;
        _messageSubscriptions.Add(Broker.Subscribe<BattlePassEnded>(OnEnded));
        _messageSubscriptions.Add(Broker.Subscribe<BattlePassShowTooltip>(ShowTooltip));
        _messageSubscriptions.Add(Broker.Subscribe<BattlePassShowBankTooltip>(ShowBankTooltip));
        // Not awaited, so the popup counts as initialized while the animation still runs. The task
        // handles its own errors, so Opening also completes when the opening is cancelled or
        // fails.
        Opening = SetupVisualsAndAnimate(cancellationToken);
        Opening.Forget();
    }

    public override void GoBack() => OnCloseClicked();

    public override void Dispose()
    {
        // The guard keeps the cleanup to one run when Dispose is called again, and it has to be
        // read before the base class disposes.
        if (!IsDisposed)
        {
            DisposeTooltip();
            _messageSubscriptions.Dispose();
        }

        base.Dispose();
    }

    /// <summary>
    /// The manager decides whether the claim is valid. Only on success is the cell marked and the
    /// reward shown, and the returned value tells the track whether to treat the reward as taken.
    /// </summary>
    public bool OnClaimFreeRewardsClicked(BattlePassFreeRewardClicked request)
    {
        var (claimed, token) = battlePassManager.ClaimFreeRewards(request.RewardIndex);
        if (claimed)
        {
            MarkClaimed(_scrollConfig?.FreeStates, _scrollConfig?.FreeStatesHistory, request.RewardIndex);
            View.ShowClaimReward(token!, request.CellTransform);
        }

        return claimed;
    }

    public bool OnClaimPremiumRewardsClicked(BattlePassPremiumRewardClicked request)
    {
        // Without premium, the first premium cell acts as a purchase button: it opens the offer
        // and reports that nothing was claimed.
        if (request.RewardIndex == 0 && !battlePassManager.IsPremium)
        {
            OnPurchasePremiumClicked();
            return false;
        }

        var (claimed, token) = battlePassManager.ClaimPremiumRewards(request.RewardIndex);
        if (claimed)
        {
            MarkClaimed(_scrollConfig?.PremiumStates, _scrollConfig?.PremiumStatesHistory, request.RewardIndex);
            View.ShowClaimReward(token!, request.CellTransform);
        }

        return claimed;
    }

    public void ShowTooltip(BattlePassShowTooltip message) => ShowRewardTooltip(message);

    public void ShowBankTooltip(BattlePassShowBankTooltip message) => ShowBankTooltipNow(message);

    /// <summary>
    /// Null means that no tooltip is shown. With UnlockedStage 4, reward 6 is not reached, so a
    /// free one gives the locked text and a premium one gives the locked-premium text unless the
    /// player has premium. For a reached reward, Claimed is tested before Locked, and an open,
    /// unclaimed one gives null.
    /// </summary>
    public string? GetTooltipTextKey(int rewardIndex, BattlePassRewardTrackRewardState state)
    {
        if (battlePassManager.UnlockedStage < rewardIndex)
        {
            if ((state & Free) != 0)
            {
                return TooltipLockedKey;
            }

            if ((state & Premium) != 0)
            {
                return battlePassManager.IsPremium ? TooltipLockedKey : TooltipLockedPremiumKey;
            }
        }

        return (state & Claimed) != 0 ? TooltipClaimedKey : (state & Locked) != 0 ? TooltipPremiumKey : null;
    }

    public string GetBankTooltipTextKey()
    {
        // The bank opens with the last stage: with 30 stages that is UnlockedStage 29.
        var isReached = battlePassManager.UnlockedStage + 1 == battlePassManager.Stages.Count;
        return (isReached, battlePassManager.IsPremium) switch
        {
            (true, true) => BankTooltipUnlockedPlayerPremiumKey,
            (true, false) => BankTooltipUnlockedPlayerFreeKey,
            (false, true) => BankTooltipLockedPlayerPremiumKey,
            _ => BankTooltipLockedPlayerFreeKey,
        };
    }

    public void OnEnded(BattlePassEnded message)
    {
        // The message alone is not trusted to mean the end; the manager must agree. The screen
        // closes before the end popups are queued, and without a menu none are queued from here.
        if (battlePassManager.HasEnded())
        {
            GoBack();
            mainSceneController?.ShowBattlePassEndPopups();
        }
    }

    public void OnPurchasePremiumClicked()
    {
        // A player with premium gets no offer. Otherwise the offer receives OnPremiumPurchase as
        // its callback, so the track is refreshed afterwards.
        if (!battlePassManager.IsPremium)
        {
            PopupManager.Open(
                new BattlePassConversionPopupData(null, null, OnPremiumPurchase, triggerFromGameplay: false, extraMoveCount: 0),
                PopupShowActions.DoNothing,
                DisposeToken).Forget();
        }
    }

    /// <summary>The activation popup has closed: the track shows the premium rewards opening.</summary>
    public void OnPremiumPurchase()
    {
        // The callback can arrive after this screen has been closed, when there is no track left
        // to update.
        if (!IsDisposed)
        {
            OnPremiumUpdatedAsync(DisposeToken).Forget();
        }
    }

    /// <summary>
    /// Updates the states in memory after a claim, so the track need not be rebuilt. Current state
    /// and history get the same value, so the claim does not count as a change still to be shown.
    /// Only the length of states is checked, so both lists must be equally long.
    /// </summary>
    private static void MarkClaimed(
        List<BattlePassRewardTrackRewardState>? states, List<BattlePassRewardTrackRewardState>? history, int index)
    {
        if (states is null || history is null || index < 0 || index >= states.Count)
        {
            return;
        }

        var claimed = BattlePassRewardTrackRewardStateUtils.Claim(states[index]);
        (history[index], states[index]) = (claimed, claimed);
    }

    private void OnCloseClicked() => PopupManager.Close(this).Forget();

    private void OnHelpClicked() => OpenInfoPopup();

    private void OpenInfoPopup() =>
        PopupManager.Open(new BattlePassInfoPopupData(), PopupShowActions.DoNothing, DisposeToken).Forget();

    /// <summary>
    /// Draws the viewed state, jumps to where the player left off, plays the progress, then
    /// redraws. The premium unlock comes last, so that it opens on a track that already shows the
    /// reached stage.
    /// </summary>
    private async Task SetupVisualsAndAnimate(CancellationToken token)
    {
        try
        {
            await SetupVisualsAndReload(token);
            if (battlePassManager.ShouldShowWelcome())
            {
                using (KBRButton.IsInputLocked.Hold(AnimationInputLockKey))
                {
                    View.ScrollInputBlocker.Active = true;
                    battlePassManager.SetWelcomeShown();
                    View.ScrollInputBlocker.Active = false;
                }
            }

            // Needs the setup above, since it picks its target from _animationConfig.
            JumpToCurrentStage();
            if (_animationConfig is not null && _scrollConfig is not null)
            {
                using (KBRButton.IsInputLocked.Hold(AnimationInputLockKey))
                {
                    View.ScrollInputBlocker.Active = true;
                    try
                    {
                        await StartAnimationStoryBoard(_scrollConfig, token);
                    }
                    finally
                    {
                        // In a finally block so that cancelling or failing in mid-animation does
                        // not leave the scroll blocked.
                        View.ScrollInputBlocker.Active = false;
                    }
                }

                // The storyboard has just moved the viewed values up to the real ones, so this
                // second setup marks the newly reached rewards as claimable and finds nothing left
                // to animate.
                await SetupVisualsAndReload(token);
            }

            if (ShouldTriggerPremiumUnlock)
            {
                await OnPremiumUpdatedAsync(token);
            }
        }
        catch (OperationCanceledException)
        {
        }
        catch (Exception error)
        {
            Logger.Error($"The battle pass screen stopped opening: {error.Message}");
        }
    }

    private async Task SetupVisualsAndReload(CancellationToken token)
    {
        await SetPopupVisuals(token);
        ReloadViewAndClearStateHistory();
    }

    private async Task SetPopupVisuals(CancellationToken token)
    {
        SetTicketsProgress();
        SetEndTimer();
        View.SetPurchasePremiumButton(battlePassManager.IsPremium);
        await SetRewardTrackScroll(token);
    }

    private void SetEndTimer()
    {
        if (battlePassManager.EventEndDate is { } end)
        {
            View.SetEndDate(end);
        }
    }

    private void SetTicketsProgress()
    {
        var (viewed, count) = (battlePassManager.ViewedUnlockedStage, battlePassManager.Stages.Count);
        // The last stage has been viewed and the bank was viewed full, so there is no next goal to
        // show.
        if (count == viewed + 1 && battlePassManager.ViewedBonusBankCoins >= battlePassManager.BonusBankMaxCoins)
        {
            View.SetTicketProgressAsFinished();
            return;
        }

        // Shows viewed tickets, not current ones, as the starting point for the animation. Past
        // the last stage the needed number is the bank's bucket size: with 30 stages and viewed
        // stage 29, GetTicketsNeeded(30) is beyond the list.
        View.SetTicketProgress(battlePassManager.ViewedTickets, battlePassManager.GetTicketsNeeded(viewed + 1));
        if (count == viewed + 1)
        {
            View.SetTicketProgressStagesFinished();
        }
        else
        {
            View.SetNextStage(viewed + 1);
        }
    }

    /// <summary>
    /// Builds one set of flags per stage for each row from the claimed lists and the viewed stage,
    /// then hands them to the scroll view. The viewed stage is used so that rewards reached since
    /// then become claimable only after the animation.
    /// </summary>
    private async Task SetRewardTrackScroll(CancellationToken token)
    {
        var pass = battlePassManager;
        var stages = pass.Stages;
        // Premium rewards stay locked until the transition has been seen, even if the player
        // already owns the pass, so that their opening can be shown.
        var premiumBase = pass.IsPremium && pass.SeenPremiumTransition ? Premium : Premium | Locked;
        List<BattlePassRewardTrackRewardState> free = [.. stages.Select(_ => Free)];
        List<BattlePassRewardTrackRewardState> premium = [.. stages.Select(_ => premiumBase)];
        // Indexes beyond the current stages are skipped, because the saved list may be longer than
        // the track and would otherwise overrun it.
        foreach (var index in pass.ClaimedFreeRewards.Where(index => index < free.Count))
        {
            free[index] |= Claimed;
        }

        foreach (var index in pass.ClaimedPremiumRewards.Where(index => index < premium.Count))
        {
            premium[index] |= Claimed;
        }

        // Inclusive of the viewed stage: with 2 viewed and 4 unlocked, rewards 0 to 2 are marked
        // and 3 and 4 wait. A claimed reward gets None, which adds no flag. A premium reward can
        // be Claimable and Locked at once.
        for (var index = 0; index <= pass.ViewedUnlockedStage && index < stages.Count; index++)
        {
            free[index] |= (free[index] & Claimed) == 0 ? Claimable : None;
            premium[index] |= (premium[index] & Claimed) == 0 ? Claimable : None;
        }

        // The view must be live first, as the animation config reads its centre point in the
        // world.
        await Wait.Until(() => View.IsLive, token);
        _animationConfig = GetAnimationConfig();
        // The last argument is the config being replaced, null on the first setup. UnlockedStage
        // here is the real one, while the bank coins are the viewed ones.
        _scrollConfig = new BattlePassRewardTrackScrollConfig(
            stages,
            free,
            premium,
            pass.UnlockedStage,
            pass.IsPremium,
            pass.ViewedBonusBankCoins,
            pass.BonusBankMaxCoins,
            pass.BonusBankTicketsPerBucket,
            pass.BonusBankBucketCoinsReward,
            _animationConfig,
            _scrollConfig);
        View.ScrollView.SetScrollConfig(_scrollConfig);
    }

    private BattlePassScrollAnimationConfig? GetAnimationConfig()
    {
        var pass = battlePassManager;
        // All three pairs must match for null. A difference in tickets alone is enough for an
        // animation, even when no new stage was reached.
        return pass.ViewedUnlockedStage == pass.UnlockedStage && pass.ViewedTickets == pass.Tickets
            && pass.ViewedBonusBankCoins == pass.BonusBankCoins
            ? null
            : new BattlePassScrollAnimationConfig(
                pass.ViewedUnlockedStage,
                pass.UnlockedStage,
                pass.ViewedTickets,
                pass.Tickets,
                pass.ViewedBonusBankCoins,
                pass.BonusBankCoins,
                View.CenterPoint.WorldCenter);
    }

    private void ReloadViewAndClearStateHistory()
    {
        // Reload is called while the config still has its earlier history. Only then is the
        // history set to the current states, so that a later reload finds no old difference.
        View.ScrollView.Reload();
        if (_scrollConfig is { } config)
        {
            (config.FreeStatesHistory, config.PremiumStatesHistory) = (config.FreeStates, config.PremiumStates);
        }
    }

    /// <summary>
    /// With an animation ahead, starts at the stage last viewed so that the scroll has somewhere to
    /// come from. Otherwise goes straight to the bank if the last stage is open, or to the current
    /// stage.
    /// </summary>
    private void JumpToCurrentStage()
    {
        if (_animationConfig is { } animation)
        {
            View.JumpToCurrentStage(animation.StartRewardIndex);
        }
        else if (battlePassManager.UnlockedStage + 1 == battlePassManager.Stages.Count)
        {
            View.JumpToBonusBank();
        }
        else
        {
            View.JumpToCurrentStage(battlePassManager.UnlockedStage);
        }
    }

    /// <summary>
    /// Plays the holder first, then the bar and track if a new stage was reached, and the bank
    /// last. Here s is the viewed stage, e the reached one and n the number of stages; s == e skips
    /// all track steps.
    /// </summary>
    private async Task StartAnimationStoryBoard(BattlePassRewardTrackScrollConfig config, CancellationToken token)
    {
        var animation = config.AnimationConfig!;
        var (s, e, n) = (animation.StartRewardIndex, animation.EndRewardIndex, config.Stages.Count);
        await View.AnimateTicketStagesProgress(config, token);
        if (s != e)
        {
            Broker.Publish(new BattlePassShowBarOpenAnimation(800, 0));
            // The wait matches the 800 in the message above, so change the two together.
            await Wait.Seconds(0.8, token);
        }

        // Only when the track leaves the very first stage; the reward at index 1 then gets its own
        // animation.
        if (s <= 0 && s != e)
        {
            Broker.Publish(new BattlePassScrollSingleRewardAnimation(1, 400, 100, Ease.InQuad));
        }

        // A base of one second plus a tenth per stage: from stage 2 to 5 it is 3 * 0.1 + 1.0 = 1.3
        // seconds.
        var duration = s == e ? 0 : ((e - s) * 0.1f) + 1.0f;
        // Both run side by side, because the last reward is meant to start before the scroll has
        // ended.
        await Task.WhenAll(Scroll(), LastReward());
        // The bar closes only if stages remain. With n = 30 and e = 29 the last reward has played
        // instead. The wait of 1.0 second covers the 800 and 200 in the message.
        if (s != e && n != e + 1)
        {
            Broker.Publish(new BattlePassShowBarCloseAnimation(800, 200));
            await Wait.Seconds(1.0, token);
        }

        await View.AnimateTicketsBankProgress(config, token);
        // Written only after everything has played. If the screen is closed earlier, the viewed
        // values stay as they were and the next opening plays the same progress again.
        battlePassManager.ViewedUnlockedStage = battlePassManager.UnlockedStage;
        battlePassManager.ViewedTickets = battlePassManager.Tickets;
        battlePassManager.ViewedBonusBankCoins = battlePassManager.BonusBankCoins;

        Task Scroll() => s == e ? Task.CompletedTask : View.StartScrollAnimation(duration, token);

        async Task LastReward()
        {
            // Runs only when this opening reaches the last stage, such as e = 29 of n = 30.
            if (s == e || n != e + 1)
            {
                return;
            }

            // Counted in milliseconds: it goes into the message as it is and is divided by 1000
            // for the wait.
            var milliseconds = View.LastRewardDurationSeconds;
            // Starts the given time before the scroll ends but not before the minimum. A 1.3
            // second scroll with a lead of 0.5 waits 0.8 seconds, or the minimum if that is
            // longer.
            var wait = MathF.Max(View.LastRewardMinTimeThreshold, duration - View.LastRewardTimeToStartBeforeScrollFinishes);
            await Wait.Seconds(wait, token);
            Broker.Publish(new BattlePassScrollSingleRewardAnimation(n - 1, milliseconds, 0, Ease.OutQuad));
            await Wait.Seconds(milliseconds / 1000.0, token);
        }
    }

    private async Task OnPremiumUpdatedAsync(CancellationToken token)
    {
        if (ShouldTriggerPremiumUnlock)
        {
            // Must be set before the visuals are built, since SetRewardTrackScroll reads it to
            // drop the Locked flag from the premium row.
            battlePassManager.SeenPremiumTransition = true;
        }

        await SetPopupVisuals(token);
        ReloadViewAndClearStateHistory();
    }

    private void ShowRewardTooltip(BattlePassShowTooltip message)
    {
        // The key decides first whether a tooltip appears at all, even for a chest, although a
        // chest then shows its contents instead of the text.
        if (GetTooltipTextKey(message.RewardIndex, message.State) is not { } key)
        {
            return;
        }

        var tooltip = NewTooltip(message.WorldPosition);
        if (message.Reward.Type.IsChestType())
        {
            tooltip.SetRewards(chestManager.GetChestRewards(message.Reward.Value));
        }
        else
        {
            tooltip.SetText(key);
        }
    }

    private void ShowBankTooltipNow(BattlePassShowBankTooltip message) =>
        NewTooltip(message.WorldPosition).SetText(GetBankTooltipTextKey());

    /// <summary>Drops the tooltip shown before, and places a new one at the point.</summary>
    private TooltipView NewTooltip(Vector2 worldPosition)
    {
        // Clears the old tooltip before the fields are overwritten; otherwise its source and view
        // could no longer be released.
        DisposeTooltip();
        _tooltipCancellationTokenSource = CancellationTokenSource.CreateLinkedTokenSource(DisposeToken);
        _tooltipCancellationToken = _tooltipCancellationTokenSource.Token;
        _tooltip = tooltipManager.CreateTooltip(View, worldPosition, View.TooltipViewport, autoRelease: true);
        _tooltip.OnTooltipPress += OnTooltipPress;
        // Disposing the popup cancels the linked token, which releases the tooltip through this
        // callback.
        _tooltipCancellationToken.Register(DisposeTooltip);
        SetTooltipOffset();
        return _tooltip;
    }

    private void SetTooltipOffset()
    {
        if (_tooltip is { } tooltip)
        {
            // Shifts the tooltip along the vertical axis, with the sign taken from the way it
            // points.
            tooltip.Position += new Vector2(0, tooltip.PointsUp ? View.TooltipOffset : -View.TooltipOffset);
        }
    }

    /// <summary>
    /// Forgets the pressed tooltip so that DisposeTooltip does not release it again later. The
    /// comparison protects a newer tooltip that may have taken its place.
    /// </summary>
    private void OnTooltipPress(TooltipView tooltip)
    {
        tooltip.OnTooltipPress -= OnTooltipPress;
        if (_tooltip == tooltip)
        {
            _tooltip = null;
        }
    }

    private void DisposeTooltip()
    {
        if (_tooltipCancellationTokenSource is { } source)
        {
            // Cleared before Cancel, because Cancel runs the registered DisposeTooltip at once,
            // inside this call. That inner call finds no source, releases the tooltip and clears
            // _tooltip, so the outer call finds nothing left to release. With the other order it
            // would cancel the same source again.
            _tooltipCancellationTokenSource = null;
            source.Cancel();
            source.Dispose();
        }

        if (_tooltip is { } tooltip)
        {
            _tooltip = null;
            tooltip.OnTooltipPress -= OnTooltipPress;
            tooltipManager.ReleaseTooltip(tooltip);
        }
    }
}

/// <summary>Answers the track's free claims through the open battle pass screen; no while none is open.</summary>
public sealed class BattlePassFreeRewardClickedHandler : IDisposable
{
    /// <summary>
    /// Keeps the handler registered for the lifetime of this object; Dispose withdraws it.
    /// </summary>
    private readonly IDisposable _answering;

    public BattlePassFreeRewardClickedHandler(PopupManager popups) =>
        _answering = BattlePassRequests.Answer<BattlePassFreeRewardClicked>(request => Invoke(popups, request));

    /// <summary>
    /// Looks the popup up for each request instead of holding on to it, since the screen opens and
    /// closes while this handler lives on. True only if the popup is open and the claim succeeded.
    /// </summary>
    public static bool Invoke(PopupManager popups, BattlePassFreeRewardClicked request) =>
        popups.GetPopup<BattlePassPopup>() is { } popup && popup.OnClaimFreeRewardsClicked(request);

    public void Dispose() => _answering.Dispose();
}

/// <summary>Answers the track's premium claims through the open battle pass screen; no while none is open.</summary>
public sealed class BattlePassPremiumRewardClickedHandler : IDisposable
{
    private readonly IDisposable _answering;

    public BattlePassPremiumRewardClickedHandler(PopupManager popups) =>
        _answering = BattlePassRequests.Answer<BattlePassPremiumRewardClicked>(request => Invoke(popups, request));

    /// <summary>
    /// False can also mean that the tap opened the purchase offer instead of claiming, as happens
    /// for the first premium reward without premium.
    /// </summary>
    public static bool Invoke(PopupManager popups, BattlePassPremiumRewardClicked request) =>
        popups.GetPopup<BattlePassPopup>() is { } popup && popup.OnClaimPremiumRewardsClicked(request);

    public void Dispose() => _answering.Dispose();
}
