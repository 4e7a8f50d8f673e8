/*
 * Wraps each request in a SystemDialog, with the captions passed as a list in which yes comes
 * before no, and hands it to Stage.Keep along with the caller's callback.
 */
namespace Quorvane.Platform.Basics;

/// <summary>Shows system dialogs inside the game's window, above everything else.</summary>
public sealed class WindowPopupHandler : INativePopupHandler
{
    public void ShowDialog(string title, string message, string yesButton, string noButton, Action<int> buttonCallback) =>
        Stage.Keep(new SystemDialog(title, message, [yesButton, noButton], buttonCallback));

    public void ShowMessage(string title, string message, string okButton, Action<int> buttonCallback) =>
        Stage.Keep(new SystemDialog(title, message, [okButton], buttonCallback));
}
