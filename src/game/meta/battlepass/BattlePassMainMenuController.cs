/*
 * Keeps the home icon in step with BattlePassManager by listening to broker messages. Start, end
 * and update messages lead to RefreshState, which reads the manager afresh and sets countdown,
 * bar, badge and visibility. Two timed routines run beside it: StartBattlePass reveals a later
 * pass after a delay, with _startingUp holding the icon hidden, and PlayTickets animates a level's
 * gain from the manager's old totals before ConsumePendingProgress is called. Once _destroyed is
 * set, refreshes and late clean-up leave the nodes alone.
 */
using Kelbrine.Data;
using Kelbrine.Foundation;
using Kelbrine.Gameplay;
using Kelbrine.Meta.MainMenu;
using Kelbrine.UI;

namespace Kelbrine.Meta.BattlePass;

/// <summary>
/// The battle pass's icon on the home screen: the time left, a bar toward the next stage and a badge with the rewards
/// waiting. After a won level it plays the level's tickets into the bar, stage by stage, and then has the manager add
/// them. A tap opens the pass, or its end once the month is over.
/// </summary>
public sealed class BattlePassMainMenuController : KBRButton
{
    public const float TicketHolderMinProgress = 0.119f;
    public const float TicketHolderMaxProgress = 0.876f;
    public const string AnimPipAppear = "AnimPipAppear";
    public const string AnimPipBounce = "AnimPipBounce";
    private const float Width = HomeIcons.IconWidth;
    private const float Height = 136;

    private readonly BattlePassManager _battlePassManager;
    private readonly PopupManager _popupManager;
    private readonly LevelExchangeManager _levelExchangeManager;
    private readonly Action _showEndPopups;
    private readonly DisposableBag _messageSubscriptions = new();
    /// <summary>
    /// Built at double width and drawn at half scale, so it takes up Width - 16 in the icon.
    /// </summary>
    private readonly ProgressBar _slider = new(Width * 2 - 32, KitColor.Yellow);
    private readonly Sprite _icon = Sprite.Icon("battlepass/icon", 76);
    private readonly Animator _pipAnimation;
    private readonly ClipPlayer _playRewardAnimation = new();
    private readonly Clip _rewardClip;
    private bool _initialized;
    private bool _destroyed;
    private bool _startingUp;
    /// <summary>
    /// Starts completed, so awaiting RewardAnimation before any reward was given returns at once.
    /// </summary>
    private Task _rewardAnimation = Task.CompletedTask;

    public BattlePassMainMenuController(
        BattlePassManager battlePassManager, PopupManager popupManager, LevelExchangeManager levelExchangeManager, Action showEndPopups)
    {
        (_battlePassManager, _popupManager, _levelExchangeManager, _showEndPopups) =
            (battlePassManager, popupManager, levelExchangeManager, showEndPopups);
        // Taller than the other icons by the bar between its picture and its timer.
        (Name, Size) = ("BattlePassIcon", new Vector2(Width, Height));
        Add(new Sprite("fx/glow", Width, Width).At(0, (Height - Width) / 2));
        Add(_icon.At(0, 30));
        Add(_slider.Scaled(0.5f).At(6, -16));
        Add(Sprite.Icon("battlepass/ticket", 36).At(-Width / 2 + 18, -16));
        var pill = Add(HomeIcons.Pill());
        var time = pill.Add(HomeIcons.PillLabel());
        FinishedLabelOnTimer = pill.Add(HomeIcons.PillLabel());
        FinishedLabelOnTimer.Active = false;
        // The countdown leaves the wording of its finished label to RefreshState, which sets it
        // again on each refresh.
        BattlePassEndDateCountDown = new CountDownDisplay(time, CountDownDateFormat.TwoDecimalWithPrefixes)
        {
            PrintFinishedWhenTimeIsZero = true,
            FinishedText = FinishedLabelOnTimer,
            FinishedTextLocalizedExternally = true,
        };
        Pip = HomeIcons.PlaceBadge(this, new Badge());
        UnclaimedRewardsPipText = Pip.Label;
        _pipAnimation = Pip.AddComponent(new Animator()
            .State("Rest")
            .State(AnimPipAppear, new Clip(0.35f).Scale(Pip, (0, 0), (0.35f, 1, Ease.OutBack)), then: "Rest")
            .State(AnimPipBounce, new Clip(0.4f).Scale(Pip, (0, 1), (0.12f, 1.35f), (0.4f, 1, Ease.OutBack)), then: "Rest"));
        PlayRewardAmount = Add(Texts.Outlined(size: 48).At(40, 56));
        PlayRewardAmount.Active = false;
        // Runs 0.9 s, just under the one second PlayTickets waits, so the amount is hidden again
        // before the bar moves.
        _rewardClip = new Clip(0.9f)
            .Scale(_icon, (0, 1), (0.3f, 1.18f, Ease.OutQuad), (0.9f, 1, Ease.OutBack))
            .Scale(PlayRewardAmount, (0, 0.4f), (0.3f, 1, Ease.OutBack))
            .AtEnd(() => PlayRewardAmount.Active = false);
        AddComponent(_playRewardAnimation);
    }

