using System.Runtime.InteropServices;

namespace Kelbrine.Desktop;

/// <summary>
/// Tells whether the X display has sent anything since the window last took in its events. SDL reads the connection several
/// times over each time it is asked for events, and walks its own devices besides; in a frame in which nothing came, the one
/// read that Xlib makes to count what has come does instead.
/// </summary>
internal sealed partial class X11Quiet
{
    private readonly nint _display;

    private X11Quiet(nint display) => _display = display;

    /// <summary>Nothing waits for the window: not in Xlib's queue, nor in the library below it, nor on the connection.</summary>
    public bool IsQuiet => Pending(_display) == 0;

    /// <summary>Null where the display cannot be looked at this way; the window then takes in its events every frame.</summary>
    public static X11Quiet? TryWatch(nint display)
    {
        if (display == 0)
        {
            return null;
        }

        try
        {
            // A first count, which also shows that the call can be made.
            _ = Pending(display);
            return new X11Quiet(display);
        }
        catch (Exception error) when (error is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    // Flushes what the window has asked of the display, reads what has come without waiting, and counts the events queued.
    [LibraryImport("libX11.so.6", EntryPoint = "XPending")]
    private static partial int Pending(nint display);
}
