using SDL;
using SkiaSharp;
using static SDL.SDL3;

namespace Kelbrine.Desktop;

/// <summary>Something to draw frames on.</summary>
public interface IFrameSurface : IDisposable
{
    /// <summary>The canvas of the next frame, valid until <see cref="Present"/>.</summary>
    SKCanvas BeginFrame();

    void Present();
}

/// <summary>Draws on the processor, straight into the window's own pixels.</summary>
internal sealed unsafe class SoftwareSurface : IFrameSurface
{
    private readonly SDL_Window* _window;
    private SKSurface? _surface;
    private (nint Pixels, int Width, int Height) _wrapped;

    public SoftwareSurface(SDL_Window* window)
    {
        _window = window;

        // X11 shows plain pixels by itself. Left to choose, SDL would send them through the OpenGL that is being avoided.
        if (SDL_GetCurrentVideoDriver() == "x11")
        {
            SDL_SetHint(SDL_HINT_FRAMEBUFFER_ACCELERATION, "0");
        }
    }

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

    public void Present() => SDL_UpdateWindowSurface(_window);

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