    public Node RootBattlePassPanel => this;

    public CountDownDisplay BattlePassEndDateCountDown { get; }

    public KBRText FinishedLabelOnTimer { get; }

    public Badge Pip { get; }

    public KBRText UnclaimedRewardsPipText { get; }

    public KBRText PlayRewardAmount { get; }

    public KBRButton IconClicked => this;

    public ProgressBar TicketHolderProgressSlider => _slider;

    public Animator UnclaimedRewardsPipAnimation => _pipAnimation;

    /// <summary>The bar's value, which leaves room for the ticket at its start.</summary>
    public float TicketHolderProgress => _slider.Fraction;

    /// <summary>The tickets of the last level, still being played into the bar.</summary>
    public Task RewardAnimation => _rewardAnimation;

    public bool IsStartingUp => _startingUp;

    /// <summary>
    /// Maps progress 0 to 1 onto the visible part of the bar: 0 gives 0.119, 0.5 gives 0.4975 and 1
    /// gives 0.876. Values outside the range are clamped first.
    /// </summary>
    public static float ToSliderValue(float progress) =>
        TicketHolderMinProgress + ((TicketHolderMaxProgress - TicketHolderMinProgress) * Math.Clamp(progress, 0, 1));

    public void RefreshState()
    {
        // StartBattlePass refreshes in its finally block, which can run after the icon was
        // destroyed.
        if (_destroyed)
        {
            return;
        }

        FinishedLabelOnTimer.SetWithLocalization("timer.finished");
        var shown = false;
        if (_battlePassManager.IsActive())
        {
            if (_battlePassManager.EventEndDate is { } end)
            {
                BattlePassEndDateCountDown.Start(end);
            }

            SetBar(_battlePassManager.GetNextStageProgress());
            var unclaimed = _battlePassManager.GetUnclaimedRewardsCount();
            UnclaimedRewardsPipText.Text = unclaimed.ToFormattedString();
            // The count can be negative after a pass with claimed premium rewards has ended, so
            // the test is for at least 1, not for nonzero.
            Pip.Active = unclaimed >= 1 && !_startingUp;
            shown = !_startingUp;
        }

        RootBattlePassPanel.Active = shown;
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        Initialize();
    }

    protected override void OnDestroy()
    {
        // Set before the rest of the teardown, so that a routine resuming during it already finds
        // the icon gone.
        _destroyed = true;
        _messageSubscriptions.Dispose();
        base.OnDestroy();
    }

