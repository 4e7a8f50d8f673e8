using Kelbrine.Foundation;
using Kelbrine.UI;

namespace Kelbrine.Meta.Account;

/// <summary>The question whether to leave the game. An action that is given replaces the quit, or the close.</summary>
public sealed class QuitGamePopupData(
    string title, string message, string confirmButtonText, string? visualPrefabName = null, Action? onConfirm = null, Action? onCancel = null)
    : ConfirmationPopupData("QuitGamePopup", title, message, onConfirm, onCancel, visualPrefabName)
{
    public string ConfirmButtonText { get; } = confirmButtonText;

    /// <summary>As the back key in the main menu asks it.</summary>
    public static QuitGamePopupData Standard() => new(
        Localizer.Localize("popup.quit.game.title"), Localizer.Localize("popup.quit.unlimited.description"), Localizer.Localize("quit"));
}

/// <summary>A picture of the game waving goodbye, the question in a well, and a red button.</summary>
public sealed class QuitGamePopupView : ConfirmationPopupView
{
    protected override Node BuildBody()
    {
        (ConfirmButton.Color, OwnPicture.Key) = (KitColor.Red, "pictures/quit");
        return new Column(spacing: 24) { OwnPicture, VisualRoot, Panels.Inset().With(Panels.Gap(8), MessageText, Panels.Gap(8)) };
    }
}

/// <summary>Asks before the game is left.</summary>
public sealed class QuitGamePopup : ConfirmationPopup<QuitGamePopupView, QuitGamePopupData>
{
    private static readonly IKelbrineLogger Logger = KelbrineLogger.GetLogger<QuitGamePopup>();

    public override async Task Initialize(QuitGamePopupView view, CancellationToken cancellationToken)
    {
        await base.Initialize(view, cancellationToken);
        view.ConfirmButton.Label.Text = Data.ConfirmButtonText;
        if (Data.OnConfirm is null)
        {
            view.ConfirmButton.Clicked += Quit;
        }
    }

    private static void Quit()
    {
        Logger.Debug("Quitting game");
        QuitApplicationUtility.MoveAndroidApplicationToBack();
    }
}

/// <summary>Leaves the game.</summary>
public static class QuitApplicationUtility
{
    /// <summary>A desktop has no background to move to, so the host pauses the game and then ends it.</summary>
    public static void MoveAndroidApplicationToBack() => Application.Quit();
}
