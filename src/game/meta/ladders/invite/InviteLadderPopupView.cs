/*
 * Draws the invite ladder and animates it, leaving each decision about claims to the manager.
 * SetData is the entry point: it sorts the steps, places one item per step along the bar, pops the
 * items in and then runs the bar from the last shown count to the present one. Steps light up as
 * the bar passes them. The last step has its own larger item, built with the view, while the
 * others are created from the data and kept in a dictionary. InviteLadderItem holds the look of
 * one step and reports taps, which the view passes on together with the step they belong to.
 */
using System.Globalization;
using Kelbrine.Config;
using Kelbrine.Economy;
using Kelbrine.UI;

namespace Kelbrine.Meta.Ladders.Invite;

/// <summary>
/// The invite ladder: a bar of invited friends with a step at each count that pays, the final step at its end, the
/// countdown to the event's end, and the buttons that share an invitation.
/// </summary>
public sealed class InviteLadderPopupView : PopupView
{
    public const float RewardHorizontalOffset = 0.0f;
    public const float RewardPopDuration = 0.5f;
    public const float RewardPopDelay = 0.15f;
    public const float ProgressAnimationTotalDuration = 0.8f;

    private const float HideDuration = 0.125f;
    private const float BarWidth = 540;
    private const float ItemsHeight = 170;
    private const float TrackHeight = 276;
    /// <summary>
    /// Shared by the bar, the separators and the marker, so that they move up or down together.
    /// </summary>
    private const float BarLift = 30;

    private readonly KBRText _popupTitle;
    private readonly KBRText _progressCounter;
    private readonly KBRText _callToAction = Texts.Body();
    private readonly KBRButton _closeButton = Buttons.Close();
    private readonly TextButton _shareInviteButton = Buttons.Primary("inviteLadder.share", 300).WithIcon("icons/mail").Named("ShareInviteButton");
    private readonly TextButton _facebookInviteButton =
        Buttons.Secondary("inviteLadder.facebook", 300).WithIcon("icons/team").Named("FacebookInviteButton");
    private readonly KBRButton _infoButton = Buttons.Info();
    private readonly ProgressBar _progressSlider = new(BarWidth, KitColor.Blue);
    /// <summary>
    /// An inactive template: SetupRewards uses it to find the parent for the visible separators.
    /// </summary>
    private readonly Node _separator = NewSeparator().Named("Separator");
    private readonly Node _separators = new Node("Separators").Sized(BarWidth, 40);
    private readonly TimerPill _countDownPill = new(width: 300);
    private readonly Node _rewardItemsContainer = new Node("Steps").Sized(BarWidth, ItemsHeight);
    private readonly InviteLadderItem _finalRewardItem = new InviteLadderItem(isFinal: true).Named("FinalReward");
    /// <summary>
    /// Holds every step but the last, which belongs to _finalRewardItem. Keys are compared by
    /// reference, so lookups need the same step objects that SetData received, and two steps with
    /// equal values keep separate items.
    /// </summary>
    private readonly Dictionary<InviteLadderItemData, InviteLadderItem> _items = new(ReferenceEqualityComparer.Instance);
    private readonly PopupFrame _frame;

    private InviteLadderManager _inviteLadderManager = null!;
    private CancellationToken _cancellationToken;
    private DateTime _eventEnd;
    private List<InviteLadderItemData> _orderedRewards = [];
    /// <summary>
    /// The friend count at the bar's right end. It is at least 1, because positions and the bar's
    /// fraction are divided by it.
    /// </summary>
    private int _finalRewardInvites = 1;
    private int _invitedFriends;
    /// <summary>
    /// Where the bar stands, in friends rather than as a fraction. It changes on each tween update,
    /// so an interrupted animation can go on from here.
    /// </summary>
    private float _barValue;
    private Tween? _progressBarSequence;
    private Tween? _rewardMotionSequence;
    /// <summary>
    /// Length in seconds of the latest item motion; AnimateProgress waits this long before the bar
    /// starts.
    /// </summary>
    private float _itemSequenceLength;

    public InviteLadderPopupView()
    {
        _frame = new PopupFrame("inviteLadder.featureTitle", _closeButton);
        _popupTitle = _frame.Title;
        _progressCounter = _progressSlider.Label;
    }

