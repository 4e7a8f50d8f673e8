/*
 * Asks for a player name, has it checked and saves it to the profile. The view filters characters
 * as they are typed, while the popup judges the whole name. The confirm button and the field's own
 * submit both lead to OnInputTaken, which asks FindProblem for a verdict and then either shows the
 * error and stays open, or stores the name, tells the caller and closes. The profile's
 * IsDefaultPlayerName decides whether a tap outside closes the popup and whether the field clears
 * itself when selected.
 */
using Kelbrine.Data;
using Kelbrine.Economy;

namespace Kelbrine.UI;

/// <summary>What made the game ask for a name.</summary>
public enum PlayerNamePopupSource
{
    /// <summary>
    /// The one source that the popup treats differently: it shows the close button, and it lets an
    /// unchanged default name stay a default one.
    /// </summary>
    Settings,
    Event,
    Teams,
    Profile,
}

/// <summary>Why the name is asked for, and who wants to hear the outcome.</summary>
public sealed class PlayerNamePopupData(
    PlayerNamePopupSource source, Action<string>? onNameEntered = null, Action? onClosed = null, bool showDarkinator = true)
    : PopupData("PlayerNamePopup", showDarkinator)
{
    public PlayerNamePopupSource Source { get; } = source;
    public Action<string>? OnNameEntered { get; } = onNameEntered;
    public Action? OnClosed { get; } = onClosed;
}

/// <summary>A field for the name, which refuses the characters that a name cannot have.</summary>
public sealed class PlayerNamePopupView(TextTweenManager textTweens) : PopupView
{
    /// <summary>
    /// Shared with the popup, which refuses a name equal to this hint's localised text.
    /// </summary>
    public const string GhostTextKey = "playernamepopup.ghosttext";
    private const float PortraitSide = 200;
    /// <summary>
    /// Both cases are listed because the lookup compares characters exactly. A letter that is
    /// missing here and is not ASCII gets refused.
    /// </summary>
    private const string TurkishLetters = "çÇşŞğĞöÖıİüÜ";

    public KBRInputText InputField { get; } = new();
    public KBRButton ConfirmButton { get; } = Buttons.Primary("continue");
    public KBRButton CloseButton { get; } = Buttons.Close();

    /// <summary>The player's own picture, to which the name will belong.</summary>
    public ProfilePicturePortrait Portrait { get; } = new(PortraitSide);

    /// <summary>
    /// Not awaited, since the character filter calls this and has to return its answer at once.
    /// </summary>
    public void ShowValidationError(string key) =>
        textTweens.ShowText(Localizer.Localize(key), InputField, sortingOrder: TextTween.PopupSorting).Forget();

    protected override Node Build() => new PopupFrame("playernamepopup.title", CloseButton)
    {
        new Node("PortraitHolder").Sized(PortraitSide, PortraitSide).With(Pictures.Rays(PortraitSide * 1.6f), Portrait),
        Texts.Body("playernamepopup.message"), InputField, ConfirmButton,
    };

    protected override void Initialize() =>
        InputField.Initialize(Localizer.Localize(GhostTextKey), 3, 15, inputValidator: OnValidateInput);

    /// <summary>
    /// Returns the character to let it in, or '\0' to drop it. A space is fine inside a name but
    /// not at position 0, where it gets a message of its own.
    /// </summary>
    private char OnValidateInput(string text, int position, char typed)
    {
        if (char.IsAsciiLetterOrDigit(typed) || TurkishLetters.Contains(typed) || (typed == ' ' && position > 0))
        {
            return typed;
        }

        ShowValidationError(typed == ' ' ? "settings.playername.startswithspace" : "settings.playername.unsupportedchar");
        return '\0';
    }
}

/// <summary>
/// Asks the player for a name, has it checked and stores it. A player without a name of their own cannot back out.
/// </summary>
public sealed class PlayerNamePopup(IOwnProfile profile) : Popup<PlayerNamePopupView, PlayerNamePopupData>
{

