namespace Kelbrine.Engine;

/// <summary>The life of the program as the game sees it. The host reports each change through the Notify methods.</summary>
public static class Application
{
    /// <summary>Raised with true when the window is minimised or about to close, and with false when it returns.</summary>
    public static event Action<bool>? PauseChanged;

    public static event Action<bool>? FocusChanged;

    public static event Action? Quitting;

    public static event Action? LowMemory;

    /// <summary>Raised when the running game is asked to open one of its own links.</summary>
    public static event Action<string>? LinkActivated;

    /// <summary>Whether anybody hears <see cref="LinkActivated"/> yet.</summary>
    public static bool IsListeningForLinks => LinkActivated is not null;

    public static bool IsPaused { get; private set; }

    public static bool IsQuitting { get; private set; }

    /// <summary>Set once the game has asked to end; the host closes after the frame.</summary>
    public static bool IsQuitRequested { get; private set; }

    public static int TargetFrameRate { get; set; } = 60;

    /// <summary>From 0 to 1, as the host last read it; 1 on a machine without a battery.</summary>
    public static float BatteryLevel { get; set; } = 1;

    public static void Quit() => IsQuitRequested = true;

    public static void NotifyPaused(bool paused)
    {
        if (paused == IsPaused)
        {
            return;
        }

        IsPaused = paused;
        Raise(PauseChanged, paused);
        if (paused)
        {
            Log.Guard(Preferences.Save);
        }
    }

    public static void NotifyFocused(bool focused) => Raise(FocusChanged, focused);

    public static void NotifyLowMemory() => Raise(LowMemory);

    public static void NotifyLink(string url) => Raise(LinkActivated, url);

    /// <summary>Pauses, then quits: whatever saves on either gets its chance.</summary>
    public static void NotifyQuitting()
    {
        if (IsQuitting)
        {
            return;
        }

        NotifyPaused(true);
        IsQuitting = true;
        Raise(Quitting);
    }

    internal static void Reset()
    {
        (PauseChanged, FocusChanged, Quitting, LowMemory, LinkActivated) = (null, null, null, null, null);
        (IsPaused, IsQuitting, IsQuitRequested, TargetFrameRate) = (false, false, false, 60);
    }

    private static void Raise(Action? handlers)
    {
        foreach (var handler in Delegate.EnumerateInvocationList(handlers))
        {
            Log.Guard(handler);
        }
    }

    private static void Raise<T>(Action<T>? handlers, T argument)
    {
        foreach (var handler in Delegate.EnumerateInvocationList(handlers))
        {
            Log.Guard(handler, argument);
        }
    }
}
