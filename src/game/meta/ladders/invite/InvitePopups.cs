using Kelbrine.Config;
using Kelbrine.Data;
using Kelbrine.Foundation;
using Kelbrine.Gameplay;
using Kelbrine.Meta.Friends;
using Kelbrine.Meta.Social;
using Kelbrine.UI;

namespace Kelbrine.Meta.Ladders.Invite;

/// <summary>How the invite popups share an invitation: behind the loading panel, with every button held meanwhile.</summary>
public static class InviteSharing
{
    public const int TimeoutSeconds = 5;
    public const string FailedText = "inviteLadder.sharePopup.failed";

    /// <summary>
    /// Shares by the method, and says so when the invitation could not be made. The buttons and the loading panel are let go
    /// whatever the outcome, also when the popup closes meanwhile.
    /// </summary>
    public static async Task Share(
        FriendsManager friends, TextTweenManager textTweens, ShareMethod method, string placement, string lockId, Node view,
        CancellationToken token)
    {
        var result = ShareResult.Failed;
        KBRButton.DisableInput(lockId);
        try
        {
            await LoadingPanel.Show(token);
            result = method switch
            {
                ShareMethod.Native => await friends.ShareInviteUrl(placement, token, TimeoutSeconds),
                ShareMethod.Facebook => await friends.ShareFacebookInvite(placement, token, TimeoutSeconds),
                _ => ShareResult.Failed,
            };
        }
        finally
        {
            KBRButton.EnableInput(lockId);
            LoadingPanel.Hide();
        }

        if (result == ShareResult.Failed && view.IsAlive())
        {
            textTweens.ShowText(
                Localizer.Localize(FailedText), view, new Vector2(0, 1), overrideSorting: true, sortingOrder: 100, desiredWidth: 380)
                .Forget();
        }
    }
}

/// <summary>The first invitation to invite friends, shown once.</summary>
public sealed class InviteOnboardPopupData() : PopupData("InviteOnboardPopup");

/// <summary>The plain invitation, for a player to whom no invite ladder is offered.</summary>
public sealed class InviteFriendsPopupData() : PopupData("InviteFriendsPopup");

/// <summary>A picture, a few words and the two ways to invite.</summary>
public abstract class InvitePopupView(string titleKey, string messageKey, string art, string shareName) : PopupView
{
    private readonly KBRButton _closeButton = Buttons.Close();
    private readonly TextButton _shareButton = Buttons.Primary("inviteLadder.share", 300).WithIcon("icons/mail").Named(shareName);
    private readonly TextButton _facebookInviteButton =
        Buttons.Secondary("inviteLadder.facebook", 300).WithIcon("icons/team").Named("FacebookInviteButton");

    public event Action? OnCloseButtonPressed;

    public event Action? OnFacebookInviteButtonPressed;

    /// <summary>Raised with the share event of each popup, under whatever name that popup gives it.</summary>
    public event Action? SharePressed;

    public TextButton ShareButton => _shareButton;

    public TextButton FacebookInviteButton => _facebookInviteButton;

    public KBRButton CloseButton => _closeButton;

    protected abstract void RaiseShare();

    protected void ClearEvents() => (OnCloseButtonPressed, OnFacebookInviteButtonPressed, SharePressed) = (null, null, null);

    protected override void Initialize()
    {
        Bind(_closeButton, () => OnCloseButtonPressed?.Invoke());
        Bind(_shareButton, () =>
        {
            RaiseShare();
            SharePressed?.Invoke();
        });
        Bind(_facebookInviteButton, () => OnFacebookInviteButtonPressed?.Invoke());
    }

    protected override Node Build() => new PopupFrame(titleKey, _closeButton)
    {
        new Sprite(art, 520, 360),
        Texts.Styled(TextStyles.Body, messageKey, PopupFrame.ContentWidth),
        new Row(24).With(_facebookInviteButton, _shareButton),
    };

    private static void Bind(KBRButton button, Action raise)
    {
        button.RemoveAllClickListeners();
        button.Clicked += raise;
    }
}

public sealed class InviteOnboardPopupView()
    : InvitePopupView("inviteOnboard.title", "inviteOnboard.message", "ladders/onboarding", "ShareInviteButton")
{
    public event Action? OnShareInviteButtonPressed;

    public override void Dispose()
    {
        base.Dispose();
        OnShareInviteButtonPressed = null;
        ClearEvents();
    }

    protected override void RaiseShare() => OnShareInviteButtonPressed?.Invoke();
}

public sealed class InviteFriendsPopupView()
    : InvitePopupView("inviteFriends.title", "inviteFriends.message", "ladders/invite-friends", "CommonInviteButton")
{
    public event Action? OnCommonInviteButtonPressed;

    public override void Dispose()
    {
        base.Dispose();
        OnCommonInviteButtonPressed = null;
        ClearEvents();
    }

    protected override void RaiseShare() => OnCommonInviteButtonPressed?.Invoke();
}

