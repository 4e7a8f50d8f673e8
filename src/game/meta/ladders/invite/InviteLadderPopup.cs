/*
 * Connects the invite ladder's manager to its view, and defines the small rules popup that the
 * info button opens. Initialize subscribes to the view's events and broker messages before it
 * hands the manager's state to the view. Taps come back through ItemPressed, which leads either to
 * Claim or to a tooltip, while progress and end date messages push fresh values into the view. A
 * claim locks this popup and passes the screen to the reward popup, queueing a new ladder popup
 * behind it if steps remain. The close button and a tap outside both end in GoBack, so the claim
 * lock holds for both.
 */
using Kelbrine.Config;
using Kelbrine.Economy;
using Kelbrine.Meta.Friends;
using Kelbrine.Meta.LevelFlow;
using Kelbrine.Meta.Social;
using Kelbrine.UI;

namespace Kelbrine.Meta.Ladders.Invite;

/// <summary>The invite ladder popup; it reads everything it shows from the ladder's manager.</summary>
public sealed class InviteLadderPopupData() : PopupData("InviteLadderPopup");

/// <summary>
/// Shows the invite ladder: the friends counted on a bar, each step where it pays, and the ways to invite. A claim shows
/// its reward in the reward popup, and the ladder comes back after it while steps are left.
/// </summary>
public sealed class InviteLadderPopup(
    FriendsManager friendsManager,
    InviteLadderManager inviteLadderManager,
    TextTweenManager textTweenManager,
    FriendReferralManager friendReferralManager,
    TooltipManager tooltipManager,
    ChestManager chestManager)
    : Popup<InviteLadderPopupView, InviteLadderPopupData>
{
    public const string ShareLock = "InviteLadderSharePopup.Invite";
    public const string Placement = "InviteLadderPopup";

    private CancellationToken _cancellationToken;
    /// <summary>
    /// Set by Claim and not cleared in this class: from then on GoBack and ItemPressed do nothing,
    /// and the ladder returns as a newly queued popup.
    /// </summary>
    private bool _isClaiming;
    /// <summary>
    /// The tooltip on screen, or null. While it is set, OnTooltipPress is subscribed to it, so
    /// whatever clears the field must also unsubscribe.
    /// </summary>
    private TooltipView? _presentedTooltip;

    public override async Task Initialize(InviteLadderPopupView view, CancellationToken cancellationToken)
    {
        await base.Initialize(view, cancellationToken);
        friendReferralManager.TryRefresh(refreshReferrals: true, confirmAttribution: false);
        _cancellationToken = cancellationToken;
        SetMessageSubscriptions();
        view.OnCloseButtonPressed += CloseButtonPressed;
        view.OnItemPressed += ItemPressed;
        view.OnShareInviteButtonPressed += ShareInviteButtonPressed;
        view.OnFacebookInviteButtonPressed += FacebookInviteButtonPressed;
        view.OnInfoButtonPressed += InfoButtonPressed;
        // The view starts its bar at LastAnimationState and moves it to InvitedFriends, so friends
        // who joined since are seen arriving. Both are read before SetPresented runs, so nothing
        // that call records can change where this animation starts.
        view.SetData(
            inviteLadderManager,
            inviteLadderManager.EventEnd,
            inviteLadderManager.Rewards,
            inviteLadderManager.InvitedFriends,
            inviteLadderManager.LastAnimationState,
            cancellationToken);
        inviteLadderManager.SetPresented();
    }

    public override void GoBack()
    {
        if (!_isClaiming)
        {
            Close();
        }
    }

    /// <summary>
    /// Takes off the handlers that Initialize put on the view. The view may have cleared its events
    /// already; removing a handler from an empty event does nothing.
    /// </summary>
    public override void Dispose()
    {
        base.Dispose();
        View.OnCloseButtonPressed -= CloseButtonPressed;
        View.OnItemPressed -= ItemPressed;
        View.OnShareInviteButtonPressed -= ShareInviteButtonPressed;
        View.OnFacebookInviteButtonPressed -= FacebookInviteButtonPressed;
        View.OnInfoButtonPressed -= InfoButtonPressed;
    }

    public void CloseButtonPressed() => GoBack();

    /// <summary>A step with its claim button showing is claimed; any other shows what it holds.</summary>
    public void ItemPressed(InviteLadderItemData step, InviteLadderItem item)
    {
        if (_isClaiming)
        {
            return;
        }

        // Both tests are needed. The manager may allow a step whose button is held back because
        // the step before it is unclaimed; a tap on that one shows the tooltip instead.
        if (item.IsClaimableState && inviteLadderManager.CanClaimReward(step))
        {
            Claim(step);
        }
        else
        {
            ShowTooltip(step, item);
        }
    }

    /// <summary>
    /// Takes the reward from the manager first and then shows it; the token that ClaimReward
    /// returns is what the reward popup displays. The flag is set before anything else, so a second
    /// tap cannot claim again.
    /// </summary>
    public void Claim(InviteLadderItemData step)
    {
        _isClaiming = true;
        var token = inviteLadderManager.ClaimReward(step);
        var reward = new RewardClaimPopupData(
            Localizer.Localize("level.reward.multiplier"),
            Localizer.Localize("popup.rewardClaim.chestButton"),
            Localizer.Localize("popup.rewardClaim.button"),
            [token],
            onConfirm: inviteLadderManager.RewardClaimConfirmed,
            isShowHud: true);
        PopupManager.Open(reward, PopupShowActions.CloseAll, _cancellationToken).Forget();
        // Compared after ClaimReward, so the count is read with this claim already made. With 5
        // steps, a count of 4 queues the ladder again and a count of 5 does not.
        if (inviteLadderManager.ClaimedRewards.Count != inviteLadderManager.Rewards.Count)
        {
            PopupManager.Queue(new InviteLadderPopupData(), position: QueuePosition.AddLastOnInsert);
        }
    }

    /// <summary>
    /// Releases the tooltip on show before making another, so the field never loses track of one
    /// that still has its handler.
    /// </summary>
    public void ShowTooltip(InviteLadderItemData step, InviteLadderItem item)
    {
        DisposeTooltip();
        ShowTooltipAsync(step, item).Forget();
    }

    /// <summary>
    /// Runs to its end without awaiting and returns a finished task. It settles the steps and takes
    /// away their claim buttons first; OnTooltipPress restores both.
    /// </summary>
    public Task ShowTooltipAsync(InviteLadderItemData step, InviteLadderItem item)
    {
        View.HideRewards();
        View.HideClaimButtons();
        var at = item.TooltipPoint.WorldPosition;
        _presentedTooltip = tooltipManager.CreateTooltip(View.CanvasTransform, at, View.CanvasTransform, autoRelease: true);
        _presentedTooltip.OnTooltipPress += OnTooltipPress;
        // A chest step lists the contents found by its chest value; any other step lists its
        // single reward.
        IReadOnlyList<ResourceData> rewards =
            step.Reward.Type.IsChestType() ? chestManager.GetChestRewards(step.Reward.Value) : [step.Reward];
        // An unclaimed step shows friends against its own price, not the whole ladder's: 3 invited
        // for a step at 5 gives "3/5". The text is already final, hence localize: false below.
        var header = inviteLadderManager.IsRewardClaimed(step)
            ? Localizer.Localize("inviteLadder.tooltip.claimed").Text
            : $"{inviteLadderManager.InvitedFriends}/{step.AmountOfFriendsToUnlock}";
        _presentedTooltip.SetHeader(header, localize: false);
        _presentedTooltip.SetRewards(rewards);
        return Task.CompletedTask;
    }

    /// <summary>
    /// Brings the claim buttons back and forgets the tooltip without a release call; it was created
    /// with autoRelease.
    /// </summary>
    public void OnTooltipPress(TooltipView tooltip)
    {
        tooltip.OnTooltipPress -= OnTooltipPress;
        View.PresentRewards(withDelay: false);
        View.ShowClaimButtons();
        _presentedTooltip = null;
    }

    /// <summary>
    /// Leaves the claim buttons hidden, because its callers either hide them again at once or are
    /// taking the popup off the screen.
    /// </summary>
    public void DisposeTooltip()
    {
        if (_presentedTooltip is not null)
        {
            _presentedTooltip.OnTooltipPress -= OnTooltipPress;
            tooltipManager.ReleaseTooltip(_presentedTooltip);
            _presentedTooltip = null;
        }
    }

    public void ShareInviteButtonPressed() => ShareInviteAsync(ShareMethod.Native).Forget();

    public void FacebookInviteButtonPressed() => ShareInviteAsync(ShareMethod.Facebook).Forget();

    /// <summary>
    /// Uses DisposeToken rather than the token from Initialize, so the sharing is tied to this
    /// popup's own lifetime.
    /// </summary>
    public Task ShareInviteAsync(ShareMethod method) => InviteSharing.Share(
        friendsManager, textTweenManager, method, Placement, ShareLock, View, DisposeToken);

    public void InfoButtonPressed() =>
        PopupManager.Open(new InviteLadderInfoPopupData(), PopupShowActions.HideAll, _cancellationToken).Forget();

    public void SetMessageSubscriptions()
    {
        Broker.Subscribe<InviteLadderProgressChanged>(_ => OnInviteLadderProgressChanged()).AddTo(DisposeToken);
        Broker.Subscribe<InviteLadderEndDateChanged>(_ => ChangeEventEndDate()).AddTo(DisposeToken);
    }

    /// <summary>
    /// The bar moves on from where it stands now, even in the middle of an earlier animation.
    /// </summary>
    public void OnInviteLadderProgressChanged() => View.UpdateProgress(inviteLadderManager.InvitedFriends);

    public void ChangeEventEndDate() => View.SetEventEndDate(inviteLadderManager.EventEnd);

    protected override void OnTapOutside()
    {
        base.OnTapOutside();
        GoBack();
    }

    /// <summary>
    /// The tooltip goes after the disappearing has finished, so it stays up with the popup until
    /// then.
    /// </summary>
    protected override async Task OnDisappear(bool isImmediate)
    {
        await base.OnDisappear(isImmediate);
        DisposeTooltip();
    }
}

