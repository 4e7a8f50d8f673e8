/*
 * Lays out the delete-account popup and turns raw input into three events for its owner. Two
 * buttons share one place: the grey one is active until IsAgreed accepts the typed text, then the
 * red one replaces it. UpdateButtonStatus makes that swap at each change of the text. A tap on the
 * red button asks the ConfirmButtonClicked handler whether a deletion is running, and on true the
 * spinner takes the label's place until the owner calls RemoveSpinner.
 */
using Kelbrine.UI;

namespace Kelbrine.Meta.Account;

/// <summary>A warning, a field for the confirmation word, and a delete button that stays inactive until it is typed.</summary>
public sealed class DeleteUserConfirmationPopupView : PopupView
{
    public const string AgreedKey = "delete-player-agree";
    private const int LongestInput = 30;
    private const float ButtonWidth = 440;

    public event Action? CloseButtonClicked;

    /// <summary>Answers whether a deletion started or runs, so that the button shows the spinner.</summary>
    public event Func<bool>? ConfirmButtonClicked;

    public event Action? DisabledConfirmButtonClicked;

    public KBRButton CloseButton { get; } = Buttons.Close();
    public TextButton DisabledConfirmButton { get; } = new TextButton("popup.deleteAccount.button", KitColor.Grey, ButtonWidth)
        .Named(nameof(DisabledConfirmButton));
    public TextButton ConfirmButton { get; } = Buttons.Danger(null, ButtonWidth).Named(nameof(ConfirmButton));
    public KBRInputText InputField { get; } = new KBRInputText().Named("inputField");
    public KBRText PromptText { get; } = Texts.Styled(TextStyles.Body, null, PopupFrame.ContentWidth - 48, 48);
    public Node Spinner { get; } = new CubeWave().Scaled(0.6f).Inactive();
    public KBRText DeleteText => ConfirmButton.Label;

    public static string GetAgreedText() => Localizer.Localize(AgreedKey).Text;

    /// <summary>The word in any letter case and with spaces around it passes.</summary>
    public static bool IsAgreed(string? text) =>
        (text ?? "").Trim().ToLowerInvariant() == GetAgreedText().ToLowerInvariant();

    /// <summary>
    /// Leaves exactly one of the two buttons active. If the word were "delete", typing "delet"
    /// would keep the grey button, and the sixth letter would bring the red one; erasing a letter
    /// brings the grey one back.
    /// </summary>
    public void UpdateButtonStatus(string text)
    {
        var isAgreed = IsAgreed(text);
        DisabledConfirmButton.Active = !isAgreed;
        ConfirmButton.Active = isAgreed;
        if (isAgreed)
        {
            // The word is complete, so the field gives up the focus. The player has to select it
            // again to edit the text.
            Input.Focus = null;
        }
    }

    public void RemoveSpinner()
    {
        DeleteText.Active = true;
        Spinner.Active = false;
    }

    public void FocusOnText() => Input.Focus = InputField.InputField;

    protected override Node Build() => new PopupFrame("popup.deleteAccount.title", CloseButton)
    {
        new Sprite("pictures/quit", 416, 288),
        Texts.Body("popup.deleteAccount.message", PopupFrame.ContentWidth - 48),
        PromptText,
        InputField,
        new Node("DeleteButtons").Sized(ButtonWidth, Buttons.Height).With(DisabledConfirmButton, ConfirmButton.With(Spinner)),
    };

    protected override void Initialize()
    {
        PromptText.SetWithLocalization("popup.deleteAccount.type", GetAgreedText());
        // Sets the buttons before anything is typed, since the handler below runs only when the
        // text changes.
        UpdateButtonStatus("");
        InputField.Initialize(Localizer.Localize("popup.deleteAccount.ghost"), 0, LongestInput);
        InputField.OnValueChanged += typed => UpdateButtonStatus(typed ?? "");
        DeleteText.SetWithLocalization("popup.deleteAccount.button");
        CloseButton.Clicked += () => CloseButtonClicked?.Invoke();
        DisabledConfirmButton.Clicked += () => DisabledConfirmButtonClicked?.Invoke();
        ConfirmButton.Clicked += MyConfirmButtonClicked;
    }

    private void MyConfirmButtonClicked()
    {
        // Without a subscriber the result is null, which is not equal to true, so no spinner
        // appears. The same holds when the handler refuses, for example without a connection.
        if (ConfirmButtonClicked?.Invoke() == true)
        {
            DeleteText.Active = false;
            Spinner.Active = true;
        }
    }
}
