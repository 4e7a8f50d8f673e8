/*
 * Connects the settings view to the managers that own the settings. Initialize fills in the
 * current values and attaches the handlers, which call a manager, open a popup or open a web page.
 * The help desk is the one part with state here: ShowHelp opens it and remembers its window, and
 * TryGoBack later steers that window with the back key.
 */
using Kelbrine.Audio;
using Kelbrine.Config;
using Kelbrine.Data;
using Kelbrine.Foundation;
using Kelbrine.Meta.Account;
using Kelbrine.Server;
using Kelbrine.Services;
using Kelbrine.UI;
using Quorvane.Platform.Basics;
using Quorvane.Platform.Support;

namespace Kelbrine.Meta.MainMenu;

/// <summary>The settings screen takes no parameters.</summary>
public sealed class SettingsScreenData : MetaScreenData;

/// <summary>The settings screen. It stores nothing: each setting belongs to the manager that it calls.</summary>
public sealed class SettingsScreen(
    PopupManager popups,
    PlatformManager platform,
    PlayerProfileManager profile,
    AudioManager audio,
    IConfigurationManager configuration,
    AssociationManager association,
    TextTweenManager textTweens,
    ConnectionManager connection,
    MaintenanceManager maintenance,
    IFeatureFlagsManager featureFlags,
    ISupportManager? support = null) : MetaScreen<SettingsScreenView, SettingsScreenData>
{
    private const string OpeningHelpCenterLock = "OpeningHelpCenter";
    private const float HelpNoteOffset = -150;
    private const int HelpNoteWidth = 380;

    private bool _isOpeningHelp;
    private ZendeskUI? _helpDesk;

    public override async Task Initialize(SettingsScreenView view, CancellationToken cancellationToken)
    {
        await base.Initialize(view, cancellationToken);
        view.IDText.SetNonLocalized($"{PlayerTexts.Unbroken(platform.AccountId)} v{BuildInfo.AppVersion} ({BuildInfo.BuildNumber})");
        view.Portrait.Initialize(featureEnabled: true, profile);
        view.PlayerNameText.SetPlayerText(profile.PlayerName);
        // Tied to DisposeToken, so that a name changed in the popup shows here at once and the
        // subscription ends with the screen.
        Broker.Subscribe<PlayerNameChangedEvent>(change => view.PlayerNameText.SetPlayerText(change.PlayerName))
            .AddTo(DisposeToken);

        view.VibrationObject.Active = VibrationManager.CanUseHaptic;
        Bind(view.MusicButton, audio.IsMusicActive, audio.SetMusicActive);
        Bind(view.SoundButton, audio.IsSoundActive, audio.SetSoundActive);
        Bind(view.VibrationButton, VibrationManager.IsVibrationActive, VibrationManager.SetVibrationActive);

        // The help row needs both a support manager, which is optional, and the feature flag.
        view.SetHelpStatus(support is not null && featureFlags.IsFeatureEnabled(FeatureFlag.CustomerSupport));
        view.HelpButton.Clicked += () => ShowHelp().Forget();
        view.CopyButton.Clicked += CopyAccountId;
        view.PlayerNamePopupButton.Clicked += () =>
            popups.Open(new PlayerNamePopupData(PlayerNamePopupSource.Settings), PopupShowActions.HideAll).Forget();

        view.SaveProgressButton.Clicked += OpenSaveProgress;
        view.DeleteAccountButton.Clicked += () =>
            popups.Open(new DeleteUserConfirmationPopupData(), PopupShowActions.HideAll).Forget();

        Link(view.TosButton, WebAddress.FromSettings("terms"));
        Link(view.PrivacyButton, WebAddress.FromSettings("privacy"));
        var config = configuration.ClientConfig;
        // Pages without an address are left out before AddSocialButton is called, since that call
        // also makes the panel of links visible. With no addresses at all the panel stays hidden.
        foreach (var page in SocialPage.All.Where(page => page.Address(config).Length > 0))
        {
            Link(view.AddSocialButton(page), page.Address(config));
        }
    }

    /// <summary>The back key while this screen is in front: it steps the help desk back, or closes it from its first page.</summary>
    public bool TryGoBack()
    {
        // No window yet, a destroyed one and a hidden one all give false, which tells the caller
        // that the key was not used here.
        if (_helpDesk is not { IsDestroyed: false, IsCanvasActive: true } window)
        {
            return false;
        }

        // With a count of 2 the desk goes back one page; with 1 or 0 it closes.
        if (window.BackStackCount > 1)
        {
            window.BackButton();
        }
        else
        {
            window.CloseButton();
        }

        return true;
    }

    /// <summary>Opens the help centre, once at a time, or says that the game is not connected.</summary>
    public async Task ShowHelp()
    {
        if (_isOpeningHelp)
        {
            return;
        }

        // Set before the first await, so a second call made while the desk is opening returns at
        // the check above.
        _isOpeningHelp = true;
        KBRButton.DisableInput(OpeningHelpCenterLock);
        View.PlayerSupportLoading(true);
        try
        {
            var opened = false;
            // Stays false when the game is offline, when there is no support manager and when the
            // help centre reports that it did not open. All three lead to the note below.
            if (connection.IsConnected() && support is not null)
            {
                opened = await support.ShowHelpCenter(DisposeToken);
                _helpDesk ??= Stage.Root.Find<ZendeskUI>();
                if (_helpDesk is not null)
                {
                    // The window must not answer the back key itself, because TryGoBack does so;
                    // otherwise one press could count twice.
                    _helpDesk.HandlesBackButton = false;
                }

                FileLogger.TrySendingLog(connection);
            }

            if (!opened)
            {
                // The maintenance manager picks the text's key, so the note can differ from the
                // plain request to check the connection.
                textTweens.ShowText(
                    Localizer.Localize(maintenance.GetLocKeyBasedOnMaintenanceStatus("check.your.connection")),
                    View.HelpButton, new Vector2(HelpNoteOffset, 0), true, UiOrder.AboveHud, HelpNoteWidth).Forget();
            }
        }
        finally
        {
            // In a finally, because an exception or a cancelled DisposeToken would otherwise leave
            // the input disabled and later calls refused. The lock's id must be the one given to
            // DisableInput.
            _isOpeningHelp = false;
            KBRButton.EnableInput(OpeningHelpCenterLock);
            // The screen may have been closed during the await, and its view must not be touched
            // then.
            if (!View.IsDestroyed)
            {
                View.PlayerSupportLoading(false);
            }
        }
    }

    private static void Bind(KBRToggleButton toggle, bool isOn, Action<bool> apply)
    {
        // The value is set before the handler is attached, so showing the current setting does not
        // send it back to the manager.
        toggle.IsOn = isOn;
        toggle.OnValueChanged += apply;
    }

    private static void Link(KBRButton button, string address)
    {
        // An empty address hides the button, so the handler attached below has no click to answer.
        button.Active = address.Length > 0;
        button.Clicked += () => OpenUrlHelper.Open(address);
    }

    private void OpenSaveProgress()
    {
        // The popup opens only when the association manager is ready; until then a short text at
        // the button takes its place.
        if (association.IsReady())
        {
            popups.Open(new SaveProgressPopupData(), PopupShowActions.HideAll).Forget();
        }
        else
        {
            textTweens.ShowText(Localizer.Localize("champions.claim.failed.generic"), View.SaveProgressButton).Forget();
        }
    }

    private void CopyAccountId()
    {
        platform.AccountId.CopyToClipboard();
        textTweens.ShowText(Localizer.Localize("popup.settings.copied.flytween"), View.IDText).Forget();
    }
}
