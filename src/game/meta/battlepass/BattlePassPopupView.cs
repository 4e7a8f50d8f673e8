/*
 * Lays out the battle pass screen and turns progress numbers into bar fills, sounds and reward
 * flights. A caller shows a resting state through the Set and Jump methods, or awaits the Animate
 * methods to play the way from old progress to new. Both routes end in SetSlider, which divides by
 * the shared _sliderMaximum, so that field has to be updated before a value is written. The stage
 * and bank animations each check the configuration and return at once when their part of the track
 * is not concerned. Claimed rewards fly on their own, bound to the view's lifetime, and taps leave
 * as events.
 */
using Autofac;
using Kelbrine.Audio;
using Kelbrine.Config;
using Kelbrine.Economy;
using Kelbrine.Foundation;
using Kelbrine.UI;

namespace Kelbrine.Meta.BattlePass;

/// <summary>
/// The battle pass screen: the countdown, the ticket holder with the way to the next stage, the reward track, and the
/// buttons to close, to read the help and to activate the premium pass. It plays the fills and flights that its
/// presenter asks for.
/// </summary>
public sealed class BattlePassPopupView : PopupView
{
    public const string FinishedTextKey = "battlePass.popUp.finished";
    public const string TicketsAnimatingKey = "Animating";
    public const string TicketsStageUpKey = "StageUp";
    public const int ClaimWaitDurationMilliseconds = 150;
    private const float WidestBody = 940;
    private const float BodyHeight = 1500;
    private const float HudRoom = 200;

    private readonly ILifetimeScope _resolver;
    private readonly FlyTweenManager _flyTweenManager;
    private readonly ChestManager _chestManager;
    private readonly Node _body = new("Body");
    private readonly Sprite _holder = new("battlepass/holder", 112, 112);
    private readonly ProgressBar _ticketBar = new(520, KitColor.Yellow);
    /// <summary>
    /// The maximum of the latest progress shown, by which SetSlider divides. It starts at 1, so
    /// that marking the bar as finished before any progress was set still gives 1 / 1, a full bar.
    /// </summary>
    private float _sliderMaximum = 1;

    public BattlePassPopupView(ILifetimeScope resolver, FlyTweenManager flyTweenManager, ChestManager chestManager)
    {
        (_resolver, _flyTweenManager, _chestManager) = (resolver, flyTweenManager, chestManager);
        // The label belongs to the bar itself, so text written through this property appears on
        // the bar.
        TicketHolderProgressLabel = _ticketBar.Label;
        // No rule here names the stage-up trigger, so the state carries the trigger's own key. It
        // plays once over the idle or pulsing holder and falls back to "Idle"; if the animating
        // flag is still true by then, the first rule leads from there back into the pulse.
        // Renaming the key or the state alone would break that link.
        TicketHolderAnimator = _holder.AddComponent(new Animator()
            .State("Idle")
            .State("Animating", new Clip(0.8f).Scale(_holder, (0, 1), (0.4f, 1.06f), (0.8f, 1)).Loop())
            .State(TicketsStageUpKey, new Clip(0.35f).Scale(_holder, (0, 1.25f, Ease.OutQuad), (0.35f, 1, Ease.OutBack)), then: "Idle")
            .WhenBool(TicketsAnimatingKey, true, "Animating", from: "Idle")
            .WhenBool(TicketsAnimatingKey, false, "Idle", from: "Animating"));
    }

    /// <summary>
    /// Handed to the scroll view by both jumps, so a new value counts from the next jump on and
    /// does not move a track already standing.
    /// </summary>
    public float StartScrollOffset { get; set; } = 0.2f;

    public float TooltipOffset { get; set; } = 24;

    public KBRText TicketHolderProgressLabel { get; }

    public ProgressBar TicketHolderProgressSlider => _ticketBar;

    public KBRText TicketHolderLevelLabel { get; } = Texts.Outlined(size: 44);

    public Sprite TicketHolderCoins { get; } = Sprite.Icon("resources/coin", 60);

    public Animator TicketHolderAnimator { get; }

    /// <summary>The ticket bar's value, in tickets.</summary>
    public float TicketHolderProgressValue { get; private set; }

    public float TicketHolderProgressMaximum => _sliderMaximum;

    public KBRButton CloseButton { get; } = Buttons.Close();

    public KBRButton HelpButton { get; } = Buttons.Info();