/// <summary>
/// What the two invitations do alike: they ask for the referrals when they open, share by the device's sheet or the social
/// network, and close by the close button, a tap outside or the back key.
/// </summary>
public abstract class InvitePopup<TView, TData>(
    FriendsManager friendsManager, TextTweenManager textTweenManager, FriendReferralManager friendReferralManager)
    : Popup<TView, TData>
    where TView : InvitePopupView
    where TData : PopupData
{
    protected abstract string Placement { get; }

    protected abstract string ShareLock { get; }

    public override async Task Initialize(TView view, CancellationToken cancellationToken)
    {
        await base.Initialize(view, cancellationToken);
        friendReferralManager.TryRefresh(refreshReferrals: true, confirmAttribution: false);
        view.OnCloseButtonPressed += CloseButtonPressed;
        view.SharePressed += ShareInviteButtonPressed;
        view.OnFacebookInviteButtonPressed += FacebookInviteButtonPressed;
    }

    public override void GoBack() => Close();

    public override void Dispose()
    {
        base.Dispose();
        View.OnCloseButtonPressed -= CloseButtonPressed;
        View.SharePressed -= ShareInviteButtonPressed;
        View.OnFacebookInviteButtonPressed -= FacebookInviteButtonPressed;
    }

    public void CloseButtonPressed() => GoBack();

    public void ShareInviteButtonPressed() => ShareInviteAsync(ShareMethod.Native).Forget();

    public void FacebookInviteButtonPressed() => ShareInviteAsync(ShareMethod.Facebook).Forget();

    public Task ShareInviteAsync(ShareMethod method) =>
        InviteSharing.Share(friendsManager, textTweenManager, method, Placement, ShareLock, View, DisposeToken);

    protected override void OnTapOutside()
    {
        base.OnTapOutside();
        GoBack();
    }
}

/// <summary>Introduces inviting friends, once; opening it marks it shown.</summary>
public sealed class InviteOnboardPopup(
    FriendsManager friendsManager,
    TextTweenManager textTweenManager,
    FriendReferralManager friendReferralManager,
    InviteOnboardManager inviteOnboardManager)
    : InvitePopup<InviteOnboardPopupView, InviteOnboardPopupData>(friendsManager, textTweenManager, friendReferralManager)
{
    protected override string Placement => "InviteOnboardPopup";

    protected override string ShareLock => "InviteOnboardSharePopup.Invite";

    public override async Task Initialize(InviteOnboardPopupView view, CancellationToken cancellationToken)
    {
        await base.Initialize(view, cancellationToken);
        inviteOnboardManager.SetPresented();
    }
}

/// <summary>Asks the player to invite friends.</summary>
public sealed class InviteFriendsPopup(
    FriendsManager friendsManager, TextTweenManager textTweenManager, FriendReferralManager friendReferralManager)
    : InvitePopup<InviteFriendsPopupView, InviteFriendsPopupData>(friendsManager, textTweenManager, friendReferralManager)
{
    protected override string Placement => "InviteFriendsPopup";

    protected override string ShareLock => "InviteFriendsSharePopup.Invite";
}

/// <summary>Decides when the first invitation to invite friends is due: once, from its level on.</summary>
public sealed class InviteOnboardManager(
    IFeatureFlagsManager featureFlags,
    IConfigurationManager configuration,
    IDataManager dataManager,
    LevelSceneManager levels,
    FriendReferralManager friendReferrals)
    : Manager
{
    private static readonly IKelbrineLogger Logger = KelbrineLogger.GetLogger("InviteOnboardManager");

    private InviteOnboardStorage? _storage;

    public override bool IsCore => false;

    public bool Presented => _storage?.Presented ?? false;

    public bool ShouldEnqueue =>
        IsReady() && !Presented && levels.GetActiveLevel() >= configuration.Get<InviteOnboardConfig>(Scope.InviteOnboard).UnlocksAtLevel;

    public void SetPresented()
    {
        if (_storage is not null)
        {
            _storage.Presented = true;
            Save();
        }
    }

    protected override IReadOnlyList<IManager> GetDependencies() => [featureFlags, levels, configuration];

    // Without the referrals the onboarding is off too, and ends Disabled with them rather than failed.
    protected override IReadOnlyList<IManager> GetOptionalDependencies() => [friendReferrals];

    protected override Task Initialize(CancellationToken cancellation)
    {
        if (!featureFlags.IsFeatureEnabled(FeatureFlag.InviteOnboard) || !friendReferrals.IsReady())
        {
            Logger.Debug("InviteOnboardPassManager is disabled by remote config");
            SetState(ManagerState.Disabled);
            return Task.CompletedTask;
        }

        LoadData();
        SetReady();
        return Task.CompletedTask;
    }

    protected override void LoadData() => _storage = dataManager.Load<InviteOnboardStorage>();

    protected override void SaveData()
    {
        if (_storage is not null)
        {
            dataManager.Save(_storage);
        }
    }
}