    public event Action? OnCloseButtonPressed;

    public event Action? OnInfoButtonPressed;

    public event Action? OnShareInviteButtonPressed;

    public event Action? OnFacebookInviteButtonPressed;

    public event Action<InviteLadderItemData, InviteLadderItem>? OnItemPressed;

    public Node CanvasTransform => _frame;

    public CountDownDisplay CountDownDisplay => _countDownPill.Display;

    public KBRText ProgressCounter => _progressCounter;

    public float ProgressValue => _barValue;

    public InviteLadderItem FinalRewardItem => _finalRewardItem;

    public IReadOnlyList<InviteLadderItemData> OrderedRewards => _orderedRewards;

    public TextButton ShareInviteButton => _shareInviteButton;

    public KBRButton CloseButtonNode => _closeButton;

    public TextButton FacebookInviteButton => _facebookInviteButton;

    /// <summary>
    /// The order matters. PrepareRewardData sets the final count that the clamps and SetBar use,
    /// SetupRewards makes the items that PresentRewards scales, and PresentRewards sets the delay
    /// that AnimateProgress reads.
    /// </summary>
    public void SetData(
        InviteLadderManager manager, DateTime eventEnd, IReadOnlyList<InviteLadderItemData> steps, int invitedFriends,
        int lastProgressState, CancellationToken token)
    {
        (_inviteLadderManager, _eventEnd) = (manager, eventEnd);
        PrepareRewardData(steps);
        _cancellationToken = token;
        // Friends beyond the last step do not stretch the bar: 12 invited on a ladder that ends at
        // 10 shows 10/10.
        _invitedFriends = Math.Clamp(invitedFriends, 0, _finalRewardInvites);
        SetBar(Math.Clamp(lastProgressState, 0, _finalRewardInvites));
        SetLocalizations();
        SetupRewards();
        SetupCountdown();
        PresentRewards(withDelay: true);
        AnimateProgress();
    }

    public void PrepareRewardData(IReadOnlyList<InviteLadderItemData> steps)
    {
        _orderedRewards = [.. steps.OrderBy(step => step.AmountOfFriendsToUnlock)];
        // After sorting, the last step has the highest price and sets the bar's length. No steps,
        // or a last price of zero or less, gives 1.
        _finalRewardInvites = _orderedRewards.Count == 0 ? 1 : Math.Max(1, _orderedRewards[^1].AmountOfFriendsToUnlock);
    }

    public void SetLocalizations()
    {
        _popupTitle.SetWithLocalization("inviteLadder.featureTitle");
        _callToAction.SetWithLocalization("inviteLadder.callToAction");
    }

    /// <summary>
    /// Adds items and separators without removing earlier ones, so it is meant to run once per
    /// view, after Build has given _separator its parent.
    /// </summary>
    public void SetupRewards()
    {
        // Stops one short of the end, since the last step uses _finalRewardItem. One step or none
        // creates no items here.
        for (var index = 0; index + 1 < _orderedRewards.Count; index++)
        {
            CreateNewRewardItemButton(index);
        }

        var parent = _separator.Parent!;
        // One line between each two friend counts and none at the ends. A ladder of 10 has 9
        // lines, 54 apart, the first at 54 - 270 = -216 from the centre.
        for (var count = 1; count < _finalRewardInvites; count++)
        {
            parent.Add(NewSeparator().At((BarWidth / _finalRewardInvites * count) - (BarWidth / 2), 0));
        }

        if (_orderedRewards.Count > 0)
        {
            _finalRewardItem.SetData(_orderedRewards[^1].Reward, isPrefixActive: false, _cancellationToken).Forget();
        }
    }

    public void CreateNewRewardItemButton(int index)
    {
        var step = _orderedRewards[index];
        var item = _rewardItemsContainer.Add(new InviteLadderItem(isFinal: false).Named($"InviteLadderStep{index + 1}"));
        item.OnItemPressed += () => OnItemPressed?.Invoke(step, item);
        item.SetData(step.Reward, isPrefixActive: true, _cancellationToken).Forget();
        _items[step] = item;
        // Places the step in proportion to its price. On a ladder of 10, a step at 3 lies 540 / 10
        // * 3 = 162 from the left edge, which is -108 from the centre.
        var x = (_rewardItemsContainer.Size.X / _finalRewardInvites * step.AmountOfFriendsToUnlock) + RewardHorizontalOffset;
        item.Position = new Vector2(x - (_rewardItemsContainer.Size.X / 2), (ItemsHeight - item.Size.Y) / 2);
        // Starts at nothing, so the item is invisible until PresentRewards scales it up.
        item.Scale = Vector2.Zero;
    }