    public TextButton PurchasePremiumButton { get; } = new TextButton(null, KitColor.Purple, 520).Named("PurchasePremiumButton");

    public Node ClaimedAnimationHolder { get; } = new("ClaimedAnimationHolder");

    public Node TooltipViewport { get; } = new("TooltipViewport");

    public BattlePassRewardTrackScrollView ScrollView { get; } = new();

    public TimerPill CountDown { get; } = new(CountDownDateFormat.TwoDecimalWithPrefixes, 280);

    public CountDownDisplay CountDownView => CountDown.Display;

    public Node CenterPoint { get; } = new("CenterPoint");

    /// <summary>
    /// Covers the track's well and takes input while active. Build switches it off, so the track
    /// can be scrolled until a user of the view turns it on.
    /// </summary>
    public Node ScrollInputBlocker { get; } = new("ScrollInputBlocker") { ReceivesInput = true };

    public Sprite PurchaseCheckMarkObject { get; } = Sprite.Icon("battlepass/check", 64);

    public Node PurchaseButtonContainer { get; } = new("PurchaseButtonContainer");

    public KBRText PurchaseButtonLabelActivate { get; } = Texts.Outlined("battlePass.activate", 0, 0, 44);

    public KBRText PurchaseButtonLabelActive { get; } = Texts.Outlined("battlePass.popUp.active", 0, 0, 44);

    public float LastRewardMinTimeThreshold { get; set; } = 0.5f;

    public float LastRewardTimeToStartBeforeScrollFinishes { get; set; } = 0.4f;

    /// <summary>Read by the presenter as milliseconds.</summary>
    public int LastRewardDurationSeconds { get; set; } = 600;

    public event Action? CloseButtonClicked;

    public event Action? HelpButtonClicked;

    public event Action? PurchasePremiumButtonClicked;

    public void JumpToCurrentStage(int levelToJump) => ScrollView.JumpToCurrentStage(levelToJump, StartScrollOffset);

    public void JumpToBonusBank() => ScrollView.JumpToBonusBank(StartScrollOffset);

    /// <summary>
    /// The level number and the coin icon share one corner of the holder, so showing one hides the
    /// other. SetTicketProgressStagesFinished does the reverse for the bank.
    /// </summary>
    public void SetNextStage(int level)
    {
        (TicketHolderLevelLabel.Text, TicketHolderLevelLabel.Active) = ($"{level}", true);
        TicketHolderCoins.Active = false;
    }

    public void SetTicketProgressStagesFinished() => (TicketHolderCoins.Active, TicketHolderLevelLabel.Active) = (true, false);

    /// <summary>The bank is full: the bar stands full, whatever its maximum.</summary>
    public void SetTicketProgressAsFinished()
    {
        TicketHolderProgressLabel.Text = Localizer.Localize(FinishedTextKey);
        SetSlider(_sliderMaximum);
        TicketHolderLevelLabel.Active = false;
    }

    public void SetTicketProgress(int current, int maximum)
    {
        // The inner Max keeps the range valid, because Math.Clamp throws when its upper bound is
        // below its lower one. With a maximum of 10, a current of 12 shows "10/10" and a current
        // of -1 shows "0/10".
        var clamped = Math.Clamp(current, 0, Math.Max(0, maximum));
        TicketHolderProgressLabel.Text = $"{clamped}/{maximum}";
        _sliderMaximum = maximum;
        SetSlider(clamped);
    }

    public void SetEndDate(DateTime endTime)
    {
        CountDownView.Start(endTime);
        CountDown.Active = true;
    }

    /// <summary>
    /// The activate label sits inside the container with the badge, while the check mark and the
    /// active label lie beside that container on the button. The two groups are switched as
    /// opposites, so they never overlap.
    /// </summary>
    public void SetPurchasePremiumButton(bool isPremium)
    {
        PurchaseCheckMarkObject.Active = PurchaseButtonLabelActive.Active = isPremium;
        PurchaseButtonContainer.Active = PurchaseButtonLabelActivate.Active = !isPremium;
        PurchasePremiumButton.Color = isPremium ? KitColor.Yellow : KitColor.Purple;
    }

