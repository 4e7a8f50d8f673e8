using Kelbrine.UI;

namespace Kelbrine.Meta.Account;

/// <summary>The layout of the system's notices: a picture, a message and one button. A text without a key is set later.</summary>
public abstract class NoticePopupView : PopupView
{
    private readonly PopupFrame _frame;

    protected NoticePopupView(string picture, string? titleKey, string? messageKey, string? buttonKey)
    {
        MessageText = Texts.Body(messageKey);
        ConfirmButton = Buttons.Primary(buttonKey).Named(nameof(ConfirmButton));
        _frame = new PopupFrame(titleKey, CloseButton) { new Sprite(picture), MessageText, ConfirmButton };
    }

    public KBRText TitleText => _frame.Title;
    public KBRText MessageText { get; }
    public KBRButton CloseButton { get; } = Buttons.Close();
    public TextButton ConfirmButton { get; }

    protected override Node Build() => _frame;
}