    private void Initialize()
    {
        if (_initialized)
        {
            return;
        }

        _initialized = true;
        // Without a ready manager the icon stays hidden and takes neither messages nor taps.
        if (!_battlePassManager.IsReady())
        {
            RootBattlePassPanel.Active = false;
            return;
        }

        _messageSubscriptions.Add(Broker.Subscribe<BattlePassStarted>(OnBattlePassStarted));
        _messageSubscriptions.Add(Broker.Subscribe<BattlePassEnded>(OnBattlePassEnded));
        _messageSubscriptions.Add(Broker.Subscribe<BattlePassUpdated>(_ => RefreshState()));
        _messageSubscriptions.Add(Broker.Subscribe<BattlePassRewardGiven>(OnBattlePassRewardGiven));
        Clicked += OnIconClicked;
        RefreshState();
    }

    private void SetBar(float progress) => _slider.Fraction = ToSliderValue(progress);

    private void OnIconClicked()
    {
        // The end is tested first, so an ended pass answers a tap even while tickets are pending.
        if (_battlePassManager.HasEnded())
        {
            _showEndPopups();
            return;
        }

        // Tickets not yet added block the popup, so it opens only on settled totals.
        if (_battlePassManager.PendingProgress is not null)
        {
            return;
        }

        _popupManager.Open(new BattlePassPopupData(), PopupShowActions.HideAll, DestroyToken).Forget();
    }

    /// <summary>An ended pass still shows, its countdown run out, and a tap brings its end.</summary>
    private void OnBattlePassEnded(BattlePassEnded message) => RefreshState();

    private void OnBattlePassStarted(BattlePassStarted message) => StartBattlePass(message, DestroyToken).Forget();

    /// <summary>
    /// Shows a first pass at once. A later one is hidden, waits until no popup but the pass's own
    /// is displayed and the queue is unlocked, then shows the icon 2 s later and the badge 1 s
    /// after that.
    /// </summary>
    private async Task StartBattlePass(BattlePassStarted message, CancellationToken token)
    {
        RefreshState();
        if (message.IsFirstStart)
        {
            return;
        }

        RootBattlePassPanel.Active = Pip.Active = false;
        // An update message during the waits calls RefreshState, which would show the icon too
        // early without this flag.
        _startingUp = true;
        try
        {
            await Wait.Seconds(0.1, token);
            await Wait.While(
                () => _popupManager.IsQueueLocked || _popupManager.DisplayedPopups.Any(popup => popup is not BattlePassPopup), token);
            await Wait.Seconds(2, token);
            RootBattlePassPanel.Active = true;
            await Wait.Seconds(1, token);
            Pip.Active = true;
        }
        catch (OperationCanceledException)
        {
        }
        finally
        {
            // Cleared before the refresh, which would otherwise hide the icon again. The refresh
            // also sets the badge by the real count, whatever the reveal left.
            _startingUp = false;
            RefreshState();
        }
    }

    private void OnBattlePassRewardGiven(BattlePassRewardGiven message) =>
        _rewardAnimation = OnBattlePassStateChanged(message.CancellationToken);

    /// <summary>
    /// Plays the tickets of the last level into the bar. However it ends, cut short or not, the tickets are added, so
    /// that leaving the menu in the middle loses none; the icon takes taps again at the end.
    /// </summary>
    private async Task OnBattlePassStateChanged(CancellationToken token)
    {
        if (_destroyed)
        {
            return;
        }

        IconClicked.Interactable = false;
        try
        {
            await PlayTickets(token);
        }
        catch (OperationCanceledException)
        {
        }
        finally
        {
            // Must come after PlayTickets, which adds the gain to the manager's old total itself;
            // consumed earlier, the gain would be counted twice in the animation.
            _battlePassManager.ConsumePendingProgress();
            if (!_destroyed)
            {
                IconClicked.Interactable = true;
            }
        }
    }

