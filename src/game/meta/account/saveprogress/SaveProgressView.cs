/*
 * Builds one row for each of three login providers and raises events for what the player asks; it
 * changes no login itself. Build creates the rows, Initialize attaches one fixed handler to each
 * button, and UpdateControls then decides which rows show and what each button does. The link
 * between the last two is _clicks: the handlers look up the current action at the moment of the
 * click, and Rebuild replaces it. UpdateControls needs the containers that Build creates, so it
 * must not be called earlier.
 */
using Kelbrine.Config;
using Kelbrine.Meta.Social;
using Kelbrine.Server;
using Kelbrine.UI;
using Quorvane.Platform;

namespace Kelbrine.Meta.Account;

/// <summary>A row for each login provider, with a button that links it or signs out of it.</summary>
public sealed class SaveProgressView(
    TextTweenManager textTweens, FacebookManager facebookManager, MaintenanceManager maintenance) : PopupView
{
    // The rows stand in a well of the content's width, inside its padding.
    private const float RowWidth = PopupFrame.ContentWidth - 48;
    private const float RowHeight = 152;
    private const float BadgeSide = 104;
    /// <summary>
    /// Takes the badge's 104 and a further 64 off the row, so a button is 168 narrower than its
    /// row.
    /// </summary>
    private const float ButtonWidth = RowWidth - BadgeSide - 64;
    private const int NoteSorting = 100;
    private const int NoteWidth = 380;

    /// <summary>
    /// The current action of each provider's button. A null or missing entry makes the click do
    /// nothing.
    /// </summary>
    private readonly Dictionary<ProviderType, Action?> _clicks = [];
    /// <summary>
    /// Set in Build, so Title cannot be read before then.
    /// </summary>
    private PopupFrame _frame = null!;

    public event Action? CloseButtonClicked;
    public event Action<ProviderType>? SignInWithProviderClicked;
    public event Action<ProviderType>? SignOutButtonClicked;

    public KBRText Title => _frame.Title;
    public KBRButton CloseButton { get; } = Buttons.Close();

    public KBRText SignInWithApple => SignInWithAppleButton.Label;
    public Node SignInWithAppleSeparator { get; } = Panels.Divider(RowWidth);
    public Node SignInWithAppleButtonContainer { get; private set; } = null!;
    public TextButton SignInWithAppleButton { get; } = Buttons.Secondary(width: ButtonWidth).Named(nameof(SignInWithAppleButton));

    public KBRText SignInWithGoogle => SignInWithGoogleButton.Label;
    public Node SignInWithGoogleSeparator { get; } = Panels.Divider(RowWidth);
    public Node SignInWithGoogleButtonContainer { get; private set; } = null!;
    public TextButton SignInWithGoogleButton { get; } = Buttons.Secondary(width: ButtonWidth).Named(nameof(SignInWithGoogleButton));

    public KBRText SignInWithFacebook => SignInWithFacebookButton.Label;
    public Node SignInWithFacebookSeparator { get; } = Panels.Divider(RowWidth);
    public Node SignInWithFacebookButtonContainer { get; private set; } = null!;
    public TextButton SignInWithFacebookButton { get; } = Buttons.Secondary(width: ButtonWidth).Named(nameof(SignInWithFacebookButton));

    /// <summary>Shows the rows of the providers that may be used, and gives each button its current job.</summary>
    public void UpdateControls(IPlatformAccountManager account, IFeatureFlagsManager flags)
    {
        // Worked out together first, because a separator depends on the rows above it as well as
        // on its own.
        var (apple, google, facebook) = (
            ProviderType.SignInWithApple.IsEnabled(account, flags),
            ProviderType.GooglePlayGames.IsEnabled(account, flags),
            ProviderType.Facebook.IsEnabled(account, flags));
        SignInWithAppleButtonContainer.Active = apple;
        // Each separator stands above its row, and the Apple row comes first, so it never needs
        // one.
        SignInWithAppleSeparator.Active = false;
        SignInWithGoogleButtonContainer.Active = google;
        SignInWithGoogleSeparator.Active = apple && google;
        SignInWithFacebookButtonContainer.Active = facebook;
        // Shown if either row above is visible. With Apple hidden and the other two shown, Google
        // has no line above it and Facebook has one; with Facebook alone there are no lines.
        SignInWithFacebookSeparator.Active = facebook && (apple || google);

        // Hidden rows are rebuilt too, so no button keeps an action from an earlier state.
        foreach (var provider in new[] { ProviderType.GooglePlayGames, ProviderType.Facebook, ProviderType.SignInWithApple })
        {
            Rebuild(provider, account);
        }
    }

    public void ShowComingSoon(ProviderType provider) => ShowNote(provider, Localizer.Localize("coming.soon"));

    /// <summary>
    /// The maintenance manager is given the connection text's key and returns the key to show, so
    /// the note can depend on the maintenance status.
    /// </summary>
    public void ShowNoInternetConnection(ProviderType provider) =>
        ShowNote(provider, Localizer.Localize(maintenance.GetLocKeyBasedOnMaintenanceStatus("check.your.connection")));

    public Node GetButtonTransform(ProviderType provider) => ButtonOf(provider);

    /// <summary>
    /// Throws for a provider without a row here, whereas the label lookups below treat an unknown
    /// provider as Facebook. A new provider therefore needs a case in each of them.
    /// </summary>
    private TextButton ButtonOf(ProviderType provider) => provider switch
    {
        ProviderType.SignInWithApple => SignInWithAppleButton,
        ProviderType.GooglePlayGames => SignInWithGoogleButton,
        ProviderType.Facebook => SignInWithFacebookButton,
        _ => throw new ArgumentOutOfRangeException("providerType"),
    };

    protected override Node Build()
    {
        // The rows must exist before the frame is put together, because the panel below takes the
        // containers as its children.
        SignInWithAppleButtonContainer = Row(ProviderType.SignInWithApple, SignInWithAppleButton);
        SignInWithGoogleButtonContainer = Row(ProviderType.GooglePlayGames, SignInWithGoogleButton);
        SignInWithFacebookButtonContainer = Row(ProviderType.Facebook, SignInWithFacebookButton);
        return _frame = new PopupFrame("popup.saveProgress.title", CloseButton)
        {
            new Sprite("pictures/save-cloud", 416, 288),
            Texts.Body("popup.saveProgress.message", PopupFrame.ContentWidth - 48),
            Panels.Inset().With(
                SignInWithAppleSeparator, SignInWithAppleButtonContainer,
                SignInWithGoogleSeparator, SignInWithGoogleButtonContainer,
                SignInWithFacebookSeparator, SignInWithFacebookButtonContainer),
        };
    }

    protected override void Initialize()
    {
        CloseButton.Clicked += () => CloseButtonClicked?.Invoke();
        Title.SetWithLocalization("popup.saveProgress.title");
        // Runs over the badge's list of providers, and ButtonOf throws on one it does not know, so
        // the two must agree.
        foreach (var provider in ProviderBadge.Providers)
        {
            // Attached once and never changed. UpdateControls can therefore run any number of
            // times without piling up handlers on a button.
            ButtonOf(provider).Clicked += () => _clicks.GetValueOrDefault(provider)?.Invoke();
        }
    }

    private static Row Row(ProviderType provider, Node button) => Panels.ListRow(RowWidth, RowHeight)
        .With(ProviderBadge.Of(provider, BadgeSide), new Spring(), button);

    private void Rebuild(ProviderType provider, IPlatformAccountManager account)
    {
        // Cleared first, so that the early return below leaves no old action behind.
        _clicks[provider] = null;
        if (!account.IsProviderEnabled(provider))
        {
            return;
        }

        // For Facebook the login state comes from FacebookManager, and for the others from the
        // platform account.
        var isLoggedIn = provider == ProviderType.Facebook ? facebookManager.IsLoggedIn() : account.IsLogged(provider);
        var label = provider switch
        {
            ProviderType.SignInWithApple => SignInWithApple,
            ProviderType.GooglePlayGames => SignInWithGoogle,
            _ => SignInWithFacebook,
        };
        // Signing out needs both a login on this device and a link to the account. A player who is
        // linked but not logged in, or logged in but not linked, is offered the sign-in.
        if (isLoggedIn && account.IsAssociated(provider))
        {
            label.SetWithLocalization("popup.saveProgress.signout");
            _clicks[provider] = () => SignOutButtonClicked?.Invoke(provider);
        }
        else
        {
            label.SetWithLocalization(SignInLabelKey(provider));
            _clicks[provider] = () => SignInWithProviderClicked?.Invoke(provider);
        }
    }

    private static string SignInLabelKey(ProviderType provider) => provider switch
    {
        ProviderType.SignInWithApple => "popup.saveProgress.withApple",
        ProviderType.GooglePlayGames => "popup.saveProgress.withGoogle",
        _ => "popup.saveProgress.withFacebook",
    };

    private void ShowNote(ProviderType provider, string text) =>
        textTweens.ShowText(text, GetButtonTransform(provider), sortingOrder: NoteSorting, desiredWidth: NoteWidth).Forget();
}
