using SDL;
using SkiaSharp;
using static SDL.SDL3;

namespace Kelbrine.Desktop;

/// <summary>Something to draw frames on.</summary>
public interface IFrameSurface : IDisposable
{
    /// <summary>
    /// Whether the canvas still holds what the last frame drew when the next begins, so that only what changed need be drawn
    /// on it.
    /// </summary>
    bool KeepsPicture { get; }

    /// <summary>The canvas of the next frame, valid until <see cref="Present"/>.</summary>
    SKCanvas BeginFrame();

    /// <summary>Shows the frame: where a surface can, only the rectangles that changed, or all of it when there are none.</summary>
    void Present(IReadOnlyList<SKRectI>? changed = null);

    /// <summary>A copy in memory of the picture that the frames have left on the canvas.</summary>
    SKImage Snapshot();
}

/// <summary>Draws on the processor, straight into the window's own pixels.</summary>
internal sealed unsafe class SoftwareSurface : IFrameSurface
{
    private readonly SDL_Window* _window;
    private SKSurface? _surface;
    private (nint Pixels, int Width, int Height) _wrapped;
    private SDL_Rect[] _rects = [];

    public SoftwareSurface(SDL_Window* window)
    {
        _window = window;

        // X11 shows plain pixels by itself. Left to choose, SDL would send them through the OpenGL that is being avoided.
        if (SDL_GetCurrentVideoDriver() == "x11")
        {
            SDL_SetHint(SDL_HINT_FRAMEBUFFER_ACCELERATION, "0");
        }
    }

    public bool KeepsPicture => true;

    public SKCanvas BeginFrame()
    {
        var target = SDL_GetWindowSurface(_window);
        if (target is null)
        {
            throw new StartupException($"cannot draw in the window: {SDL_GetError()}");
        }

        if (_surface is null || _wrapped != (target->pixels, target->w, target->h))
        {
            _surface?.Dispose();
            _wrapped = (target->pixels, target->w, target->h);
            _surface = SKSurface.Create(Describe(target), target->pixels, target->pitch);
        }

        return _surface.Canvas;
    }

    /// <summary>Sends the system only what changed, which in a frame of small motions is a small part of the window.</summary>
    public void Present(IReadOnlyList<SKRectI>? changed = null)
    {
        if (changed is null or [])
        {
            SDL_UpdateWindowSurface(_window);
            return;
        }

        if (_rects.Length < changed.Count)
        {
            _rects = new SDL_Rect[Math.Max(changed.Count, _rects.Length * 2)];
        }

        for (var i = 0; i < changed.Count; i++)
        {
            var rect = changed[i];
            _rects[i] = new SDL_Rect { x = rect.Left, y = rect.Top, w = rect.Width, h = rect.Height };
        }

        fixed (SDL_Rect* rects = _rects)
        {
            SDL_UpdateWindowSurfaceRects(_window, rects, changed.Count);
        }
    }

    // A copy of the pixels, not a snapshot: a snapshot would have the surface move to new pixels at its next drawing, while
    // the blitter goes on drawing into the old ones.
    public SKImage Snapshot()
    {
        using var pixels = (_surface ?? throw new InvalidOperationException("nothing has been drawn yet")).PeekPixels();
        return SKImage.FromPixelCopy(pixels);
    }

    public void Dispose() => _surface?.Dispose();

    private static SKImageInfo Describe(SDL_Surface* target) => target->format switch
    {
        SDL_PixelFormat.SDL_PIXELFORMAT_XRGB8888 or SDL_PixelFormat.SDL_PIXELFORMAT_ARGB8888 =>
            new SKImageInfo(target->w, target->h, SKColorType.Bgra8888, SKAlphaType.Premul),
        SDL_PixelFormat.SDL_PIXELFORMAT_XBGR8888 or SDL_PixelFormat.SDL_PIXELFORMAT_ABGR8888 =>
            new SKImageInfo(target->w, target->h, SKColorType.Rgba8888, SKAlphaType.Premul),
        SDL_PixelFormat.SDL_PIXELFORMAT_RGB565 => new SKImageInfo(target->w, target->h, SKColorType.Rgb565, SKAlphaType.Opaque),
        var other => throw new StartupException($"cannot draw on a display whose pixels are {other}."),
    };
}
