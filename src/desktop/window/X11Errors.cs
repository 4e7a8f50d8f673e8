using System.Runtime.InteropServices;

namespace Kelbrine.Desktop;

/// <summary>
/// Keeps an X error from ending the game. Xlib's own handler exits at the first one, and a window that something destroys
/// behind the game's back, as a session without a window manager allows, brings one at the next request for it. The game
/// takes that for a close instead, and so saves and quits in order.
/// </summary>
internal static unsafe partial class X11Errors
{
    private const byte BadWindow = 3;

    private static ulong _window;
    private static volatile bool _isWindowGone;

    /// <summary>Whether the display has said that the window no longer exists.</summary>
    public static bool IsWindowGone => _isWindowGone;

    /// <summary>Takes over the errors of the display that has the window, which is named by its X11 number.</summary>
    public static void Watch(ulong window)
    {
        _window = window;
        try
        {
            SetErrorHandler(&OnError);
        }
        catch (Exception error) when (error is DllNotFoundException or EntryPointNotFoundException)
        {
            Log.Warning($"X errors will end the game, as their handler cannot be set: {error.Message}");
        }
    }

    [LibraryImport("libX11.so.6", EntryPoint = "XSetErrorHandler")]
    private static partial nint SetErrorHandler(delegate* unmanaged<nint, ErrorEvent*, int> handler);

    [UnmanagedCallersOnly]
    private static int OnError(nint display, ErrorEvent* error)
    {
        if (error->ErrorCode == BadWindow && error->ResourceId == _window)
        {
            _isWindowGone = true;
        }

        return 0;
    }

    /// <summary>Xlib's report of one failed request, as far as the game reads it.</summary>
    [StructLayout(LayoutKind.Sequential)]
    private struct ErrorEvent
    {
        public int Type;
        public nint Display;
        public nuint ResourceId;
        public nuint Serial;
        public byte ErrorCode;
        public byte RequestCode;
        public byte MinorCode;
    }
}