    public void SetupCountdown() => SetEventEndDate(_eventEnd);

    /// <summary>
    /// Serves both the first setup and a later change of the event's end, so it sets the whole
    /// display each time.
    /// </summary>
    public void SetEventEndDate(DateTime eventEnd)
    {
        _eventEnd = eventEnd;
        CountDownDisplay.PrintFinishedWhenTimeIsZero = true;
        CountDownDisplay.SetCountDown(eventEnd);
        CountDownDisplay.SetDisplayActive(true);
    }

    /// <summary>
    /// Pops in the items from the dictionary; the final item is not among them and stands at full
    /// size from the start. An earlier motion is stopped first, so two tweens never pull at the
    /// same scale.
    /// </summary>
    public void PresentRewards(bool withDelay)
    {
        _rewardMotionSequence?.Kill();
        var sequence = new Sequence();
        foreach (var item in _items.Values)
        {
            AppendItemButtonShowAnimation(sequence, item, withDelay);
        }

        // With the delay this is 0.5 + 0.15 = 0.65 seconds, without it 0.5.
        _itemSequenceLength = RewardPopDuration + (withDelay ? RewardPopDelay : 0);
        _rewardMotionSequence = sequence.For(this);
    }

    /// <summary>The items come back to full size after a tooltip.</summary>
    public void HideRewards()
    {
        _rewardMotionSequence?.Kill();
        var sequence = new Sequence();
        foreach (var item in _items.Values)
        {
            AppendItemButtonHideAnimation(sequence, item);
        }

        _itemSequenceLength = HideDuration;
        _rewardMotionSequence = sequence.For(this);
    }

    public void AppendItemButtonShowAnimation(Sequence sequence, InviteLadderItem item, bool withDelay) =>
        sequence.Insert(withDelay ? RewardPopDelay : 0, item.ScaleTo(1, RewardPopDuration).Eased(Ease.OutBack));

    /// <summary>
    /// The target is 1, not 0: the items stay visible, and one caught halfway through its pop is
    /// brought quickly to full size.
    /// </summary>
    public void AppendItemButtonHideAnimation(Sequence sequence, InviteLadderItem item) =>
        sequence.Insert(0, item.ScaleTo(1, HideDuration));

    public void UpdateProgress(int invitedFriends)
    {
        _invitedFriends = Math.Clamp(invitedFriends, 0, _finalRewardInvites);
        AnimateProgress();
    }

    /// <summary>
    /// Runs the bar from _barValue to the invited count and updates each step on the way. Steps the
    /// bar will not cross are set at once; those it crosses change when it reaches them. The
    /// counter's text shows the final count from the start.
    /// </summary>
    public void AnimateProgress()
    {
        _progressCounter.Text = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", _invitedFriends, _finalRewardInvites);
        // Steps the old run had not reached are scheduled again below, because the new run starts
        // at the bar's present value.
        _progressBarSequence?.Kill();
        var sequence = new Sequence();
        var (current, end) = (_barValue, (float)_invitedFriends);
        // The first step has none before it, so it counts as having a claimed predecessor.
        var previousClaimed = true;
        for (var i = 0; i < _orderedRewards.Count; i++)
        {
            var step = _orderedRewards[i];
            // ClaimedRewards holds step indexes. The index here is from the sorted list and in
            // ShowClaimButtons from the manager's list, so the two agree as long as the manager
            // lists its steps by rising price.
            var claimed = _inviteLadderManager.ClaimedRewards.Contains(i);
            var claimable = _inviteLadderManager.CanClaimReward(step);
            var showClaimButton = claimable && previousClaimed;
            // Covers steps beyond the new count and steps already passed, including a bar that
            // stands still or moves back. In the other branch the price lies above current and at
            // most at end, so end - current is above zero and the division holds.
            if (step.AmountOfFriendsToUnlock > end || current >= step.AmountOfFriendsToUnlock)
            {
                SetRewardState(step, claimable, claimed, showClaimButton);
            }
            else
            {
                // The moment the bar reaches the step at an even speed. From 2 to 6 friends, a
                // step at 4 changes after 0.8 / 4 * 2 = 0.4 seconds.
                var at = ProgressAnimationTotalDuration / (end - current) * (step.AmountOfFriendsToUnlock - current);
                // The callback uses the claim state read when the run began, not the state at the
                // moment the bar arrives.
                sequence.Insert(at, () =>
                {
                    GetItem(step)?.Bounce();
                    SetRewardState(step, claimable, claimed, showClaimButton);
                });
            }

            previousClaimed = claimed;
        }

        sequence.Insert(0, Tween.To(current, end, ProgressAnimationTotalDuration, SetBar));
        // Waits for the items' own motion. Bounce changes an item's scale just as the pop does, so
        // the two must not overlap.
        _progressBarSequence = sequence.Delayed(_itemSequenceLength).For(this);
    }

