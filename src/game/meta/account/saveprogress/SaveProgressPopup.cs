/*
 * Connects the buttons of SaveProgressView to the sign-in and sign-out flows. Initialize first
 * restores a remembered games sign-in, then attaches the handlers and lets the view draw its rows
 * from the account's state. Signing in goes through AssociationManager, while signing out asks for
 * confirmation and then runs ConfirmSignOut, which also clears the traces kept outside the
 * platform account. After a change of state, UpdateControls must be called again, since the view
 * does not watch the account itself.
 */
using Kelbrine.Config;
using Kelbrine.Economy;
using Kelbrine.Foundation;
using Kelbrine.Meta.Social;
using Kelbrine.Server;
using Kelbrine.Services;
using Kelbrine.UI;
using Quorvane.Platform;
using Quorvane.Platform.Native;
using Style = Kelbrine.UI.ConfirmationOnePanelPopupData.Style;

namespace Kelbrine.Meta.Account;

/// <summary>The save-progress popup takes no parameters.</summary>
public sealed class SaveProgressPopupData() : PopupData("SaveProgressPopup");

/// <summary>
/// Links the account to a login provider, or signs out of one, from one row for each provider. Signing out only leaves
/// the provider on this device: the link stays.
/// </summary>
public sealed class SaveProgressPopup(
    ConnectionManager connectionManager,
    AssociationManager associationManager,
    IFeatureFlagsManager featureFlags,
    PlayerProfileManager playerProfile,
    IPlayGamesClient gamesSignIn) : Popup<SaveProgressView, SaveProgressPopupData>
{
    private static readonly IKelbrineLogger Logger = KelbrineLogger.GetLogger("SaveProgressPopup");

    private static IPlatformAccountManager Account => PlatformManager.PlatformSDK.Account;

    public override async Task Initialize(SaveProgressView view, CancellationToken cancellationToken)
    {
        await base.Initialize(view, cancellationToken);

        // The games sign-in lasts for one run, so a player who linked it is signed in again quietly.
        if (Preferences.GetInt(AssociationManager.SignedWithGoogle) == 1)
        {
            // Turns the callback into something to await. Its answer is ignored: a failed sign-in
            // still lets the popup open, with the rows showing the state as it is. TrySetResult
            // tolerates a second callback, and the token ends the wait if none comes.
            var answered = new TaskCompletionSource();
            gamesSignIn.AuthenticateSilently(_ => answered.TrySetResult());
            await answered.Task.WaitAsync(cancellationToken);
        }

        view.CloseButtonClicked += Close;
        view.SignInWithProviderClicked += OnSignInClicked;
        view.SignOutButtonClicked += OnSignOutClicked;
        // Runs after the quiet sign-in, so that its result already shows in the rows.
        view.UpdateControls(Account, featureFlags);
        AnalyticsManager.SendAction(EventIdConstants.OpenSaveProgressPopup);
    }

    public override void Dispose()
    {
        // The view may be missing if the popup is disposed before it was set up. Removing a
        // handler that was never added does no harm.
        if (View is { } view)
        {
            view.CloseButtonClicked -= Close;
            view.SignInWithProviderClicked -= OnSignInClicked;
            view.SignOutButtonClicked -= OnSignOutClicked;
        }

        base.Dispose();
    }

    protected override void OnTapOutside()
    {
        base.OnTapOutside();
        Close();
    }

    private void OnSignInClicked(ProviderType provider)
    {
        // The order decides which note is shown: a provider that is not enabled gets the
        // coming-soon note even when there is no connection.
        if (!Account.IsProviderEnabled(provider))
        {
            View.ShowComingSoon(provider);
        }
        else if (!connectionManager.IsConnected())
        {
            View.ShowNoInternetConnection(provider);
        }
        else
        {
            // No token of the popup is passed on, so closing it does not cancel a login that has
            // begun.
            associationManager.SignInFlow(provider, CancellationToken.None, () => View.UpdateControls(Account, featureFlags))
                .Forget();
        }
    }

    /// <summary>
    /// Only opens the question. Nothing is signed out until the confirm action calls
    /// ConfirmSignOut.
    /// </summary>
    private void OnSignOutClicked(ProviderType provider) => PopupManager.Open(
        new ConfirmationOnePanelPopupData(
            Localizer.Localize("are.you.sure"),
            Localizer.Localize(AssociationManager.GetSignOutConfirmationKey(provider)),
            Style.Positive,
            Localizer.Localize("yes"),
            () => ConfirmSignOut(provider)),
        PopupShowActions.HideAll).Forget();

    private void ConfirmSignOut(ProviderType provider)
    {
        // On failure it returns before the rows, the profile or the preferences are touched, so
        // they still match the login that remains.
        if (!Account.Logout(provider))
        {
            Logger.Error($"Failed to sign out with {provider}.");
            PopupManager.Open(Outcome(provider, isSuccess: false), PopupShowActions.HideAll).Forget();
            return;
        }

        View.UpdateControls(Account, featureFlags);
        PopupManager.Open(Outcome(provider, isSuccess: true), PopupShowActions.CloseAll).Forget();
        if (provider == ProviderType.Facebook)
        {
            // The profile holds its own Facebook id, which Logout is not given, so it is cleared
            // here before listeners hear of the change.
            playerProfile.SetFacebookId(null);
            Broker.Publish(new FacebookStatusChanged(LoggingIn: false, AssociatedFirstTime: false));
        }

        if (provider == ProviderType.GooglePlayGames)
        {
            // Resets the mark that Initialize reads. Left at 1, the next opening of this popup
            // would quietly sign the player in again.
            Preferences.SetInt(AssociationManager.SignedWithGoogle, 0);
            Preferences.Save();
        }
    }

    private static ConfirmationOnePanelPopupData Outcome(ProviderType provider, bool isSuccess) => new(
        Localizer.Localize(isSuccess ? "disconnected" : "fail"),
        Localizer.Localize(AssociationManager.GetSignOutResultKey(provider, isSuccess)),
        Style.Positive,
        Localizer.Localize(isSuccess ? "continue" : "try.again"),
        visualPrefabName: AssociationManager.GetSignInVisual(provider, isSuccess));
}
