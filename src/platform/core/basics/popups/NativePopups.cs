namespace Quorvane.Platform.Basics;

/// <summary>How a two-button dialog was closed.</summary>
public enum NativeDialogResponse
{
    No,
    Yes,
    Back,
}

/// <summary>How a one-button message was closed.</summary>
public enum NativeMessageResponse
{
    Ok,
    Back,
}

/// <summary>System dialogs that stand above the game's UI and need no popup manager. Each call returns at once.</summary>
public static class NativePopups
{
    public static void ShowDialog(
        string title, string message, string yesButton, string noButton, Action<NativeDialogResponse>? closeCallback = null) =>
        Show(new NativePopupChoice(title, message, yesButton, noButton, closeCallback));

    public static void ShowMessage(
        string title, string message, string okButton, Action<NativeMessageResponse>? closeCallback = null) =>
        Show(new NativePopupMessage(title, message, okButton, closeCallback));

    private static void Show<TResponse>(NativePopup<TResponse> popup)
    {
        try
        {
            popup.Show(NativePopupHandlerFactory.CreateNativePopupHandler());
        }
        catch (Exception error)
        {
            Log.Error(error.Message);
        }
    }
}
