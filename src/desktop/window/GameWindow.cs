using SDL;
using SkiaSharp;
using static SDL.SDL3;

namespace Kelbrine.Desktop;

/// <summary>The native window: drawn through OpenGL where a context can be had, and in software otherwise.</summary>
public sealed unsafe class GameWindow : IDisposable
{
    public const string Title = "Orvasta";

    private const string IconArt = "cubes/red";
    private const int IconSide = 128;
    private const float ShareOfDisplay = 0.9f;
    private const float PortraitAspect = 9 / 16f;

    private const SDL_WindowFlags Flags =
        SDL_WindowFlags.SDL_WINDOW_RESIZABLE | SDL_WindowFlags.SDL_WINDOW_HIGH_PIXEL_DENSITY | SDL_WindowFlags.SDL_WINDOW_HIDDEN;

    // What the usual software rasterisers call themselves when asked for their renderer's name.
    private static readonly string[] SoftwareRasterisers =
        ["llvmpipe", "softpipe", "Software Rasterizer", "GDI Generic", "Apple Software Renderer", "Basic Render Driver"];

    // Every graphics card that Linux draws on through OpenGL is one of these devices: the kernel's own for most cards, and
    // those of the one vendor's driver that keeps its own, and of a card lent to a virtual machine.
    private static readonly string[] GraphicsDevices = ["/dev/dri", "/dev/nvidiactl", "/dev/dxg"];

    private readonly SDL_Window* _window;
    private readonly WindowEvents _events;

    private GameWindow(SDL_Window* window, IFrameSurface surface, string graphics)
    {
        _window = window;
        Graphics = graphics;
        _events = new WindowEvents(window);
        Surface = surface;
        SDL_SetWindowMinimumSize(window, WindowSize.SmallestSide, WindowSize.SmallestSide);
        SetIcon();
        if (SDL_GetCurrentVideoDriver() == "x11")
        {
            X11Errors.Watch((ulong)SDL_GetNumberProperty(
                SDL_GetWindowProperties(window), SDL_PROP_WINDOW_X11_WINDOW_NUMBER, 0));
        }

        SDL_ShowWindow(window);
        _events.ReportSize();
    }

    public IFrameSurface Surface { get; }

    /// <summary>What draws the frames, and why not OpenGL where one was set aside.</summary>
    public string Graphics { get; }

    /// <param name="size">By default a portrait window that fits the display.</param>
    /// <param name="isSoftware">Does not even try OpenGL.</param>
    /// <param name="waitsForDisplay">Shows frames in step with the display, which a benchmark must not.</param>
    /// <param name="takesAnyOpenGl">Draws through OpenGL even where that is done on the processor, as a benchmark does.</param>
    public static GameWindow Open(WindowSize? size, bool isSoftware, bool waitsForDisplay = true, bool takesAnyOpenGl = false)
    {
        ConnectToDisplay();
        var (width, height) = size ?? FitToDisplay();
        var setAside = "";
        if (!isSoftware && !takesAnyOpenGl && !HasGraphicsCard(Path.Exists))
        {
            // The OpenGL of a machine without one could only draw on the processor, and would be set aside once it had been
            // asked; but asking loads its compiler, which stays in memory, some fifty megabytes, for as long as the game runs.
            setAside = ", as there is no graphics card for OpenGL to draw on";
        }
        else if (!isSoftware)
        {
            GlSurface.RequestFormat();
            var accelerated = SDL_CreateWindow(Title, width, height, Flags | SDL_WindowFlags.SDL_WINDOW_OPENGL);
            if (accelerated is not null && GlSurface.TryCreate(accelerated, waitsForDisplay) is { } surface)
            {
                if (takesAnyOpenGl || !IsSoftwareRasteriser(surface.DeviceName))
                {
                    EngineQuality.GraphicsDeviceName = $"OpenGL on {surface.DeviceName}";
                    return new GameWindow(accelerated, surface, EngineQuality.GraphicsDeviceName);
                }

                setAside = $", as OpenGL on {surface.DeviceName} draws on the processor, more slowly than the game's own drawing";
                surface.Dispose();
            }

            SDL_DestroyWindow(accelerated);
        }

        var window = SDL_CreateWindow(Title, width, height, Flags);
        return window is not null
            ? new GameWindow(window, new SoftwareSurface(window), EngineQuality.GraphicsDeviceName + setAside)
            : throw new StartupException($"cannot open a window: {SDL_GetError()}");
    }

