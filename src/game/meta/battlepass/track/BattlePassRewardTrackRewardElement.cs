/*
 * Draws one reward of the battle pass track and handles clicks on it. Setup stores the reward,
 * passes its state to SetState and starts LoadResource, which hands the reward to the resource
 * view. SetState puts the nodes in the resting look of the new state through SetInstantState, then
 * lets AnimateStateTransition play the change from the former state over it. A click goes to
 * BattlePassRequests as a question; a yes moves the element to its claimed state, a no can open
 * the tooltip. Dispose ends running clips, tweens and loads but leaves the element usable, so a
 * row can dispose it and set it up again.
 */
using Kelbrine.Audio;
using Kelbrine.Config;
using Kelbrine.Economy;
using Kelbrine.Services;
using Kelbrine.UI;
using static Kelbrine.Meta.BattlePass.BattlePassRewardTrackRewardState;

namespace Kelbrine.Meta.BattlePass;

/// <summary>One reward of one lane of the track: its picture in a frame, and a lock, a claim button or a tick.</summary>
public sealed class BattlePassRewardTrackRewardElement : KBRButton
{
    public const float Side = 168;
    private const float IconSide = 104;
    private const string FreeFrame = "battlepass/frame-free";
    private const string PremiumFrame = "battlepass/frame-premium";
    private const string ClaimedFrame = "battlepass/frame-claimed";
    private const string FrameFillClaimed = "battlepass/fill-claimed";
    private const string FrameFillUnclaimed = "battlepass/fill-unclaimed";
    private const string ButtonHolderFree = "battlepass/button-holder-free";
    private const string ButtonHolderPremium = "battlepass/button-holder-premium";
    /// <summary>
    /// A chest in the premium lane is drawn at 104 * 1.1 = 114.4 units. LoadResource applies the
    /// factor, and PicturesOf uses it for all pictures so that none is prepared too small.
    /// </summary>
    private const float ChestIconScale = 1.1f;

    private readonly ResourceItemView _resourceView = new(IconSide);
    private readonly Sprite _frame = new(FreeFrame, Side, Side);
    private readonly Sprite _frameFill = new(FrameFillUnclaimed, Side, Side);
    private readonly Sprite _swirl = new("battlepass/swirl", 220, 220);
    private readonly Shine _premiumShiny = new();
    private readonly Sprite _lock = Sprite.Icon("icons/lock", 64);
    private readonly Sprite _checkMark = Sprite.Icon("battlepass/check", 72);
    private readonly Sprite _buttonHolder = new(ButtonHolderFree, 176, 64);
    private readonly Node _claimButtonHolder;
    private readonly KBRText _rewardAmountText;
    /// <summary>
    /// The clips share this one player, so KillAnimation has one thing to stop; the pop of the tick
    /// is a separate tween.
    /// </summary>
    private readonly ClipPlayer _animation = new();
    private readonly Clip _pressedClip;
    private readonly Clip _enableClaimClip;
    private readonly Clip _unlockClip;
    private readonly Clip _unloackAndEnableClaimClip;
    /// <summary>
    /// Holds the picture, the claim button and the lock at scale 1. It is sampled, not played, to
    /// undo a clip that was stopped half way.
    /// </summary>
    private readonly Clip _restClip;
    private readonly Vector2 _checkMarkScale;
    private int _rewardIndex;
    private ResourceData _resourceData = new(ResourceType.Coin, 0);
    private CancellationTokenSource? _currentCancellationTokenSource;
    /// <summary>
    /// True from the moment a load fills the view until that load ends; a load that starts in
    /// between waits a frame before it fills the view again.
    /// </summary>
    private bool _hasToWaitResourceLoad;
    private Tween? _checkMarkTween;

    public BattlePassRewardTrackRewardElement()
    {
        (Name, Size, PressedScale) = ("RewardElement", new Vector2(Side, Side + 40), 1);
        var picture = Add(new Node("Picture").Sized(Side, Side).Anchored(Anchor.Top, 0, -Side / 2));
        picture.With(_swirl, _frameFill, _frame.With(_premiumShiny), _resourceView.At(0, 6));
        _swirl.Tint = Palette.Yellow.Light;
        _rewardAmountText = _resourceView.Amount;
        _lock.At(Side / 2 - 30, Side / 2 - 30);
        _checkMark.At(Side / 2 - 30, -Side / 2 + 34);
        picture.With(_lock, _checkMark);
        _claimButtonHolder = Add(new Node("ClaimButtonHolder").Sized(176, 64).Anchored(Anchor.Bottom, 0, 20));
        _claimButtonHolder.With(
            _buttonHolder.Stretched(),
            Texts.Outlined("battlePass.popUp.claim", 160, 48, 34).At(0, 4));
        _checkMarkScale = _checkMark.Scale;
        AddComponent(_animation);
        // PressedScale is 1, so this dip of the picture to 0.9 and back is what answers a press,
        // and the claim button keeps its size.
        _pressedClip = new Clip(0.2f).Scale(picture, (0, 1), (0.08f, 0.9f), (0.2f, 1));
        _enableClaimClip = new Clip(0.35f).Scale(_claimButtonHolder, (0, 0), (0.35f, 1, Ease.OutBack));
        _unlockClip = new Clip(0.45f).Scale(_lock, (0, 1), (0.15f, 1.3f), (0.45f, 0)).Scale(picture, (0, 1), (0.2f, 1.08f), (0.45f, 1));
        // Holds the claim button at 0 until 0.45 s, when the lock has shrunk away, and then lets
        // it grow to full size by 0.8 s.
        _unloackAndEnableClaimClip = new Clip(0.8f)
            .Scale(_lock, (0, 1), (0.15f, 1.3f), (0.45f, 0))
            .Scale(picture, (0, 1), (0.2f, 1.08f), (0.45f, 1))
            .Scale(_claimButtonHolder, (0, 0), (0.45f, 0), (0.8f, 1, Ease.OutBack));
        _restClip = new Clip(1).Scale(picture, (0, 1)).Scale(_claimButtonHolder, (0, 1)).Scale(_lock, (0, 1));
        Clicked += OnButtonClicked;
    }

