/*
 * Keeps the texts and the answer of a system dialog apart from the drawing of it. Show passes the
 * texts and the Hide method to a handler, and when the handler reports a button, Hide has the
 * subclass translate the index in PopupResponse and gives the result to the close callback.
 */
namespace Quorvane.Platform.Basics;

/// <summary>One system dialog, which turns the index of the pressed button into its own kind of answer.</summary>
public abstract class NativePopup<TResponse>(Action<TResponse>? closeCallback)
{
    public abstract void Show(INativePopupHandler handler);

    protected abstract TResponse PopupResponse(int button);

    /// <summary>
    /// Without a callback PopupResponse does not run either, since the null check skips the
    /// argument too.
    /// </summary>
    protected void Hide(int button) => closeCallback?.Invoke(PopupResponse(button));
}

/// <summary>A question with two buttons.</summary>
public sealed class NativePopupChoice(
    string title, string message, string yesButton, string noButton, Action<NativeDialogResponse>? closeCallback)
    : NativePopup<NativeDialogResponse>(closeCallback)
{
    public override void Show(INativePopupHandler handler) => handler.ShowDialog(title, message, yesButton, noButton, Hide);

    /// <summary>
    /// An index other than 0 and -1 counts as No, so 1 gives No, and so would 2.
    /// </summary>
    protected override NativeDialogResponse PopupResponse(int button) => button switch
    {
        INativePopupHandler.Positive => NativeDialogResponse.Yes,
        INativePopupHandler.Back => NativeDialogResponse.Back,
        _ => NativeDialogResponse.No,
    };
}

/// <summary>A message with one button.</summary>
public sealed class NativePopupMessage(
    string title, string message, string okButton, Action<NativeMessageResponse>? closeCallback)
    : NativePopup<NativeMessageResponse>(closeCallback)
{
    public override void Show(INativePopupHandler handler) => handler.ShowMessage(title, message, okButton, Hide);

    protected override NativeMessageResponse PopupResponse(int button) =>
        button == INativePopupHandler.Back ? NativeMessageResponse.Back : NativeMessageResponse.Ok;
}
