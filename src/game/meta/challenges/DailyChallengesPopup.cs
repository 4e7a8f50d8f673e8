/*
 * Carries taps from the daily challenges' view to the manager, and the manager's state back to the
 * view. Initialize has to come first: it hooks the events, draws once and starts the opening,
 * which plays unseen completions and then checks whether the day is over. Redraws and the day-end
 * handler look at one shared flag to stay out of a running animation. A plain reward is claimed
 * and then flown out, while a weekly chest passes through a claim popup before its item animates.
 * Tooltips are replaced rather than stacked, and a small help popup completes the set.
 */
using Kelbrine.Config;
using Kelbrine.Economy;
using Kelbrine.Meta.LevelFlow;
using Kelbrine.UI;

namespace Kelbrine.Meta.Challenges;

/// <summary>The daily challenges' popup; it has nothing of its own to carry.</summary>
public sealed class DailyChallengesPopupData() : PopupData("DailyChallengesPopup", showDarkinator: false);

/// <summary>
/// Shows today's quests and the two reward tracks. On opening it plays, with every button held, the completions and
/// unlocks that the player has not seen yet, and once the day is over it claims what is left and starts the next day.
/// It claims a tapped reward, and answers a reward that cannot be claimed with a tooltip.
/// </summary>
public sealed class DailyChallengesPopup(DailyChallengesManager manager, TooltipManager tooltips, ChestManager chests)
    : Popup<DailyChallengesPopupView, DailyChallengesPopupData>
{
    public const string TooltipClaimedKey = "dailyChallenges.tooltip.claimed";
    public const string TooltipDailyLockedKey = "dailyChallenges.tooltip.dailyLocked";
    public const string TooltipWeeklyLockedKey = "dailyChallenges.tooltip.weeklyLocked";
    /// <summary>
    /// Held for the whole opening, around the animation's own lock, so that the buttons stay off
    /// between the animation and a day-end refresh.
    /// </summary>
    public const string InitializeLockKey = "DailyChallengesPopup.InitializeAsync";
    public const string UnlockAnimationLockKey = "DailyChallengesPopup.UnlockAnimation";

    private readonly DisposableBag _messageSubscriptions = new();
    private CancellationTokenSource _disposeCancellationTokenSource = new();
    /// <summary>
    /// Copied out of its source because reading Token from a disposed source throws, while a copied
    /// token can still be passed on and reports the cancellation.
    /// </summary>
    private CancellationToken _disposeCancellationToken;
    private TooltipView? _tooltip;
    private CancellationTokenSource? _tooltipCancellationTokenSource;
    private CancellationToken _tooltipCancellationToken;
    /// <summary>
    /// True from before the first animation until after the forced redraw that ends it; unforced
    /// redraws and the timer's refresh are skipped meanwhile.
    /// </summary>
    private bool _isAnimating;

    /// <summary>The opening's animation and day-end refresh, for whoever must wait for them.</summary>
    public Task Opening { get; private set; } = Task.CompletedTask;

    public TooltipView? Tooltip => _tooltip;

    public bool IsAnimating => _isAnimating;

    public override async Task Initialize(DailyChallengesPopupView view, CancellationToken cancellationToken)
    {
        await base.Initialize(view, cancellationToken);
        // Made before the opening starts, because the animation and the refresh both take their
        // token from it.
        _disposeCancellationTokenSource = new CancellationTokenSource();
        _disposeCancellationToken = _disposeCancellationTokenSource.Token;
        view.DailyRewardClaimClicked += OnDailyRewardClaimClicked;
        view.WeeklyRewardClaimClicked += OnWeeklyRewardClaimClicked;
        view.CloseButtonClicked += OnCloseClicked;
        view.HelpClicked += OnHelpClicked;
        _messageSubscriptions.Add(Broker.Subscribe<DailyChallengesDailyTimerEnded>(OnTimerEnded));
        _messageSubscriptions.Add(Broker.Subscribe<DailyChallengesEventUpdated>(OnEventUpdated));
        // Runs before the opening can set _isAnimating, so the unforced call does draw.
        // Completions not yet seen come out unfinished here, which leaves the animation something
        // to change.
        SetupVisual(force: false);
        // The method runs at once up to its first pending await, so when this call returns the
        // buttons are already locked and, if there is something to animate, _isAnimating is set.
        Opening = InitializeAsync();
        Opening.Forget();
    }

    public override void GoBack() => OnCloseClicked();

    public override void Dispose()
    {
        // The tooltip hangs in the view's own node, so it is given back before the base class
        // disposes of anything.
        DisposeTooltip();
        base.Dispose();
        _messageSubscriptions.Dispose();
        // Cancel has to precede Dispose, since a disposed source can no longer be cancelled. It
        // signals the waits, popups and claim animations that were given this token.
        _disposeCancellationTokenSource.Cancel();
        _disposeCancellationTokenSource.Dispose();
    }

    /// <summary>Draws every quest and reward as the player has seen it so far; not while the opening plays, unless forced.</summary>
    public void SetupVisual(bool force)
    {
        // An update that arrives during the animation is not drawn at once; Animate's last step
        // redraws from the manager's state as it is by then.
        if (_isAnimating && !force)
        {
            return;
        }

        View.SetupVisual().Forget();
        for (var index = 0; index < DailyChallengesManager.DailyQuestsCount; index++)
        {
            SetupQuestVisual(index);
            SetupDailyReward(index);
        }

        var last = GetLastRewardUnlocked();
        for (var index = 0; index < DailyChallengesManager.WeeklyRewardsCount; index++)
        {
            SetupWeeklyReward(index, last);
        }
    }

    /// <summary>
    /// A quest is drawn completed only when it is complete and its index is among those seen; a
    /// complete but unseen quest is still drawn by its progress.
    /// </summary>
    public void SetupQuestVisual(int index) =>
        View.SetupQuest(index, manager.GetQuestData(index).IsComplete && manager.SeenQuestAnimation.Contains(index));

    /// <summary>An unlocked reward stays drawn locked until its unlock has been shown.</summary>
    public void SetupDailyReward(int index)
    {
        var state = manager.GetDailyRewardState(index);
        // Daily rewards open by the number of completions, not by which quest was done, so the
        // index is compared with the count of seen ones. With two unlocked and one seen, reward 0
        // is drawn unlocked and reward 1 locked. A claimed reward keeps its state.
        View.SetupDailyRewardView(
            index,
            state == DailyChallengesRewardState.Unlocked && index >= manager.SeenQuestAnimation.Count ? DailyChallengesRewardState.Locked : state);
    }

    /// <summary>
    /// Index of the last weekly reward that is not locked, claimed ones included: Claimed, Unlocked
    /// and five Locked give 1. When all are locked FindLastIndex returns -1, which Math.Max turns
    /// into 0 so that the result is still a valid index.
    /// </summary>
    public int GetLastRewardUnlocked()
    {
        var states = manager.WeeklyRewardStates.ToList();
        return Math.Max(0, states.FindLastIndex(state => state != DailyChallengesRewardState.Locked));
    }

    /// <summary>Today's weekly reward stays drawn locked until the day's last completion has been shown.</summary>
    public void SetupWeeklyReward(int index, int lastUnlocked)
    {
        var state = manager.GetWeeklyRewardState(index);
        // Only the reward at lastUnlocked can be held back, and only while all three daily rewards
        // are open but the number of seen completions is not three. With three open and two seen
        // it is drawn locked; once the third is recorded its real state shows.
        var isUnseen = state != DailyChallengesRewardState.Claimed && index == lastUnlocked
            && manager.SeenQuestAnimation.Count != DailyChallengesManager.DailyQuestsCount && manager.UnlockedDailyRewards > 2;
        View.SetupWeeklyReward(index, isUnseen ? DailyChallengesRewardState.Locked : state);
    }

    /// <summary>
    /// Two texts are enough because the click handler asks for a tooltip only when the reward is
    /// not Unlocked; whatever is not Claimed then reads as locked.
    /// </summary>
    public static string GetDailyRewardText(DailyChallengesRewardState state) =>
        state == DailyChallengesRewardState.Claimed ? TooltipClaimedKey : TooltipDailyLockedKey;

    public static string GetWeeklyRewardText(DailyChallengesRewardState state) =>
        state == DailyChallengesRewardState.Claimed ? TooltipClaimedKey : TooltipWeeklyLockedKey;

    public void OnDailyRewardClaimClicked(int index, Vector2 position)
    {
        if (manager.GetDailyRewardState(index) != DailyChallengesRewardState.Unlocked)
        {
            ShowDailyRewardTooltip(index).Forget();
            return;
        }

        // The claim is made before the animation starts, so it does not depend on the flight being
        // played to its end.
        manager.ClaimDailyReward(index);
        AnimateDailyClaimClicked(index, manager.GetDailyReward(index), position).Forget();
    }

    public void OnWeeklyRewardClaimClicked(int index, Vector2 position)
    {
        if (manager.GetWeeklyRewardState(index) != DailyChallengesRewardState.Unlocked)
        {
            ShowWeeklyRewardTooltip(index).Forget();
            return;
        }

        var reward = manager.GetWeeklyReward(index);
        if (reward.Type.IsChestType())
        {
            // Nothing is claimed yet on this route: ShowClaimChestPopup makes the claim itself,
            // because it needs the resulting token to fill the claim popup.
            AnimateWeeklyChestClaimClicked(index).Forget();
            return;
        }

        manager.ClaimWeeklyReward(index);
        AnimateWeeklyClaimClicked(index, reward, position).Forget();
    }

    public void OnTimerEnded(DailyChallengesDailyTimerEnded message)
    {
        View.SetupRefreshText();
        // During the animation the refresh is left to InitializeAsync, which checks for the day's
        // end once the animation is over.
        if (!_isAnimating)
        {
            Refresh().Forget();
        }
    }

    public void OnEventUpdated(DailyChallengesEventUpdated message) => SetupVisual(force: false);

    public void OnCloseClicked() => PopupManager.Close(this).Forget();

    public void OnHelpClicked() =>
        PopupManager.Open(new DailyChallengesInfoPopupData(), PopupShowActions.DoNothing).Forget();

    public void DisposeTooltip()
    {
        // Works with no tooltip present, and a second call finds only nulls, so both Dispose and
        // ShowTooltipAsync can call it without checking first.
        _tooltipCancellationTokenSource?.Cancel();
        _tooltipCancellationTokenSource?.Dispose();
        _tooltipCancellationTokenSource = null;
        if (_tooltip is { IsDestroyed: false })
        {
            tooltips.ReleaseTooltip(_tooltip);
        }

        _tooltip = null;
    }

    public void OnTooltipPress(TooltipView tooltip)
    {
        // The handler removes itself and forgets the tooltip, so a later DisposeTooltip does not
        // release one that has already been pressed away.
        tooltip.OnTooltipPress -= OnTooltipPress;
        _tooltip = null;
    }

    private async Task InitializeAsync()
    {
        // The finally block below gives input back even when the animation or the refresh throws,
        // as on a cancellation; otherwise the lock would outlast the popup.
        KBRButton.DisableInput(InitializeLockKey);
        try
        {
            if (manager.RequiresAnimation())
            {
                await StartAnimation();
            }

            // Asked only after the animation, so a day that ran out while it played is caught
            // here, and the old day's completions are shown before the state moves on.
            if (manager.HasDayFinished())
            {
                await Refresh();
            }
        }
        finally
        {
            KBRButton.EnableInput(InitializeLockKey);
        }
    }

    private async Task StartAnimation()
    {
        _isAnimating = true;
        KBRButton.DisableInput(UnlockAnimationLockKey);
        try
        {
            await Animate();
        }
        finally
        {
            KBRButton.EnableInput(UnlockAnimationLockKey);
            _isAnimating = false;
        }
    }

    /// <summary>
    /// The quests completed since the last look pop one after another, then the daily rewards that they opened, and
    /// after all of them the week's reward when the day is done. Only then are they recorded as seen.
    /// </summary>
    private async Task Animate()
    {
        var token = _disposeCancellationToken;
        var questsAnimated = manager.SeenQuestAnimation;
        var (questsAnimatedCount, itemsUnlocked) = (questsAnimated.Count, manager.UnlockedDailyRewards);
        var (questsToAnimate, animationTasks) = (new List<int>(), new List<Task>());
        await WaitMilliseconds(View.UnlockAnimationDelayMilliseconds, token);
        for (var index = 0; index < DailyChallengesManager.DailyQuestsCount; index++)
        {
            if (manager.GetQuestData(index).IsComplete && !questsAnimated.Contains(index))
            {
                questsToAnimate.Add(index);
                // Started but not awaited: the pause below only spaces the quests, and
                // Task.WhenAll further down waits for whatever is still playing.
                animationTasks.Add(View.AnimateQuest(index));
                await WaitMilliseconds(View.QuestAnimationDurationMilliseconds, token);
            }
        }

        // Starts at the number of completions already seen, since that many unlocks have been
        // shown before. With one seen and three unlocked, rewards 1 and 2 play; with equal counts
        // none does.
        for (var index = questsAnimatedCount; index < itemsUnlocked; index++)
        {
            animationTasks.Add(View.AnimateDailyReward(index));
            await WaitMilliseconds(View.DailyUnlockAnimationDurationMilliseconds, token);
        }

        await Task.WhenAll(animationTasks);
        if (itemsUnlocked == DailyChallengesManager.DailyQuestsCount)
        {
            await View.AnimateWeeklyReward(GetLastRewardUnlocked());
        }

        // Reached only when nothing above has thrown, so an animation that is cut short leaves its
        // quests unrecorded.
        manager.MarkAnimationSeen(questsToAnimate);
        // Forced, because _isAnimating is cleared only after this method returns. It must follow
        // the marking, or the new unlocks would be drawn locked again.
        SetupVisual(force: true);
    }

    private async Task Refresh()
    {
        // Leftover rewards are claimed while the manager still holds the finished day;
        // RefreshState replaces that day, so the two calls cannot be swapped.
        await ShowClaimAllRewardsPopup();
        manager.RefreshState();
        await Wait.NextFrame(_disposeCancellationToken);
        SetupVisual(force: false);
    }

    private async Task ShowClaimAllRewardsPopup()
    {
        var tokens = manager.ClaimAllUnclaimedRewards(EventIdConstants.ClaimDailyChallengesPopupAutoClaimReward);
        // With nothing left to claim no popup opens, and Refresh goes straight on to the new
        // state.
        if (tokens.Count > 0)
        {
            await PopupManager.Open(ClaimPopupData(tokens, onConfirm: null), PopupShowActions.HideAll, _disposeCancellationToken);
        }
    }

    private async Task ShowClaimChestPopup(int index)
    {
        if (manager.CommitClaimWeeklyReward(index) is not { } token)
        {
            return;
        }

        // Settled by the player's confirmation or by the popup's disposal, whichever comes first;
        // the Try methods ignore the later one. On disposal the last await throws, so the chest's
        // own animation is skipped while WhileClaiming still frees its button.
        var confirmed = new TaskCompletionSource();
        await using var cancel = DisposeToken.Register(() => confirmed.TrySetCanceled());
        await PopupManager.Open(ClaimPopupData([token], () => confirmed.TrySetResult()), PopupShowActions.HideAll, _disposeCancellationToken);
        await confirmed.Task;
    }

    private Task AnimateDailyClaimClicked(int index, ResourceData reward, Vector2 position) => WhileClaiming(
        value => View.SetDailyRewardButtonInteractable(index, value),
        () => View.ShowDailyClaimAnimation(index, reward, position, _disposeCancellationToken));

    private Task AnimateWeeklyClaimClicked(int index, ResourceData reward, Vector2 position) => WhileClaiming(
        value => View.SetWeeklyRewardButtonInteractable(index, value),
        () => View.ShowWeeklyClaimAnimation(index, reward, position, _disposeCancellationToken));

    /// <summary>
    /// The two steps run in turn, not together: the item plays its claim only after the claim popup
    /// has been confirmed.
    /// </summary>
    private Task AnimateWeeklyChestClaimClicked(int index) => WhileClaiming(
        value => View.SetWeeklyRewardButtonInteractable(index, value),
        async () =>
        {
            await ShowClaimChestPopup(index);
            await View.ShowWeeklyChestClaimAnimation(index, _disposeCancellationToken);
        });

    /// <summary>The claimed item's button does not answer until its claim has played, however that ends.</summary>
    private static async Task WhileClaiming(Action<bool> setInteractable, Func<Task> claim)
    {
        setInteractable(false);
        try
        {
            await claim();
        }
        finally
        {
            setInteractable(true);
        }
    }

    private async Task ShowDailyRewardTooltip(int index)
    {
        if (await ShowTooltipAsync(View.GetDailyRewardTooltipPosition(index)))
        {
            _tooltip?.SetText(GetDailyRewardText(manager.GetDailyRewardState(index)));
        }
    }

    private async Task ShowWeeklyRewardTooltip(int index)
    {
        if (!await ShowTooltipAsync(View.GetWeeklyRewardTooltipPosition(index)))
        {
            return;
        }

        var (reward, state) = (manager.GetWeeklyReward(index), manager.GetWeeklyRewardState(index));
        // A locked chest shows what it holds; a claimed chest, like a plain reward, gets only a
        // line of text.
        if (reward.Type.IsChestType() && state == DailyChallengesRewardState.Locked)
        {
            SetChestTooltip(reward, _tooltipCancellationToken);
        }
        else
        {
            _tooltip?.SetText(GetWeeklyRewardText(state));
        }
    }

    /// <summary>Replaces any tooltip with a new one; false when the popup closed meanwhile.</summary>
    private Task<bool> ShowTooltipAsync(Vector2 position)
    {
        DisposeTooltip();
        // Linked to DisposeToken, so the token is cancelled either by the next DisposeTooltip or
        // by the popup closing.
        _tooltipCancellationTokenSource = CancellationTokenSource.CreateLinkedTokenSource(DisposeToken);
        _tooltipCancellationToken = _tooltipCancellationTokenSource.Token;
        // Checked before CreateTooltip, which needs a living view for its parent. Both outcomes
        // are finished tasks, so the callers carry on without a pause.
        if (_tooltipCancellationToken.IsCancellationRequested || View.IsDisposed)
        {
            DisposeTooltip();
            return Task.FromResult(false);
        }

        CreateTooltip(position);
        return Task.FromResult(true);
    }

    private void CreateTooltip(Vector2 worldPosition)
    {
        _tooltip = tooltips.CreateTooltip(View.TooltipParent, worldPosition, View.TooltipViewport, autoRelease: true);
        _tooltip.OnTooltipPress += OnTooltipPress;
    }

    private void SetChestTooltip(ResourceData chest, CancellationToken token)
    {
        if (!token.IsCancellationRequested)
        {
            _tooltip?.SetRewards(chests.GetChestRewards(chest.Value));
        }
    }

    /// <summary>
    /// Serves both the day's leftovers and a weekly chest. Only the chest passes onConfirm, because
    /// only its flow waits for the player's answer.
    /// </summary>
    private static RewardClaimPopupData ClaimPopupData(IReadOnlyList<InventoryTransactionToken> tokens, Action? onConfirm) => new(
        Localizer.Localize("battlePass.unclaimedRewards.title"),
        Localizer.Localize("battlePass.unclaimedRewards.chestButton"),
        Localizer.Localize("battlePass.unclaimedRewards.button"),
        tokens,
        onConfirm: onConfirm);

    /// <summary>
    /// Dividing by 1000.0 keeps the fraction: 450 gives 0.45, where integer division would give 0.
    /// </summary>
    private static Task WaitMilliseconds(int milliseconds, CancellationToken token) => Wait.Seconds(milliseconds / 1000.0, token);
}