    /// <summary>
    /// Whether an OpenGL renderer of this name draws on the processor. Such a one fills every pixel of every frame in general
    /// code, where the game's own software drawing copies its pictures straight and redraws only what has changed.
    /// </summary>
    public static bool IsSoftwareRasteriser(string renderer) =>
        SoftwareRasterisers.Any(name => renderer.Contains(name, StringComparison.OrdinalIgnoreCase));

    /// <summary>Whether the system has a graphics card that OpenGL could draw on; any system but Linux is taken to have one.</summary>
    public static bool HasGraphicsCard(Func<string, bool> exists) =>
        !OperatingSystem.IsLinux() || GraphicsDevices.Any(exists);

    /// <summary>Hands the system's events to the engine. False once the window has been asked to close.</summary>
    public bool PumpEvents() => _events.Pump() && !X11Errors.IsWindowGone;

    public void Dispose()
    {
        Surface.Dispose();
        SDL_DestroyWindow(_window);
        SDL_Quit();
    }

    /// <summary>Does nothing once connected.</summary>
    /// <exception cref="StartupException">There is no display, or a library that a window needs is missing.</exception>
    public static void ConnectToDisplay()
    {
        if (SDL_WasInit(SDL_InitFlags.SDL_INIT_VIDEO) != 0)
        {
            return;
        }

        SDL_SetHint(SDL_HINT_APP_NAME, Title);
        SDL_SetHint(SDL_HINT_APP_ID, Title);
        SDL_SetHint(SDL_HINT_NO_SIGNAL_HANDLERS, "1");
        SDL_SetHint(SDL_HINT_MOUSE_FOCUS_CLICKTHROUGH, "1");
        SDL_SetHint(SDL_HINT_VIDEO_ALLOW_SCREENSAVER, "1");
        SDL_SetHint(SDL_HINT_VIDEO_X11_NET_WM_BYPASS_COMPOSITOR, "0");

        // With no display SDL falls back on a driver that shows nothing, and the game would run unseen.
        if (!SDL_Init(SDL_InitFlags.SDL_INIT_VIDEO) || SDL_GetCurrentVideoDriver() is "offscreen" or "dummy" or "evdev")
        {
            SDL_Quit();

            // SDL takes a display whose libraries it cannot load for no display at all.
            if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            {
                SystemLibraries.Require(SystemLibraries.ForWindow);
            }

            throw new StartupException("there is no display to open a window on.");
        }
    }

    private static WindowSize FitToDisplay()
    {
        SDL_Rect usable;
        if (!SDL_GetDisplayUsableBounds(SDL_GetPrimaryDisplay(), &usable))
        {
            return WindowSize.Standard;
        }

        var height = Math.Min(usable.h, usable.w / PortraitAspect) * ShareOfDisplay;
        return new WindowSize((int)(height * PortraitAspect), (int)height);
    }

    private void SetIcon()
    {
        using var bitmap = new SKBitmap(IconSide, IconSide, SKColorType.Bgra8888, SKAlphaType.Unpremul);
        using (var pixels = bitmap.PeekPixels())
        {
            Art.Get(IconArt).RasterOf(IconSide, IconSide).Image.ReadPixels(pixels);
        }

        var icon = SDL_CreateSurfaceFrom(
            IconSide, IconSide, SDL_PixelFormat.SDL_PIXELFORMAT_ARGB8888, bitmap.GetPixels(), bitmap.RowBytes);
        SDL_SetWindowIcon(_window, icon);
        SDL_DestroySurface(icon);
    }
}
