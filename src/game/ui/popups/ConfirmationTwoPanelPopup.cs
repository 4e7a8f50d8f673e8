namespace Kelbrine.UI;

/// <summary>An explanation with a "continue" button.</summary>
public sealed class ConfirmationTwoPanelPopupData(
    string title,
    string message,
    string? visualPrefabName,
    bool isTapOutsideEnabled,
    Action? onConfirm = null,
    Action? onCancel = null)
    : ConfirmationPopupData("ConfirmationTwoPanelPopup", title, message, onConfirm, onCancel, visualPrefabName)
{
    public bool IsTapOutsideEnabled { get; } = isTapOutsideEnabled;
}

/// <summary>The picture above, and the message in a well of its own.</summary>
public sealed class ConfirmationTwoPanelPopupView : ConfirmationPopupView
{
    protected override Node BuildBody() => new Column(spacing: 24) { VisualRoot, Panels.Inset().With(MessageText) };
}

/// <summary>Explains something, and offers to go on.</summary>
public sealed class ConfirmationTwoPanelPopup : ConfirmationPopup<ConfirmationTwoPanelPopupView, ConfirmationTwoPanelPopupData>
{
    protected override void OnTapOutside()
    {
        if (Data.IsTapOutsideEnabled)
        {
            base.OnTapOutside();
        }
    }
}