    /// <summary>
    /// Runs one fill of the bar: a quarter second of rest, then half a second of linear movement,
    /// 0.75 seconds in all. The end value is clamped to the maximum, so a surplus of tickets still
    /// counts as a full bar and sets off the stage-up bounce.
    /// </summary>
    public async Task AnimateTicketProgress(int from, int to, int maximum, CancellationToken cancellationToken)
    {
        to = Math.Clamp(to, 0, Math.Max(0, maximum));
        _sliderMaximum = maximum;
        AudioManager.PlayFx(SoundEffects.PlaySfxUIAdventurePassFillStart);
        AudioManager.PlayFx(SoundEffects.PlaySfxUIAdventurePassFillLoop);
        try
        {
            var fill = new Sequence().Insert(0.25f, Tween.To(from, to, 0.5f, value =>
            {
                SetSlider(value);
                // The cast drops the fraction, so a ticket is counted only once it is wholly
                // reached: 3.9 of 10 reads "3/10".
                TicketHolderProgressLabel.Text = $"{(int)value}/{maximum}";
            }).Eased(Ease.Linear)).For(this);
            await fill.WaitAsync(cancellationToken);
            if (to == maximum)
            {
                TicketHolderAnimator.SetTrigger(TicketsStageUpKey);
            }
        }
        finally
        {
            // The loop sound has no end of its own here, so it is stopped in the finally block,
            // which also runs when the wait is cancelled.
            AudioManager.PlayFx(SoundEffects.StopSfxUIAdventurePassFillLoop);
        }
    }

    /// <summary>Fills the holder stage by stage, from the stage last seen up to the stage reached.</summary>
    public async Task AnimateTicketStagesProgress(BattlePassRewardTrackScrollConfig scrollConfig, CancellationToken cancellationToken)
    {
        var (animation, n) = (scrollConfig.AnimationConfig!, scrollConfig.Stages.Count);
        var (s, e) = (animation.StartRewardIndex, animation.EndRewardIndex);
        // The last stage was already reached at the player's last visit, so no stage is left to
        // fill and only the bank can move.
        if (s >= n - 1)
        {
            return;
        }

        await Wait.Seconds(0.5, cancellationToken);
        TicketHolderAnimator.SetBool(TicketsAnimatingKey, true);
        // Step i fills the way from stage i to stage i + 1, hence the bound n - 1. With start 2,
        // end 4, 3 initial and 5 final tickets, the bar runs from 3 to full, from 0 to full, then
        // from 0 to 5. If the end is the last stage, the loop stops one step earlier with a full
        // bar, and the final tickets are left to the bank.
        for (var i = s; i <= e && !cancellationToken.IsCancellationRequested && i < n - 1; i++)
        {
            AudioManager.PlayFx(SoundEffects.PlaySfxUIAdventurePassLevelUpgrade);
            var maximum = scrollConfig.Stages[i + 1].TicketsNeeded;
            var tickets = i == s ? animation.InitialTickets : 0;
            SetNextStage(i + 1);
            SetTicketProgress(tickets, maximum);
            await AnimateTicketProgress(tickets, i == e ? animation.FinalTickets : maximum, maximum, cancellationToken);
        }

        TicketHolderAnimator.SetBool(TicketsAnimatingKey, false);
    }

    /// <summary>Past the last stage, fills the bank bucket by bucket and tells the bank's row of each one.</summary>
    public async Task AnimateTicketsBankProgress(BattlePassRewardTrackScrollConfig scrollConfig, CancellationToken cancellationToken)
    {
        var animation = scrollConfig.AnimationConfig!;
        // The bank fills only once the last stage is reached. When that happened since the last
        // visit, both this method and the stage animation have something to play, the stages
        // coming first on the track.
        if (animation.EndRewardIndex < scrollConfig.Stages.Count - 1)
        {
            return;
        }

        var (b, f) = (animation.InitialBonusBankCoins, animation.FinalBonusBankCoins);
        var (r, p, max) = (scrollConfig.BonusBankBucketCoinsReward, scrollConfig.BonusBankTicketsPerBucket, scrollConfig.BonusBankMaxCoins);
        SetTicketProgressStagesFinished();
        // A bank that was full before has nothing to animate, so the finished text is set at once
        // and the pulse is never started.
        if (b >= max)
        {
            SetTicketProgressAsFinished();
            return;
        }

        TicketHolderAnimator.SetBool(TicketsAnimatingKey, true);
        var finalTickets = Math.Min(animation.FinalTickets, p);
        // Whole division gives the number of buckets already filled, and a reward of zero falls
        // back to one single bucket instead of dividing by zero. With 100 coins a bucket, going
        // from 200 to 500 coins runs buckets 2 to 5: three fill up and publish 300, 400 and 500,
        // and the last goes from 0 to the final tickets.
        var (firstBucket, finalBucket) = r > 0 ? (b / r, f / r) : (0, 0);
        var (coins, tickets) = (b, animation.InitialTickets);
        for (var bucket = firstBucket; bucket <= finalBucket && !cancellationToken.IsCancellationRequested; bucket++)
        {
            SetTicketProgress(tickets, p);
            await AnimateTicketProgress(tickets, bucket == finalBucket ? finalTickets : p, p, cancellationToken);
            if (bucket != finalBucket)
            {
                coins += r;
                // Carries the running total, not the coins of this bucket, and is sent after the
                // fill has ended so that the bank's row changes together with the full bar.
                Broker.Publish(new BattlePassBankUpdated(coins, max));
            }

            tickets = 0;
        }

        if (f >= max)
        {
            SetTicketProgressAsFinished();
        }

        TicketHolderAnimator.SetBool(TicketsAnimatingKey, false);
    }

