/*
 * Shows a fixed page of three numbered steps under a picture. The close button goes through the
 * view's CloseButtonClicked, which the popup listens to from Initialize until Dispose, while the
 * back key reaches GoBack without passing the view; both end in ClosePopup.
 */
using Kelbrine.UI;

namespace Kelbrine.Meta.Events;

/// <summary>How the win streak is played: a fixed page, closed by its button or the back key.</summary>
public sealed class WinStreakInfoPopupData() : PopupData("WinStreakInfoPopup", overrideDarkinatorAlpha: 0.988f);

public sealed class WinStreakInfoPopupView : PopupView
{
    private readonly PopupFrame _frame;

    /// <summary>
    /// Made here because a field initializer may not read the CloseButton property.
    /// </summary>
    public WinStreakInfoPopupView() => _frame = new PopupFrame("winstreak.info.title", CloseButton);

    public event Action? CloseButtonClicked;

    public KBRButton CloseButton { get; } = Buttons.Close();

    /// <summary>What the close button does.</summary>
    public void Close() => CloseButtonClicked?.Invoke();

    protected override Node Build()
    {
        // Added on each run, so Build must run only once per view.
        CloseButton.Clicked += Close;
        return _frame.With(
            new Sprite("events/info-win-streak", PopupFrame.ContentWidth, 300),
            Step(1, "winstreak.info.step1"),
            Step(2, "winstreak.info.step2"),
            Step(3, "winstreak.info.step3"));
    }

    /// <summary>
    /// The text gives up 100 units of the content width to leave room for the badge and the gap of
    /// 20.
    /// </summary>
    private static Node Step(int number, string key) => new Row(20)
    {
        new Badge(KitColor.Blue) { Text = $"{number}" },
        Texts.Styled(TextStyles.Body.AlignedLeft(), key, width: PopupFrame.ContentWidth - 100),
    };
}

public sealed class WinStreakInfoPopup : Popup<WinStreakInfoPopupView, WinStreakInfoPopupData>
{
    public override async Task Initialize(WinStreakInfoPopupView view, CancellationToken cancellationToken)
    {
        await base.Initialize(view, cancellationToken);
        view.CloseButtonClicked += OnCloseButtonClicked;
    }

    public override void GoBack() => ClosePopup();

    public override void Dispose()
    {
        // There is nothing to detach when the popup never got a view.
        if (View is not null)
        {
            View.CloseButtonClicked -= OnCloseButtonClicked;
        }

        base.Dispose();
    }

    private void OnCloseButtonClicked() => ClosePopup();

    private void ClosePopup() => PopupManager.Close(this).Forget();
}