    /// <summary>
    /// A step without an item is passed over silently.
    /// </summary>
    public void SetRewardState(InviteLadderItemData step, bool claimable, bool claimed, bool showClaimButton)
    {
        if (GetItem(step) is { } item)
        {
            SetRewardState(item, claimable, claimed, showClaimButton);
        }
    }

    /// <summary>
    /// The claimed state is applied after the button and the claimable look because it switches
    /// both off, so a claimed step ends up claimed whatever the other flags say. The last call
    /// makes the step tappable again after HideClaimButtons.
    /// </summary>
    public void SetRewardState(InviteLadderItem item, bool claimable, bool claimed, bool showClaimButton)
    {
        item.SetClaimButtonVisible(showClaimButton);
        item.SetClaimableState(claimable);
        item.SetClaimedState(claimed);
        item.SwitchButtonState(true);
    }

    /// <summary>
    /// The last step is not in the dictionary and is recognised by reference; a step from elsewhere
    /// gives null.
    /// </summary>
    public InviteLadderItem? GetItem(InviteLadderItemData step) =>
        _items.TryGetValue(step, out var item) ? item
        : _orderedRewards.Count > 0 && ReferenceEquals(step, _orderedRewards[^1]) ? _finalRewardItem
        : null;

    /// <summary>Steps are claimed in order: only a claimable step whose step before is claimed shows its button.</summary>
    public void ShowClaimButtons()
    {
        var previousClaimed = true;
        var rewards = _inviteLadderManager.Rewards;
        for (var i = 0; i < rewards.Count; i++)
        {
            var claimed = _inviteLadderManager.ClaimedRewards.Contains(i);
            var claimable = _inviteLadderManager.CanClaimReward(rewards[i]);
            // With steps 1 and 2 both claimable and neither claimed, step 1 gets the button and
            // step 2 just the claimable look.
            SetRewardState(rewards[i], claimable, claimed, claimable && previousClaimed);
            previousClaimed = claimed;
        }
    }

    /// <summary>
    /// Used while a tooltip is up: it also stops the steps themselves from taking taps, until
    /// SetRewardState turns them on again.
    /// </summary>
    public void HideClaimButtons()
    {
        foreach (var item in _items.Values.Append(_finalRewardItem))
        {
            item.SetClaimButtonVisible(false);
            item.SwitchButtonState(false);
        }
    }

    /// <summary>
    /// Looks up the last step at the moment of the tap, since the handler is attached before any
    /// data exists. Without steps the tap does nothing.
    /// </summary>
    public void OnFinalRewardPress()
    {
        if (_orderedRewards.Count > 0)
        {
            OnItemPressed?.Invoke(_orderedRewards[^1], _finalRewardItem);
        }
    }

    /// <summary>
    /// Drops the listeners and stops both animations, whose callbacks would otherwise go on
    /// changing items of a disposed view. The guard makes a second call harmless.
    /// </summary>
    public override void Dispose()
    {
        if (IsDisposed)
        {
            return;
        }

        base.Dispose();
        (OnCloseButtonPressed, OnInfoButtonPressed, OnShareInviteButtonPressed, OnFacebookInviteButtonPressed, OnItemPressed) =
            (null, null, null, null, null);
        _finalRewardItem.OnItemPressed -= OnFinalRewardPress;
        _progressBarSequence?.Kill();
        _rewardMotionSequence?.Kill();
    }

