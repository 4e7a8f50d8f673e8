/*
 * Shows the progress towards one milestone and animates it. Initialize fills in chest, target,
 * milestone and timer and makes the bar visible; it or SetMilestone has to run before SetProgress,
 * ProgressTo or DuplicateRewardArea, which read _milestoneData. ProgressTo moves the bar through
 * SetProgress, which keeps number, fill and sound in step. A tap on the reward opens the chest's
 * tooltip, and a tap on the bar can open the event's popups if the constructor was told so. Hide
 * removes the tooltip and switches the timer's display off.
 */
using Kelbrine.Audio;
using Kelbrine.Config;
using Kelbrine.UI;

namespace Kelbrine.Meta.Milestones;

/// <summary>The way to the next milestone: the target, a bar, the reward and the time left.</summary>
public sealed class GoalBar : Node
{
    private const float InitialDelay = 0.33f;
    private const float ProgressDuration = 0.5f;
    private const float HitSeconds = 0.4f;
    private const float BarWidth = 456;
    private const float RewardSide = 104;
    private const float TooltipGap = 16;

    private readonly ProgressBar _progress = new ProgressBar(BarWidth).At(0, 20);
    private readonly TimerPill _countDown = new TimerPill(isDark: true).Scaled(0.8f).At(0, -42);
    private readonly KBRButton _chestHintButton;
    private readonly TargetDecorationSwapper _decorations;
    private MilestoneData _milestoneData = null!;
    /// <summary>
    /// The whole amount on the label; while the bar moves it can be ahead of the fill.
    /// </summary>
    private int _collectedAmount;
    /// <summary>
    /// Set by ProgressTo and cleared by StopProgressBarSfx, so that setting an amount outside an
    /// animation stays silent.
    /// </summary>
    private bool _enableProgressBarSfx;
    private List<ResourceData>? _chestResources;
    private TooltipView? _tooltip;

    /// <param name="opensPopups">Whether a tap on the bar opens the event's popups.</param>
    public GoalBar(bool opensPopups = false)
    {
        (Size, Active) = (new Vector2(PopupFrame.ContentWidth, 144), false);
        // Both points lie 20 beyond the ends of the bar: 456 / 2 + 20 puts them at X -248 and 248.
        var (left, right) = (new Vector2(-BarWidth / 2 - 20, 14), new Vector2(BarWidth / 2 + 20, 14));
        var cubeGlow = Pictures.Rays(176, Rgba.Hex(0xFFD0C0)).At(left);
        var jetGlow = Pictures.Rays(176, Rgba.Hex(0xC8ECFF)).At(left);
        _decorations = new(new(TargetObject.CubeRed, [cubeGlow]), new(TargetObject.SpecialItemPlusBreaker, [jetGlow]));
        _chestHintButton = new KBRButton { Name = "ChestHintButton", Size = new Vector2(RewardSide + 16) }.With(RewardImage);
        _chestHintButton.Clicked += OpenTooltip;

        var face = new Node("Face") { _countDown, _progress, cubeGlow, jetGlow, TargetImage.At(left) }.Sized(BarWidth + 160, 144);
        if (opensPopups)
        {
            Add(Buttons.Around(face).Named("GoalBarButton")).Clicked += OpenMilestoneEventWelcomePopup;
        }
        else
        {
            Add(face);
        }

        Add(Sprite.Icon("ui/card", RewardSide + 24).At(right)).Fit = SpriteFit.Stretch;
        // Added to the goal bar itself, not to the face inside GoalBarButton, so that the reward's
        // tap has a button of its own.
        Add(_chestHintButton.At(right));
    }

    public TargetViewer TargetImage { get; } = new(104);

    public ResourceItemView RewardImage { get; } = new(RewardSide);

    /// <summary>Shows the running event, with its own collected amount unless another is given.</summary>
    public void Initialize(MilestoneEventManager milestones, int? collectedAmount = null) => Initialize(
        milestones.CurrentEvent!,
        milestones.CurrentMilestone!,
        collectedAmount ?? milestones.CollectedAmount,
        milestones.EventEndDate,
        milestones.ChestRewards());

    /// <summary>
    /// Chest, pictures and numbers are set before Active, so that the bar does not appear with
    /// those of an earlier milestone.
    /// </summary>
    public void Initialize(
        EventData data, MilestoneData milestone, int collectedAmount, DateTime endDate, List<ResourceData>? chestResources)
    {
        SetChest(chestResources);
        _decorations.SetData(data.TargetObjectId);
        TargetImage.SetData(data.TargetObjectId);
        ShowMilestone(milestone, collectedAmount);
        Active = true;
        _countDown.Display.Start(endDate);
    }

    /// <summary>What the reward's tooltip lists; null when the reward is no chest.</summary>
    public void SetChest(List<ResourceData>? resources) =>
        (_chestResources, _chestHintButton.IgnoresInput) = (resources, resources is not { Count: > 0 });