/// <summary>The rules of the invite ladder.</summary>
public sealed class InviteLadderInfoPopupData() : PopupData("InviteLadderInfoPopup");

/// <summary>How friends move the invite ladder, in three steps and a word on its end.</summary>
public sealed class InviteLadderInfoPopupView : PopupView, ICloseRequestView
{
    private readonly KBRButton _closeButton = Buttons.Close();
    private readonly TextButton _okButton = Buttons.Primary("ok").Named("OkButton");

    public event Action? CloseButtonClicked;

    public KBRButton CloseButton => _closeButton;

    /// <summary>
    /// Both buttons come here, so a listener cannot tell OK from the close button.
    /// </summary>
    public void Close() => CloseButtonClicked?.Invoke();

    public override void Dispose()
    {
        CloseButtonClicked = null;
        base.Dispose();
    }

    protected override void Initialize()
    {
        _closeButton.Clicked += Close;
        _okButton.Clicked += Close;
    }

    protected override Node Build() => new PopupFrame("inviteLadder.info.title", _closeButton)
    {
        new Sprite("ladders/invite-info", 600, 208),
        Panels.Inset().With(new Column(18).With(
            Rule("icons/mail", "inviteLadder.info.step1"),
            Rule("icons/person", "inviteLadder.info.step2"),
            Rule("icons/star", "inviteLadder.info.step3"))),
        Texts.Caption("inviteLadder.info.end"),
        _okButton,
    };

    /// <summary>
    /// The text is 140 narrower than the content, of which the icon and the gap take 64 + 20 = 84.
    /// </summary>
    private static Node Rule(string icon, string key) => new Row(20).With(
        Sprite.Icon(icon, 64), Texts.Styled(TextStyles.Body.AlignedLeft(), key, PopupFrame.ContentWidth - 140));
}

/// <summary>Closes the rules again; a tap outside leaves them open.</summary>
public sealed class InviteLadderInfoPopup : CloseOnlyPopup<InviteLadderInfoPopupView, InviteLadderInfoPopupData>;
