namespace Kelbrine.UI;

/// <summary>A question whose button can be a friendly or a warning one.</summary>
public sealed class ConfirmationOnePanelPopupData(
    string title,
    string message,
    ConfirmationOnePanelPopupData.Style buttonStyle,
    string confirmButtonText,
    Action? onConfirm = null,
    Action? onCancel = null,
    string? visualPrefabName = null)
    : ConfirmationPopupData("ConfirmationOnePanelPopup", title, message, onConfirm, onCancel, visualPrefabName)
{
    public enum Style
    {
        Positive,
        Negative,
    }

    public Style ButtonStyle { get; } = buttonStyle;
    public string ConfirmButtonText { get; } = confirmButtonText;
}

/// <summary>The picture and the message in one well.</summary>
public sealed class ConfirmationOnePanelPopupView : ConfirmationPopupView
{
    /// <summary>Without an illustration of the caller's, a warning shows the sad dog and anything else the cat with its list.</summary>
    public void SetButtonStyle(ConfirmationOnePanelPopupData.Style style) =>
        (ConfirmButton.Color, OwnPicture.Key) = style == ConfirmationOnePanelPopupData.Style.Positive
            ? (KitColor.Green, "pictures/consent")
            : (KitColor.Red, "pictures/quit");

    public void SetConfirmButtonText(string text) => ConfirmButton.Label.Text = text;

    protected override Node BuildBody() =>
        new Panel("ui/inset", PopupFrame.ContentWidth) { Padding = new Insets(24, 48), Spacing = 24 }
            .With(OwnPicture, VisualRoot, MessageText);
}

/// <summary>Asks the player to confirm one thing.</summary>
public sealed class ConfirmationOnePanelPopup : ConfirmationPopup<ConfirmationOnePanelPopupView, ConfirmationOnePanelPopupData>
{
    public override async Task Initialize(ConfirmationOnePanelPopupView view, CancellationToken cancellationToken)
    {
        // The style picks the view's own picture, which the base shows unless it loads an illustration.
        view.SetButtonStyle(Data.ButtonStyle);
        await base.Initialize(view, cancellationToken);
        view.SetConfirmButtonText(Data.ConfirmButtonText);
    }
}