    protected override void Initialize()
    {
        Bind(_closeButton, () => OnCloseButtonPressed?.Invoke());
        Bind(_infoButton, () => OnInfoButtonPressed?.Invoke());
        Bind(_shareInviteButton, () => OnShareInviteButtonPressed?.Invoke());
        Bind(_facebookInviteButton, () => OnFacebookInviteButtonPressed?.Invoke());
        _finalRewardItem.OnItemPressed += OnFinalRewardPress;
    }

    protected override Node Build()
    {
        _frame.Decorate(_infoButton.Anchored(Anchor.TopLeft, 24, -24));
        _separators.Add(_separator.Inactive());
        var track = new Node("Track").Sized(BarWidth, TrackHeight).With(
            _progressSlider.Pinned(Anchor.Bottom, 0, BarLift),
            _separators.Pinned(Anchor.Bottom, 0, BarLift + 8),
            new Sprite("ladders/invite-marker", 56, 70).Pinned(Anchor.BottomLeft, -34, BarLift + 2),
            _rewardItemsContainer.Pinned(Anchor.Top, 0, 0));
        // The container is centred on the bar, so half its width is the right end. The item's
        // height is 208 * 0.72 = 149.76, which puts it (170 - 149.76) / 2 = 10.12 up.
        _rewardItemsContainer.Add(_finalRewardItem.At(BarWidth / 2, (ItemsHeight - _finalRewardItem.Size.Y) / 2));
        return _frame.With(
            new Node("Picture").Sized(PopupFrame.ContentWidth, 290).With(
                new Sprite("ladders/invite-friends", 404, 280).At(0, 12),
                _countDownPill.Pinned(Anchor.Bottom, 0, 0)),
            _callToAction,
            new Node("Ladder").Sized(PopupFrame.ContentWidth, TrackHeight).With(track.At(-44, 0)),
            new Row(24).With(_facebookInviteButton, _shareInviteButton));
    }

    private static Node NewSeparator() => new Box(new Rgba(255, 255, 255, 170), 2).Sized(4, 36);

    /// <summary>
    /// Clears earlier listeners first, so binding a button again does not raise its event twice.
    /// </summary>
    private static void Bind(KBRButton button, Action raise)
    {
        button.RemoveAllClickListeners();
        button.Clicked += raise;
    }

    /// <summary>
    /// Takes a count of friends, not a fraction: 4 on a ladder of 10 fills 0.4 of the bar. It is
    /// also the tween's setter.
    /// </summary>
    private void SetBar(float value)
    {
        _barValue = value;
        _progressSlider.Fraction = value / _finalRewardInvites;
    }
}

/// <summary>One step on the bar: its reward, its claim button, and the marks of a claimable or claimed step.</summary>
public sealed class InviteLadderItem : Node
{
    private const float CardScale = 0.5f;

    private readonly KBRButton _button;
    private readonly Sprite _card;
    private readonly ResourceItemView _resourceItemView = new(96);
    private readonly ParticleEmitter _claimableParticle = new(new ParticleSettings
    {
        Art = ["fx/dot"],
        Colors = [Rgba.White, new Rgba(255, 232, 115)],
        Rate = 8,
        Size = (8, 14),
        Lifetime = (0.6f, 1),
        Speed = (40, 90),
        Area = new Vector2(90, 90),
    });

    private readonly Node _amount;
    private readonly Sprite _checkmark = Sprite.Icon("icons/tick-green", 56);
    private readonly TextButton _claimButton = Buttons.Small("popup.rewardClaim.button", KitColor.Green, 132).Named("ClaimButton");
    private readonly Sprite _shine = Pictures.Rays(190, new Rgba(255, 236, 150));
    private readonly Node _tooltipPoint = new("TooltipPoint");
    private readonly ClipPlayer _animator;
    private readonly Clip _bounce;
    /// <summary>
    /// Remembers the claimable look so that OnEnable can start it again; it does not say whether
    /// the claim button shows.
    /// </summary>
    private bool _claimable;

