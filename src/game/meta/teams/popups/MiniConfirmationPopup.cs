/*
 * Asks the player a yes-or-no question and runs the matching callback. The caller puts finished
 * texts and two optional callbacks into MiniConfirmationPopupData; the popup copies the texts to
 * its view and listens to the view's two events. A button press passes from the button through the
 * view's event to the popup, which invokes the callback and then closes.
 */
using Kelbrine.UI;

namespace Kelbrine.Meta.Teams;

/// <summary>A yes-or-no question with its four texts already localised. Only its two buttons answer it.</summary>
public sealed class MiniConfirmationPopupData(
    string titleText, string messageText, string confirmButtonText, string declineButtonText, Action? onConfirm, Action? onDecline)
    : PopupData("MiniConfirmationPopup")
{
    public string TitleText { get; } = titleText;
    public string MessageText { get; } = messageText;
    public string ConfirmButtonText { get; } = confirmButtonText;
    public string DeclineButtonText { get; } = declineButtonText;
    /// <summary>
    /// May be null, in which case the button just closes the popup. The same holds for OnDecline.
    /// </summary>
    public Action? OnConfirm { get; } = onConfirm;
    public Action? OnDecline { get; } = onDecline;
}

/// <summary>A small panel: the question, and a red and a green button side by side.</summary>
public sealed class MiniConfirmationPopupView : PopupView
{
    private const float ButtonWidth = 280;

    private readonly PopupFrame _frame = new();

    /// <summary>
    /// The buttons and the frame come from initialisers, which run before this body, so their
    /// labels and title can be exposed here as the texts to fill.
    /// </summary>
    public MiniConfirmationPopupView()
    {
        ConfirmButtonText = ConfirmButton.Label;
        DeclineButtonText = DeclineButton.Label;
        TitleText = _frame.Title;
    }

    public event Action? ConfirmButtonClicked;

    public event Action? DeclineButtonClicked;

    public KBRText TitleText { get; }
    public KBRText MessageText { get; } = Texts.Body(width: PopupFrame.ContentWidth - 48);
    public KBRText ConfirmButtonText { get; }
    public KBRText DeclineButtonText { get; }
    public TextButton ConfirmButton { get; } = Buttons.Primary(width: ButtonWidth).Named("ConfirmButton");
    public TextButton DeclineButton { get; } = Buttons.Danger(width: ButtonWidth).Named("DeclineButton");

    public void SetTitle(string text) => TitleText.Text = text;

    public void SetMessage(string text) => MessageText.Text = text;

    public void SetConfirmButtonText(string text) => ConfirmButtonText.Text = text;

    public void SetDeclineButtonText(string text) => DeclineButtonText.Text = text;

    public override void Dispose()
    {
        base.Dispose();
        ConfirmButton.RemoveAllClickListeners();
        DeclineButton.RemoveAllClickListeners();
        // Dropping the subscribers as well as the click listeners releases the popup, even if its
        // own unsubscription has not run.
        ConfirmButtonClicked = null;
        DeclineButtonClicked = null;
    }

    protected override Node Build() => _frame.With(
        Panels.Gap(8), MessageText, Panels.Gap(8), new Row { Spacing = 40 }.With(DeclineButton, ConfirmButton));

    protected override void Initialize()
    {
        base.Initialize();
        // The event is read at click time, so handlers added after this step are still reached.
        ConfirmButton.Clicked += () => ConfirmButtonClicked?.Invoke();
        DeclineButton.Clicked += () => DeclineButtonClicked?.Invoke();
    }
}

/// <summary>Runs the callback of the button pressed, then closes. A tap outside and the back key leave it open.</summary>
public sealed class MiniConfirmationPopup : Popup<MiniConfirmationPopupView, MiniConfirmationPopupData>
{
    /// <summary>
    /// The texts are set as they come, with no localisation, so the caller must translate them
    /// first.
    /// </summary>
    public override async Task Initialize(MiniConfirmationPopupView view, CancellationToken cancellationToken)
    {
        await base.Initialize(view, cancellationToken);
        view.SetTitle(Data.TitleText);
        view.SetMessage(Data.MessageText);
        view.SetConfirmButtonText(Data.ConfirmButtonText);
        view.SetDeclineButtonText(Data.DeclineButtonText);
        view.ConfirmButtonClicked += OnConfirmClicked;
        view.DeclineButtonClicked += OnDeclineClicked;
    }

    public void OnConfirmClicked()
    {
        // The callback runs before the close is requested, so it sees this popup still open. If it
        // throws, the close below is not reached.
        Data.OnConfirm?.Invoke();
        ClosePopup();
    }

    public void OnDeclineClicked()
    {
        Data.OnDecline?.Invoke();
        ClosePopup();
    }

    public void ClosePopup() => Close();

    public override void Dispose()
    {
        // Without a view nothing was subscribed, so there is nothing to remove.
        if (View is not null)
        {
            View.ConfirmButtonClicked -= OnConfirmClicked;
            View.DeclineButtonClicked -= OnDeclineClicked;
        }

        base.Dispose();
    }
}