    private async Task PlayTickets(CancellationToken token)
    {
        var pass = _battlePassManager;
        // The level result is preferred, then the manager's pending progress; with neither, the
        // gain is 0.
        var gained = _levelExchangeManager.LevelResultData?.GetProgress<BattlePassProgressData>()?.GetFinalAmount()
            ?? pass.PendingProgress?.GetFinalAmount() ?? 0;
        PlayRewardAmount.Text = $"+{gained}";
        _playRewardAnimation.Play(_rewardClip);
        // The icon swells for any gain, but the number shows only from 2 tickets up.
        PlayRewardAmount.Active = gained > 1;
        var (stage, tickets, coins) = (pass.UnlockedStage, pass.Tickets + gained, pass.BonusBankCoins);
        // The starting values are kept apart because ComputeConsumeTickets overwrites the other
        // locals by reference with the totals after the gain.
        var (initialStage, initialTickets) = (stage, pass.Tickets);
        var perBucket = pass.BonusBankBucketCoinsReward;
        var initialBucket = perBucket == 0 ? 0 : coins / perBucket;
        pass.ComputeConsumeTickets(ref stage, ref tickets, ref coins);
        await Wait.Seconds(1, token);
        var unclaimed = pass.GetUnclaimedRewardsCount();
        var stageCount = pass.Stages.Count;
        // Each round fills the bar toward stage i + 1, so it stops before the last stage, which
        // has no next. Going from stage 2 with 5 tickets to stage 3 with 3, where Stages[3] needs
        // 10, the bar runs from 5 to 10 and then from 0 to 3 of the next maximum.
        for (var i = initialStage; i <= stage && i < stageCount - 1 && !token.IsCancellationRequested; i++)
        {
            var maximum = pass.Stages[i + 1].TicketsNeeded;
            var target = i == stage ? tickets : maximum;
            await AnimateTicketProgress(i == initialStage ? initialTickets : 0, target, maximum, token);
            if (target == maximum)
            {
                // A full bar unlocks a stage: one free reward, and one more with premium. The
                // count is raised here because the manager does not have the new tickets yet.
                unclaimed += pass.IsPremium ? 2 : 1;
                UnclaimedRewardsPipText.Text = unclaimed.ToFormattedString();
                if (Pip.Active)
                {
                    _pipAnimation.Play(AnimPipBounce);
                }
                else
                {
                    Pip.Active = true;
                    _pipAnimation.Play(AnimPipAppear);
                }
            }
        }

        // The bank fills only once the last stage is reached.
        if (stage < stageCount - 1)
        {
            return;
        }

        var finalBucket = perBucket == 0 ? 0 : coins / perBucket;
        var perBucketTickets = pass.BonusBankTicketsPerBucket;
        // Old tickets count toward the first bucket only if the pass already stood at this stage;
        // if it was reached just now, the bucket starts empty.
        var left = initialStage == stage ? initialTickets : 0;
        // With 10 coins a bucket, going from 20 to 40 coins plays buckets 2, 3 and 4: the first
        // from what was left up to full, the second whole, the last up to the remaining tickets.
        // With no full bucket gained, a single round runs from the old tickets to the new.
        for (var bucket = initialBucket; bucket <= finalBucket && !token.IsCancellationRequested; bucket++)
        {
            await AnimateTicketProgress(
                bucket == initialBucket ? left : 0, bucket == finalBucket ? tickets : perBucketTickets, perBucketTickets, token);
        }
    }

    private async Task AnimateTicketProgress(int from, int to, int maximum, CancellationToken token)
    {
        // The inner Max keeps the upper bound from falling below 0, on which Math.Clamp would
        // throw. A maximum of 0 or less shows a full bar. Each call takes 0.75 s: a pause of 0.25
        // s, then the fill.
        to = Math.Clamp(to, 0, Math.Max(0, maximum));
        var fill = new Sequence()
            .Insert(0.25f, Tween.To(from, to, 0.5f, value => SetBar(maximum > 0 ? value / maximum : 1)).Eased(Ease.Linear))
            .For(this);
        await fill.WaitAsync(token);
    }
}