    /// <summary>
    /// ShowMilestone swaps the picture first, so it is the new reward that grows from 0 to full
    /// size. Without the animation the returned task is already complete.
    /// </summary>
    public Task SetMilestone(MilestoneData milestone, int collectedAmount, bool animateReward, CancellationToken token)
    {
        ShowMilestone(milestone, collectedAmount);
        return animateReward
            ? RewardImage.Scaled(0).ScaleTo(1, HitSeconds).Eased(Ease.OutBack).WaitAsync(token)
            : Task.CompletedTask;
    }

    public async Task ProgressTo(int value, CancellationToken token)
    {
        // This pause lies outside the try, so a cancellation here neither turns the sound on nor
        // sends the stop.
        await Wait.Seconds(InitialDelay, token);
        _enableProgressBarSfx = true;
        try
        {
            // From the bar as it stands, which may lie between two whole amounts.
            var shown = _progress.Fraction * _milestoneData.Target;
            await Tween.To(shown, value, ProgressDuration, SetProgress).Eased(Ease.Linear).WaitAsync(token);
        }
        finally
        {
            // Runs on cancellation too, so that the fill sound does not outlast the movement.
            StopProgressBarSfx();
        }
    }

    public void SetProgress(float value)
    {
        // Rounds up, as the tween passes fractions: 3.2 of 10 reads 4/10 while the bar stands at
        // 0.32.
        _collectedAmount = (int)MathF.Ceiling(value);
        _progress.Fraction = value / _milestoneData.Target;
        _progress.Label.Text = $"{_collectedAmount}/{_milestoneData.Target}";
        if (_enableProgressBarSfx)
        {
            // The sound parameter gets the fraction as a percentage, 32 for 0.32, before the
            // effect is played.
            AudioManager.SetRTPC(GAME_PARAMETERS.RTPC_PROGRESS_BAR, _progress.Fraction * 100);
            AudioManager.PlayFx(SoundEffects.PlaySfxUIProgressBarFill);
        }
    }

    public void StopProgressBarSfx()
    {
        AudioManager.PlayFx(SoundEffects.StopSfxUIProgressBarFill);
        _enableProgressBarSfx = false;
    }

    public async Task PlayHitAnimation(CancellationToken token, Action? onFinished = null)
    {
        AudioManager.PlayFx(SoundEffects.PlaySfxUIClaimRewardStart);
        AudioManager.PlayFx(SoundEffects.PlaySfxUIClaimRewardTransition);
        await new Sequence()
            .Append(RewardImage.PunchScale(0.45f, HitSeconds, vibrato: 4))
            .Join(_progress.PunchScale(0.06f, HitSeconds))
            .WaitAsync(token);
        // Skipped if the wait above throws, so a caller cannot rely on it for cleaning up.
        onFinished?.Invoke();
    }

    /// <summary>A copy of the reward, lying over it. It belongs to the caller.</summary>
    public Node DuplicateRewardArea()
    {
        var copy = _chestHintButton.Add(new ResourceItemView(RewardSide) { SortingOrder = 150 });
        // Takes the first reward, so the list must not be empty. With several rewards the copy can
        // differ from RewardImage, which ShowMilestone changes only for a single one.
        copy.SetData(_milestoneData.Rewards[0]);
        return copy;
    }

    public void OpenTooltip()
    {
        if (_chestResources is { Count: > 0 })
        {
            // From under the chest's card, so that the bubble hangs below the timer rather than over it.
            var below = _chestHintButton.ToWorld(new Vector2(0, -_chestHintButton.Size.Y / 2 - TooltipGap));
            _tooltip = this.Service<TooltipManager>().CreateTooltip(this.Service<PopupManager>().Container, below);
            _tooltip.SetRewards(_chestResources);
        }
    }

    /// <summary>
    /// Does nothing when no tooltip is open. Clearing the field keeps a second call from disposing
    /// the same one again.
    /// </summary>
    public void DisposeTooltip()
    {
        _tooltip?.Dispose();
        _tooltip = null;
    }

    public void Hide()
    {
        // The tooltip was created in the popup manager's container, not under this node, so making
        // the bar inactive would not take it along.
        DisposeTooltip();
        _countDown.Display.SetDisplayActive(false);
        Active = false;
    }

    /// <summary>Opens the whole ladder once there is progress, and the welcome before that.</summary>
    public void OpenMilestoneEventWelcomePopup()
    {
        // Without the service, or with no active event, a tap has no effect.
        if (this.Service<MilestoneEventManager>() is { IsEventActive: true, CurrentEvent: { } data })
        {
            // Index 0 with nothing collected opens the welcome; index 0 with 1 collected, or index
            // 2 with 0, opens the ladder.
            PopupData popup = _milestoneData.Index > 0 || _collectedAmount > 0
                ? new MilestonesProgressPopupData(data)
                : new MilestonesWelcomePopupData(data, "GoalBarClicked");
            this.Service<PopupManager>().Open(popup, PopupShowActions.CloseAll, DestroyToken).Forget();
        }
    }

    private void ShowMilestone(MilestoneData milestone, int collectedAmount)
    {
        // Has to be stored before SetProgress, which divides by its Target.
        _milestoneData = milestone;
        SetProgress(collectedAmount);
        // Matches a list of exactly one reward. With none or several the picture stays as it was.
        if (milestone.Rewards is [var reward])
        {
            RewardImage.SetData(reward);
        }
    }
}
