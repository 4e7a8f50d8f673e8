/*
 * Runs two linked flows over the platform's account service. SignInFlow saves, asks for the link,
 * and ends in a success popup, a failure popup or the conflict popup. The conflict popup's two
 * buttons lead on: confirming starts AccountRecoveryFlow, which restarts the game only after a
 * successful switch, while cancelling signs the provider out and restarts at once. The platform
 * answers through callbacks, so each flow stores the answer in a local variable and waits until it
 * is set. The class keeps no changing state of its own; what a later step needs travels in
 * parameters and closures.
 */
using Kelbrine.Data;
using Kelbrine.Foundation;
using Kelbrine.Meta.Social;
using Kelbrine.Services;
using Kelbrine.UI;
using Quorvane.Platform;
using Style = Kelbrine.UI.ConfirmationOnePanelPopupData.Style;

namespace Kelbrine.Meta.Account;

/// <summary>
/// Links the account to a login provider. When the provider's identity already has an account, it offers to switch to
/// that one, which restarts the game into it. Every outcome is told in the one-button confirmation popup.
/// </summary>
public sealed class AssociationManager(
    PlatformManager platformManager,
    DataManager dataManager,
    FacebookManager facebookManager,
    PopupManager popupManager,
    ILoadingManager loadingManager) : Manager
{
    /// <summary>The preference that is 1 once the games sign-in linked the account, and 0 after its sign-out.</summary>
    public const string SignedWithGoogle = "SignedOnGoogle";

    private static readonly IKelbrineLogger Logger = KelbrineLogger.GetLogger("AssociationManager");

    /// <summary>
    /// The providers that a switch of accounts signs out, apart from the one switched to.
    /// </summary>
    private static readonly ProviderType[] Providers =
        [ProviderType.GooglePlayGames, ProviderType.Facebook, ProviderType.SignInWithApple];

    public override bool IsCore => false;

    /// <summary>
    /// Facebook with success gives "popup.saveProgress.withFacebook.signin.success.body". The text
    /// must exist under exactly this key, and a provider unknown to Name throws.
    /// </summary>
    public static string GetSignInResultKey(ProviderType provider, bool isSuccess) =>
        $"popup.saveProgress.with{Name(provider)}.signin.{(isSuccess ? "success" : "fail")}.body";

    /// <summary>
    /// ProviderVisual registers its pictures under this same string, so the popup finds them by it.
    /// Google with a failure gives "GoogleFailedVisual"; note "Failed" here against "fail" in the
    /// text keys.
    /// </summary>
    public static string GetSignInVisual(ProviderType provider, bool isSuccess) =>
        $"{Name(provider)}{(isSuccess ? "Success" : "Failed")}Visual";

    public static string GetSignOutConfirmationKey(ProviderType provider) =>
        $"popup.saveProgress.with{Name(provider)}.signout.confirmation.body";

    public static string GetSignOutResultKey(ProviderType provider, bool isSuccess) =>
        $"popup.saveProgress.with{Name(provider)}.signout.{(isSuccess ? "success" : "fail")}.body";

    /// <summary>
    /// Links the account to the provider and shows how that went. Completes once the outcome is asked for; a switch of
    /// accounts that the player then starts runs on its own.
    /// </summary>
    public async Task SignInFlow(
        ProviderType providerType, CancellationToken cancellation, Action? onBeforeLogoutProviders = null)
    {
        // The panel is shown whatever the token says, and every way out takes it down again.
        await LoadingPanel.Show(CancellationToken.None);
        try
        {
            var account = PlatformManager.PlatformSDK.Account;
            // Read before the request, so that it tells whether the account had any provider of
            // its own beforehand. The conflict popup needs that to judge whether progress could be
            // lost.
            var isAssociated = ProviderTypes.All().Any(account.IsAssociated);
            // The save and any cloud traffic finish before the provider is asked, so a conflict
            // popup reads SaveSynced after this save has had its turn.
            dataManager.ForceSave();
            await Wait.Until(() => !dataManager.SavingOrLoadingCloudData, cancellation);

            // Null means that no answer has come yet. Success is a result whose Error is null,
            // which is why the wait tests the wrapper and not the error.
            AssociationResult? result = null;
            account.AssociateAccountWithProvider(
                providerType, () => result = new AssociationResult(null), error => result = new AssociationResult(error));
            await Wait.Until(() => result is not null, cancellation);
            // Taken down before a popup opens. The finally block hides it again, for the ways out
            // that never get this far, so hiding twice has to stay harmless.
            LoadingPanel.Hide();

            switch (result!.Error)
            {
                case null:
                    AssociationSucceeded(providerType);
                    break;
                // Stands before the general error case, whose pattern matches this error too.
                case { ErrorType: AccountAssociationErrorType.ProviderAlreadyAssociatedWithAnotherAccount }:
                    OpenConflictPopup(account, providerType, isAssociated, onBeforeLogoutProviders, cancellation);
                    break;
                case { } error:
                    var line = $"Failed to sign in with {providerType}. {error.ErrorType} {error.Message}";
                    // A failed provider login is logged only for debugging, other failures as
                    // errors; the player gets the same popup for both.
                    if (error.ErrorType == AccountAssociationErrorType.LoginWithProviderFailed)
                    {
                        Logger.Debug(line);
                    }
                    else
                    {
                        Logger.Error(line);
                    }

                    OpenInformationPopup(Outcome(providerType, isSuccess: false), isSuccess: false, cancellation);
                    break;
            }
        }
        finally
        {
            LoadingPanel.Hide();
        }
    }

    protected override IReadOnlyList<IManager> GetDependencies() => [platformManager, dataManager, facebookManager];

    protected override Task Initialize(CancellationToken cancellation)
    {
        SetReady();
        return Task.CompletedTask;
    }

    /// <summary>
    /// These words are spliced into text keys and picture addresses, so renaming one breaks the
    /// lookup of both. A provider without a case throws.
    /// </summary>
    private static string Name(ProviderType provider) => provider switch
    {
        ProviderType.GooglePlayGames => "Google",
        ProviderType.Facebook => "Facebook",
        ProviderType.SignInWithApple => "Apple",
        _ => throw new ArgumentOutOfRangeException("providerType"),
    };

    /// <summary>
    /// Serves both linking and switching, with the same sign-in texts. A failure with Apple shows
    /// the body "popup.saveProgress.withApple.signin.fail.body", the button "try.again" and the
    /// picture "AppleFailedVisual".
    /// </summary>
    private static ConfirmationOnePanelPopupData Outcome(
        ProviderType provider, bool isSuccess, Action? onConfirm = null, Action? onCancel = null) => new(
        Localizer.Localize(isSuccess ? "success" : "fail"),
        Localizer.Localize(GetSignInResultKey(provider, isSuccess)),
        Style.Positive,
        Localizer.Localize(isSuccess ? "continue" : "try.again"),
        onConfirm,
        onCancel,
        GetSignInVisual(provider, isSuccess));

    private void AssociationSucceeded(ProviderType provider)
    {
        if (provider == ProviderType.Facebook)
        {
            Broker.Publish(new FacebookStatusChanged(LoggingIn: true, AssociatedFirstTime: true));
        }

        if (provider == ProviderType.GooglePlayGames)
        {
            Preferences.SetInt(SignedWithGoogle, 1);
            Preferences.Save();
        }

        // The link already exists by now, so the popup ignores the caller's cancellation.
        OpenInformationPopup(Outcome(provider, isSuccess: true), isSuccess: true, CancellationToken.None);
    }

    private void OpenConflictPopup(
        IPlatformAccountManager account,
        ProviderType provider,
        bool isAssociated,
        Action? onBeforeLogoutProviders,
        CancellationToken cancellation)
    {
        var conflict = Localizer.Localize("account.Conflict", provider.ToLocalizedText()).Text;
        // Both halves are needed: a provider to get back into the present account, and a save that
        // has reached the cloud. A linked account with an unsynced save is therefore not safe, and
        // gets the progress warning above the conflict text and the negative style.
        var isSafe = isAssociated && dataManager.SaveSynced;
        var popup = new ConfirmationOnePanelPopupData(
            Localizer.Localize("are.you.sure"),
            isSafe ? conflict : $"{Localizer.Localize("progress.loss.warning").Text}\n{conflict}",
            isSafe ? Style.Positive : Style.Negative,
            Localizer.Localize("continue"),
            () => ContinueAccountRecovery(account, provider, onBeforeLogoutProviders, cancellation),
            () => AbortAccountRecovery(account, provider),
            "");
        // Not awaited, so SignInFlow completes while the player is still deciding.
        popupManager.Open(popup, PopupShowActions.HideAll, cancellation).Forget();
    }

    /// <summary>
    /// The token is still the one given to SignInFlow, so cancelling it after that flow has
    /// completed also reaches the wait for the recovery's answer.
    /// </summary>
    private void ContinueAccountRecovery(
        IPlatformAccountManager account, ProviderType provider, Action? onBeforeLogoutProviders, CancellationToken cancellation)
    {
        if (provider == ProviderType.Facebook)
        {
            Broker.Publish(new FacebookStatusChanged(LoggingIn: true, AssociatedFirstTime: false));
        }

        // Shown without waiting; AccountRecoveryFlow takes it down on every way out.
        LoadingPanel.Show(CancellationToken.None).Forget();
        AccountRecoveryFlow(account, provider, onBeforeLogoutProviders, cancellation).Forget();
    }

    /// <summary>Nothing changed, but the provider was signed in for nothing: a fresh start forgets it everywhere.</summary>
    private void AbortAccountRecovery(IPlatformAccountManager account, ProviderType provider)
    {
        if (provider == ProviderType.Facebook)
        {
            Broker.Publish(new FacebookStatusChanged(LoggingIn: false, AssociatedFirstTime: false));
        }

        // The sign-out comes before the restart, so that the fresh start does not find this
        // provider still logged in.
        LogoutProvider(account, provider);
        popupManager.CloseAll(isImmediate: false).Forget();
        loadingManager.TriggerRestart();
    }

    private async Task AccountRecoveryFlow(
        IPlatformAccountManager account, ProviderType provider, Action? onBeforeLogoutProviders, CancellationToken cancellation)
    {
        try
        {
            Logger.Debug("Recovering Player");
            facebookManager.DisableRegister();
            AccountRecoveryResult? result = null;
            account.RecoverAccountFromProvider(
                provider,
                player => result = new AccountRecoveryResult(player, null),
                error => result = new AccountRecoveryResult(null, error));
            await Wait.Until(() => result is not null, cancellation);

            if (result!.Success)
            {
                // Success only says that there is no error, so this relies on the platform handing
                // over a player in its success callback.
                var recovered = result.Player!.AccountId;
                Logger.Debug($"Recovered Player Account Response {recovered}");
                // The order matters: the caller's action runs while the other providers are still
                // logged in, and the recovery event goes out only after their sign-out.
                onBeforeLogoutProviders?.Invoke();
                LogoutProvidersExcept(account, provider);
                Broker.Publish(new AccountRecoveredEvent(recovered, provider));
                // Deleted here and once more at the restart, because the old account's managers
                // keep running while the popup is open and may fill the caches again.
                LocalAccountData.DeleteMessageCaches();
                LoadingPanel.Hide();
                // Confirming and cancelling both restart, since the game must not go on with the
                // old account's state. The popup takes no cancellation for the same reason.
                OpenInformationPopup(
                    Outcome(provider, isSuccess: true, RestartIntoRecovered, RestartIntoRecovered),
                    isSuccess: true,
                    CancellationToken.None);
            }
            else
            {
                LoadingPanel.Hide();
                var error = result.Error!;
                Logger.Error($"Failed to recover with {provider}. {error.ErrorType} {error.Message}");
                // No account was switched, so nothing is signed out and no restart follows.
                OpenInformationPopup(Outcome(provider, isSuccess: false), isSuccess: false, cancellation);
            }
        }
        finally
        {
            LoadingPanel.Hide();
        }
    }

    // What the old account's managers heard from the server until now must not greet the recovered one.
    private void RestartIntoRecovered()
    {
        LocalAccountData.DeleteMessageCaches();
        loadingManager.TriggerRestart();
    }

    /// <summary>
    /// A success closes the other popups, while a failure only hides them.
    /// </summary>
    private void OpenInformationPopup(ConfirmationOnePanelPopupData data, bool isSuccess, CancellationToken cancellation) =>
        popupManager.Open(data, isSuccess ? PopupShowActions.CloseAll : PopupShowActions.HideAll, cancellation).Forget();

    private static void LogoutProvidersExcept(IPlatformAccountManager account, ProviderType kept)
    {
        // Keeping Facebook signs out Google Play Games and Apple; keeping a provider outside the
        // list signs out all three.
        foreach (var provider in Providers.Where(provider => provider != kept || !Providers.Contains(kept)))
        {
            LogoutProvider(account, provider);
        }
    }

    private static void LogoutProvider(IPlatformAccountManager account, ProviderType provider)
    {
        // The login state is asked only of an enabled provider, and one that is not logged in is
        // left alone.
        if (account.IsProviderEnabled(provider) && account.IsLogged(provider))
        {
            account.Logout(provider);
        }
    }
}