    public override async Task Initialize(PlayerNamePopupView view, CancellationToken cancellationToken)
    {
        await base.Initialize(view, cancellationToken);
        AnalyticsManager.SendAction(EventIdConstants.ShowNamePopup);
        view.InputField.Text = profile.PlayerName;
        view.Portrait.SetupPicture(profile.ReadOnlyPlayerMetadata.SelectedProfilePicture);
        view.InputField.OnSelect += OnFieldSelected;
        view.InputField.OnDeselect += OnFieldDeselected;
        view.InputField.InputField.Submitted += OnSubmitted;
        // The text is read at the click, not when the handler is attached.
        view.ConfirmButton.Clicked += () => OnInputTaken(view.InputField.Text).Forget();
        view.CloseButton.Clicked += OnCloseClicked;
        // From the settings even a player with the default name may close the popup here. For the
        // other sources a tap outside remains, and that works only with a name of one's own.
        view.CloseButton.Active = Data.Source == PlayerNamePopupSource.Settings;
    }

    protected override void OnTapOutside()
    {
        if (!profile.IsDefaultPlayerName)
        {
            OnCloseClicked();
        }
    }

    private void OnCloseClicked()
    {
        // Runs only when the player backs out; a confirmed name is reported through OnNameEntered
        // instead.
        Data.OnClosed?.Invoke();
        Close();
    }

    private void OnFieldSelected(string text)
    {
        // Clears the field only while it still shows the untouched default name, so that a name
        // being edited survives a new selection.
        if (profile.IsDefaultPlayerName && text == profile.PlayerName)
        {
            View.InputField.Text = "";
        }
    }

    private void OnFieldDeselected(string text)
    {
        // Undoes the clearing in OnFieldSelected when nothing was typed.
        if (profile.IsDefaultPlayerName && text.Length == 0)
        {
            View.InputField.Text = profile.PlayerName;
        }
    }

    private void OnSubmitted(string text)
    {
        // A submit from the field does not come through a button, so it has to test the buttons'
        // lock itself. FindProblem holds that lock during the check, which keeps a second submit
        // out.
        if (!KBRButton.IsInputLocked)
        {
            OnInputTaken(text).Forget();
        }
    }

    private async Task OnInputTaken(string name)
    {
        var problem = await FindProblem(name);
        AnalyticsManager.SendAction(
            EventIdConstants.EnterUserName, EventAttributeConstants.PlayerNameConfirmResult, problem is null ? "true" : "false");
        if (problem is not null)
        {
            View.ShowValidationError(problem);
            return;
        }

        AnalyticsManager.SendAction(EventIdConstants.EnterUserName);
        if (profile.IsDefaultPlayerName)
        {
            // Has to run before PlayerName is overwritten, for it compares with the old name. A
            // default name confirmed unchanged from the settings stays a default one; the same
            // name confirmed for a team counts as the player's own.
            profile.IsDefaultPlayerName = Data.Source == PlayerNamePopupSource.Settings && name == profile.PlayerName;
        }

        profile.PlayerName = name;
        // The profile already holds the new name when the caller hears of it.
        Data.OnNameEntered?.Invoke(name);
        Close();
    }

    /// <summary>The key of the text that says what is wrong with a name, or null.</summary>
    private async Task<string?> FindProblem(string name)
    {
        // These tests need no waiting, so they come before the awaited check.
        if (View.InputField.IsShorterThanMinLength || string.IsNullOrWhiteSpace(name)
            || name == Localizer.Localize(PlayerNamePopupView.GhostTextKey).Text)
        {
            return "settings.playername.tooshort";
        }

        // Held until the method ends, by either return or by an exception.
        using var buttons = KBRButton.IsInputLocked.Hold("PlayerNameCheck");
        if (!await profile.IsValidName(name, DisposeToken))
        {
            return "popup.teams.inappropriate.text";
        }

        // "1234" is refused and "1234a" passes. An empty name, for which All would be true, has
        // been turned away above.
        return name.All(char.IsAsciiDigit) ? "settings.playername.onlynumber" : null;
    }
}