    public InviteLadderItem(bool isFinal)
    {
        // An ordinary step measures 88 by 104, the final one about 127 by 150. The view reads this
        // size to place the item.
        var side = new Vector2(176, 208) * (isFinal ? 0.72f : CardScale);
        Size = side;
        _card = new Sprite(isFinal ? "ladders/invite-step" : "ladders/invite-step-locked", side.X, side.Y);
        _button = new KBRButton { Size = side, Face = _card }.With(_card);
        _amount = _resourceItemView.Amount;
        _resourceItemView.Scale = new Vector2(isFinal ? 0.9f : 0.64f);
        this.With(
            _shine.Inactive(),
            _button,
            _resourceItemView.At(0, 6),
            _claimableParticle,
            _checkmark.Pinned(Anchor.BottomRight, 8, -8).Inactive(),
            _tooltipPoint.Anchored(Anchor.Top),
            _claimButton.Anchored(Anchor.Bottom, 0, -22).Inactive());
        _claimButton.Clicked += () => OnItemPressed?.Invoke();
        // Ends at scale 1, the same size the pop leaves behind.
        _bounce = new Clip().Scale(this, (0, 1), (0.12f, 1.18f), (0.3f, 0.94f), (0.42f, 1));
        _animator = AddComponent(new ClipPlayer());
        // Keeps the particles still until SetClaimableState starts them.
        _claimableParticle.Stop(clear: true);
        _shine.AddComponent(new ClipPlayer { AutoPlay = new Clip().Rotate(_shine, (0, 0), (8, 360)).Loop() });
    }

    /// <summary>Raised by a tap on the step or on its claim button.</summary>
    public event Action? OnItemPressed;

    public Node TooltipPoint => _tooltipPoint;

    /// <summary>
    /// Tells whether the claim button shows, which is narrower than being claimable: a step waiting
    /// for the one before it gives false.
    /// </summary>
    public bool IsClaimableState => _claimButton.Active;

    public bool IsClaimed => _checkmark.Active;

    public TextButton ClaimButton => _claimButton;

    public KBRButton Button => _button;

    /// <summary>
    /// Replaces the step button's listeners, so calling it again does not double the taps; the
    /// claim button is wired once in the constructor. A chest hides its amount.
    /// </summary>
    public Task SetData(ResourceData reward, bool isPrefixActive, CancellationToken token)
    {
        if (reward.Type.IsChestType())
        {
            _amount.Active = false;
        }

        _button.RemoveAllClickListeners();
        _button.Clicked += () => OnItemPressed?.Invoke();
        _resourceItemView.SetData(reward, isPrefixActive, iconScale: 1);
        return Task.CompletedTask;
    }

    /// <summary>
    /// False changes nothing rather than removing the look; the claimable marks are taken away by
    /// SetClaimedState(true).
    /// </summary>
    public void SetClaimableState(bool claimable)
    {
        if (!claimable)
        {
            return;
        }

        _shine.Active = true;
        _claimable = true;
        _card.Key = "ladders/invite-step-claimable";
        _claimableParticle.Play();
    }

    /// <summary>
    /// Works one way as well: true replaces the claimable marks with the tick and the claimed card,
    /// and false leaves everything as it was.
    /// </summary>
    public void SetClaimedState(bool claimed)
    {
        if (!claimed)
        {
            return;
        }

        _claimableParticle.Stop();
        _shine.Active = false;
        // Cleared so that OnEnable does not bring the shine and particles back on a claimed step.
        _claimable = false;
        _card.Key = "ladders/invite-step-claimed";
        _claimButton.Active = false;
        _checkmark.Active = true;
    }

    public void SwitchButtonState(bool enabled) => _button.Interactable = enabled;

    public void SetClaimButtonVisible(bool visible) => _claimButton.Active = visible;

    public void Bounce() => _animator.Play(_bounce);

    /// <summary>
    /// Starts the particles and shine again when a claimable item becomes active; for any other
    /// item the call returns at once.
    /// </summary>
    protected override void OnEnable()
    {
        base.OnEnable();
        SetClaimableState(_claimable);
    }

    protected override void OnDestroy()
    {
        OnItemPressed = null;
        base.OnDestroy();
    }
}