    public async Task StartScrollAnimation(float durationSeconds, CancellationToken cancellationToken)
    {
        AudioManager.PlayFx(SoundEffects.PlaySfxUIAdventurePassTransition);
        await ScrollView.StartScrollAnimation(durationSeconds, cancellationToken);
    }

    /// <summary>
    /// Returns at once while the flights go on. They use the view's own token, so they are
    /// cancelled when the view is disposed.
    /// </summary>
    public void ShowClaimReward(InventoryTransactionToken commitId, Node cellTransform) =>
        ShowClaimRewardAnimation(commitId.Data.ResourceData, cellTransform, DisposeCancellationToken).Forget();

    protected override Node Build()
    {
        var ribbon = new Ribbon("battlePass.popUp.title", 620).Anchored(Anchor.Top, 0, 8);
        var holder = new Row(12) { _holder.With(Sprite.Icon("battlepass/ticket", 68).At(-10, 12), TicketHolderLevelLabel.At(30, -30), TicketHolderCoins.At(30, -28)), _ticketBar }
            .Sized(680, 120).Anchored(Anchor.Top, 0, -236);
        // The well stretches with the body and stays 56 narrower and 540 shorter, which leaves
        // room for the ribbon, countdown and holder above and the button below. In a body of 940
        // by 1500 it measures 884 by 960.
        var well = new Sprite("ui/inset").Named("TrackWell");
        (well.AnchorMin, well.AnchorMax, well.SizeDelta) = (Vector2.Zero, Vector2.One, new Vector2(-56, -540));
        well.At(0, -14);
        well.With(ScrollView.Stretched(8), ScrollInputBlocker.Stretched(), CenterPoint, TooltipViewport.Stretched());
        ScrollInputBlocker.Active = false;
        PurchaseButtonContainer.With(
            Sprite.Icon("battlepass/badge-premium", 64).Pinned(Anchor.Left, 36, 6),
            PurchaseButtonLabelActivate.Stretched(new Insets(112, 8, 28, 20)));
        // The button's own label is unused, since it is created without text; the two labels added
        // below speak for it.
        PurchasePremiumButton.Label.Active = false;
        PurchasePremiumButton.With(
            PurchaseButtonContainer.Stretched(),
            PurchaseCheckMarkObject.Pinned(Anchor.Left, 40, 6),
            PurchaseButtonLabelActive.Stretched(new Insets(112, 8, 28, 20)));
        var bottom = new Row(24) { PurchasePremiumButton }.Sized(680, 140).Anchored(Anchor.Bottom, 0, 112);
        _body.Stretched().With(
            new Sprite("ui/frame-blue").Stretched(new Insets(0, 40, 0, 0)),
            ribbon,
            CloseButton.Anchored(Anchor.TopRight, -34, -84),
            HelpButton.Anchored(Anchor.TopLeft, 34, -84),
            CountDown.Anchored(Anchor.Top, 0, -150),
            holder,
            well,
            bottom,
            ClaimedAnimationHolder.Stretched());
        // The screen covers the home screen whole, which then is neither drawn nor redrawn under it.
        var backdrop = new Sprite("backgrounds/settings") { Fit = SpriteFit.Cover, Name = "Backdrop" }.Stretched();
        return new Node("Container") { backdrop, _body }.Stretched();
    }

