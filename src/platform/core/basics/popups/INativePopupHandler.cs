namespace Quorvane.Platform.Basics;

/// <summary>Draws system dialogs and reports the index of the button that closed them.</summary>
public interface INativePopupHandler
{
    const int Positive = 0;
    const int Negative = 1;
    const int Back = -1;

    void ShowDialog(string title, string message, string yesButton, string noButton, Action<int> buttonCallback);

    void ShowMessage(string title, string message, string okButton, Action<int> buttonCallback);
}

/// <summary>Chooses who draws system dialogs.</summary>
public static class NativePopupHandlerFactory
{
    /// <summary>Draws them inside the game's window unless it is replaced.</summary>
    public static Func<INativePopupHandler> CreateNativePopupHandler { get; set; } = () => new WindowPopupHandler();
}