    public BattlePassRewardTrackRewardState State { get; private set; }

    public int RewardIndex => _rewardIndex;

    public static bool IsClaimableState(BattlePassRewardTrackRewardState state) =>
        BattlePassRewardTrackRewardStateUtils.IsClaimable(state);

    /// <summary>
    /// Claimed is tested first, so a claimed premium reward gets the claimed frame and not the
    /// premium one.
    /// </summary>
    public static string GetFrame(BattlePassRewardTrackRewardState state) =>
        (state & Claimed) != 0 ? ClaimedFrame : (state & Premium) != 0 ? PremiumFrame : FreeFrame;

    /// <summary>The pictures of the rewards, with the size at which a premium chest, the largest of them, stands.</summary>
    public static IEnumerable<(string Key, Vector2 Size)> PicturesOf(IEnumerable<ResourceData> rewards) =>
        rewards.Select(reward => (reward.Type.IconKey(), new Vector2(IconSide * ChestIconScale)));

    /// <summary>The pictures of the states of a reward that the first stages in view may not show.</summary>
    public static IEnumerable<(string Key, Vector2 Size)> StatePictures() =>
        new[] { FreeFrame, PremiumFrame, ClaimedFrame, FrameFillClaimed, FrameFillUnclaimed }.Select(key => (key, new Vector2(Side)))
            .Append(("battlepass/check", new Vector2(72)))
            .Append(("battlepass/swirl", new Vector2(220)));

    /// <summary>
    /// The lastState is the one the reward was last shown in: equal to state, nothing moves;
    /// different, the change is played.
    /// </summary>
    public void Setup(
        int rewardIndex,
        ResourceData resourceData,
        BattlePassRewardTrackRewardState state,
        BattlePassRewardTrackRewardState lastState,
        CancellationToken cancellationToken)
    {
        (_rewardIndex, _resourceData) = (rewardIndex, resourceData);
        // Has to come before LoadResource, which reads State to choose the scale of a chest.
        SetState(state, lastState);
        LoadResource(resourceData, cancellationToken).Forget();
    }

    public void SetState(BattlePassRewardTrackRewardState state, BattlePassRewardTrackRewardState lastState)
    {
        // The old clip must stop first; stopped later, this call would cut the clip that
        // AnimateStateTransition starts below.
        KillAnimation();
        State = state;
        // Sets the finished look at once, so a change that has no clip of its own still shows the
        // new state.
        SetInstantState(state);
        if (state != lastState)
        {
            AnimateStateTransition(state, lastState);
        }
    }

    public void SetAsClaimed()
    {
        // Both arguments are read before the call changes State, so the state before the claim
        // arrives as lastState.
        SetState(BattlePassRewardTrackRewardStateUtils.Claim(State), State);
        AudioManager.PlayFx(SoundEffects.PlaySfxUIRewardClaim);
    }

    public void ShowToolTip() => Broker.Publish(new BattlePassShowTooltip(this.WorldCenter, _rewardIndex, _resourceData, State, default));

    /// <summary>
    /// A second call finds nothing left to end, which matters because both the owning row and
    /// OnDisable call it.
    /// </summary>
    public void Dispose()
    {
        KillAnimation();
        _checkMarkTween?.Kill();
        if (_currentCancellationTokenSource is { } source)
        {
            // Cleared before the cancel, so code that the cancel runs at once no longer finds the
            // old source here.
            _currentCancellationTokenSource = null;
            source.Cancel();
            source.Dispose();
        }
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        Dispose();
    }