    protected override void Initialize()
    {
        CloseButton.Clicked += () => CloseButtonClicked?.Invoke();
        HelpButton.Clicked += () => HelpButtonClicked?.Invoke();
        PurchasePremiumButton.Clicked += () => PurchasePremiumButtonClicked?.Invoke();
    }

    /// <summary>
    /// The body is stretched over the view, so its SizeDelta is the difference from the view's
    /// size. A view of 1080 by 1920 gives a body of 940 by 1500 and a delta of -140 by -420,
    /// shifted down by 80. The comparison limits the writes to frames where the size no longer
    /// fits.
    /// </summary>
    protected override void OnLateUpdate()
    {
        var width = MathF.Min(Size.X - 56, WidestBody);
        var height = MathF.Min(Size.Y - HudRoom, BodyHeight);
        if (_body.Size.X != width || _body.Size.Y != height)
        {
            _body.SizeDelta = new Vector2(width - Size.X, height - Size.Y);
            _body.Position = new Vector2(0, -HudRoom * 0.4f);
        }
    }

    private void SetSlider(float value)
    {
        TicketHolderProgressValue = value;
        // A maximum of zero or less counts as full, which also avoids a division by zero.
        _ticketBar.Fraction = _sliderMaximum > 0 ? value / _sliderMaximum : 1;
    }

    private async Task ShowClaimRewardAnimation(ResourceData reward, Node cellTransform, CancellationToken cancellationToken)
    {
        // A chest is shown as the rewards it holds, its value being what the chest manager looks
        // them up by. Any other reward flies as a single item.
        List<ResourceData> items = reward.Type.IsChestType() ? [.. _chestManager.GetChestRewards(reward.Value)] : [reward];
        // Read once before the first wait: the track's rows are reused as it scrolls, so the cell
        // may stand elsewhere by the time later items start.
        var from = cellTransform.WorldCenter;
        foreach (var (index, item) in items.Index())
        {
            await CreateClaimTween(item, index, items.Count, from, cancellationToken);
        }
    }

    private async Task CreateClaimTween(
        ResourceData reward, int rewardIndex, int numberOfItems, Vector2 fromPosition, CancellationToken cancellationToken)
    {
        var item = ClaimedAnimationHolder.Add(new BattlePassClaimedRewardItem());
        _resolver.InjectTree(item);
        item.SetData(reward, isPrefixActive: true, cancellationToken).Forget();
        item.Active = false;
        item.SetQuantityVisibility(!reward.Type.IsChestType());
        // The flight is not awaited; only the short pause below is, so flights overlap. Three
        // items start at 0, 150 and 300 milliseconds.
        _flyTweenManager.FlyTween(
            new BattlePassClaimFlyTweenData(fromPosition, fromPosition, item, rewardIndex, numberOfItems), cancellationToken).Forget();
        // Dividing by 1000.0 keeps the fraction; whole division would turn 150 milliseconds into
        // no pause at all.
        await Wait.Seconds(ClaimWaitDurationMilliseconds / 1000.0, cancellationToken);
    }
}

/// <summary>A claimed reward that rises from its place on the track and fades.</summary>
public sealed class BattlePassClaimedRewardItem : Node
{
    private readonly ResourceItemView _resourceItemView = new(112);
    /// <summary>
    /// A fainter, slightly larger copy of the same reward, added before the main view so that it
    /// lies behind it as a rim. Its amount is switched off, otherwise the number would appear
    /// twice.
    /// </summary>
    private readonly ResourceItemView _resourceOutline = new(120);

    public BattlePassClaimedRewardItem()
    {
        (Name, Size) = ("ClaimedRewardItem", new Vector2(136, 150));
        _resourceOutline.Alpha = 0.35f;
        _resourceOutline.Amount.Active = false;
        this.With(_resourceOutline, _resourceItemView);
    }

    public Node QuantityHolder => _resourceItemView.Amount;

    /// <summary>
    /// Both views are filled before the method returns, so the task is already complete and the
    /// token has no effect.
    /// </summary>
    public Task SetData(ResourceData data, bool isPrefixActive, CancellationToken cancellationToken)
    {
        _resourceOutline.SetData(data, isPrefixActive: false);
        _resourceItemView.SetData(data, isPrefixActive);
        return Task.CompletedTask;
    }

    public void SetQuantityVisibility(bool show) => _resourceItemView.Amount.Active = show;
}
