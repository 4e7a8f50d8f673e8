using Kelbrine.Meta.Account;
using Kelbrine.Meta.Social;
using Kelbrine.UI;
using Quorvane.Platform;

namespace Kelbrine.Meta.Leaderboards;

/// <summary>The leaderboards screen's buttons that reach beyond the game: the sign-in with the social network, and the invitation of friends.</summary>
public sealed class SocialButtons(
    LeaderboardsScreenView view,
    BoardsState state,
    AssociationManager? associationManager,
    FacebookManager? facebookManager,
    TextTweenManager textTweenManager)
{
    private bool _isConnectingToFacebook;

    public void OnConnectToFacebookButtonClicked()
    {
        if (_isConnectingToFacebook)
        {
            return;
        }

        _isConnectingToFacebook = true;
        ConnectToFacebook().Forget();
    }

    public async Task ConnectToFacebook()
    {
        try
        {
            if (associationManager is not { } association || !association.IsReady() || facebookManager?.IsConnected() != true)
            {
                var button = state.NewFriendsEnabled ? view.NewConnecToFacebookButton : view.ConnecToFacebookButton;
                textTweenManager.ShowText(Localizer.Localize("champions.claim.failed.generic").Text, button, Vector2.One, true, 100, 380).Forget();
                return;
            }

            await association.SignInFlow(ProviderType.Facebook, CancellationToken.None);
        }
        finally
        {
            _isConnectingToFacebook = false;
        }
    }

    /// <summary>
    /// Opens the invite ladder while one is offered, else the invitation to invite friends; the friend who follows the
    /// shared link lands in the game as the player's referral.
    /// </summary>
    public void OpenInviteFriendsPopup() =>
        view.OpenShortcut(PopupShortcut.InviteFriends, "LeaderboardsScreen", PopupShowActions.CloseAll);
}