    private void SetInstantState(BattlePassRewardTrackRewardState state)
    {
        var isPremium = (state & Premium) != 0;
        _lock.Active = (state & Locked) != 0;
        _claimButtonHolder.Active = IsClaimableState(state);
        _checkMark.Active = (state & Claimed) != 0;
        // The claim pop starts the tick at half size, so a pop that was cut short can have left it
        // small.
        _checkMark.Scale = _checkMarkScale;
        _frame.Key = GetFrame(state);
        _swirl.Active = isPremium;
        _premiumShiny.Enabled = isPremium;

        _frameFill.Key = isPremium ? FrameFillClaimed : FrameFillUnclaimed;
        _buttonHolder.Key = isPremium ? ButtonHolderPremium : ButtonHolderFree;
        _resourceView.Alpha = (state & Claimed) != 0 ? 0.55f : 1;
    }

    private void AnimateStateTransition(BattlePassRewardTrackRewardState state, BattlePassRewardTrackRewardState lastState)
    {
        // Tested before the unlock, so a reward that goes from locked straight to claimed pops its
        // tick and plays no unlock clip.
        if ((state & Claimed) != 0 && (lastState & Claimed) == 0)
        {
            _lock.Active = false;
            _checkMark.Scale = _checkMarkScale * 0.5f;
            _checkMarkTween = _checkMark.ScaleTo(_checkMarkScale, 0.4f).Eased(Ease.OutBack);
        }
        else if ((state & Claimed) != 0)
        {
            _lock.Active = false;
        }
        else if ((state & Locked) == 0 && (lastState & Locked) != 0)
        {
            var claimable = IsClaimableState(state);
            // SetInstantState has just hidden the lock, since the new state lacks Locked. It is
            // shown again so that the clip can take it from 1 through 1.3 to 0.
            _lock.Active = true;
            _animation.Play(claimable ? _unloackAndEnableClaimClip : _unlockClip);
            AudioManager.PlayFx(SoundEffects.PlaySfxUIRewardClaimUnlock);
            if (claimable)
            {
                AudioManager.PlayFx(SoundEffects.PlaySfxUIRewardClaimBtnAppearDelayed);
            }
        }
        else if (IsClaimableState(state) && !IsClaimableState(lastState))
        {
            // Covers a reward that becomes claimable with no lock to open: only the button grows
            // in.
            _animation.Play(_enableClaimClip);
            AudioManager.PlayFx(SoundEffects.PlaySfxUIRewardClaimBtnAppear);
        }
    }

    /// <summary>Leaves a clip that was cut short in the pose of rest.</summary>
    private void KillAnimation()
    {
        if (_animation.IsPlaying)
        {
            _animation.Stop();
            _restClip.Sample(1);
            // The unlock clips run with the lock switched on although the state is no longer
            // locked, so its visibility is taken from State again.
            _lock.Active = (State & Locked) != 0;
        }
    }

    private async Task LoadResource(ResourceData resourceData, CancellationToken cancellationToken)
    {
        // Kept in the field so that Dispose can end the load; through the linked token the caller
        // can end it too.
        var source = _currentCancellationTokenSource = new CancellationTokenSource();
        using var linked = CancellationTokenSource.CreateLinkedTokenSource(source.Token, cancellationToken);
        var type = resourceData.Type;
        // Chests and the premium pass show no amount. This is set before the possible wait, so the
        // label is right during that frame as well.
        _rewardAmountText.Active = !type.IsChestType() && type != ResourceType.BattlePassPremium;
        try
        {
            if (_hasToWaitResourceLoad)
            {
                await Wait.NextFrame(linked.Token);
            }

            _hasToWaitResourceLoad = true;
            var scale = (State & Premium) != 0 && type.IsChestType() ? ChestIconScale : 1;
            _resourceView.SetData(resourceData, isPrefixActive: true, scale);
            _rewardAmountText.Active = !type.IsChestType() && type != ResourceType.BattlePassPremium;
            await Wait.NextFrame(linked.Token);
        }
        catch (OperationCanceledException)
        {
        }
        finally
        {
            _hasToWaitResourceLoad = false;
        }
    }

    private void OnButtonClicked()
    {
        // A yes below leads to SetState, which stops this clip and returns the picture to scale 1.
        _animation.Play(_pressedClip);
        if ((State & Free) != 0)
        {
            Answer(BattlePassRequests.Ask(new BattlePassFreeRewardClicked(_rewardIndex, this)), showTooltip: true);
        }
        else if ((State & Premium) != 0)
        {
            var claimed = BattlePassRequests.Ask(new BattlePassPremiumRewardClicked(_rewardIndex, this));

            // A no for the first premium reward without the pass means that the purchase has opened instead.
            Answer(claimed, showTooltip: _rewardIndex != 0 || (State & Claimed) != 0);
        }
        else
        {
            ShowToolTip();
        }
    }

    private void Answer(bool claimed, bool showTooltip)
    {
        if (claimed)
        {
            SetState(BattlePassRewardTrackRewardStateUtils.Claim(State), State);
            AudioManager.PlayFx(SoundEffects.PlaySfxUIRewardClaim);
        }
        else if (showTooltip)
        {
            ShowToolTip();
        }
    }
}