/// <summary>The daily challenges' help; it darkens what lies behind it almost entirely.</summary>
public sealed class DailyChallengesInfoPopupData() : PopupData("DailyChallengesInfoPopup", showDarkinator: true, overrideDarkinatorAlpha: 0.988f);

/// <summary>How the quests and the two tracks work, in pictures and a few words.</summary>
public sealed class DailyChallengesInfoPopupView : PopupView, ICloseRequestView
{
    public event Action? CloseButtonClicked;

    public KBRButton CloseButton { get; } = Buttons.Close();

    public KBRButton OkButton { get; } = Buttons.Primary("dailyChallenges.info.button");

    /// <summary>
    /// Both buttons end here; with no subscriber the call does nothing.
    /// </summary>
    public void Close() => CloseButtonClicked?.Invoke();

    protected override Node Build() => new PopupFrame("dailyChallenges.info.title", CloseButton)
    {
        new Sprite("challenges/info-daily", 600, 208),
        Texts.Body("dailyChallenges.info.daily"),
        new Sprite("challenges/info-weekly", 600, 208),
        Texts.Body("dailyChallenges.info.weekly"),
        Texts.Caption("dailyChallenges.info.reset"),
        OkButton,
    };

    protected override void Initialize()
    {
        CloseButton.Clicked += Close;
        OkButton.Clicked += Close;
    }
}

/// <summary>Opens over the daily challenges' popup, which stays beneath it, and only closes.</summary>
public sealed class DailyChallengesInfoPopup : CloseOnlyPopup<DailyChallengesInfoPopupView, DailyChallengesInfoPopupData>;
