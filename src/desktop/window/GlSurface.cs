using System.Runtime.InteropServices;
using SDL;
using SkiaSharp;
using static SDL.SDL3;

namespace Kelbrine.Desktop;

/// <summary>
/// Draws on the graphics card, through OpenGL, into a picture of its own that keeps what was drawn, so that a frame draws
/// only what changed. The window's own buffer forgets what it showed at each swap, so each frame shown copies that picture
/// to it whole, which for the card is a single quick pass.
/// </summary>
internal sealed unsafe class GlSurface : IFrameSurface
{
    private const int StencilBits = 8;
    private const uint GlRgba8 = 0x8058;
    private const uint GlRenderer = 0x1F01;

    private static readonly SKPaint Copying = new() { BlendMode = SKBlendMode.Src };

    private readonly SDL_Window* _window;
    private readonly SDL_GLContextState* _gl;
    private readonly GRContext _context;
    private GRBackendRenderTarget? _target;
    private SKSurface? _surface;
    private SKSurface? _kept;

    private GlSurface(SDL_Window* window, SDL_GLContextState* gl, GRContext context)
    {
        _window = window;
        _gl = gl;
        _context = context;
    }

    public string DeviceName { get; } =
        Marshal.PtrToStringUTF8(((delegate* unmanaged<uint, nint>)FindFunction("glGetString"))(GlRenderer))
        ?? "an unknown device";

    /// <summary>Must come before the window is made.</summary>
    public static void RequestFormat()
    {
        SDL_GL_SetAttribute(SDL_GLAttr.SDL_GL_STENCIL_SIZE, StencilBits);
        SDL_GL_SetAttribute(SDL_GLAttr.SDL_GL_DEPTH_SIZE, 0);
    }

    public static GlSurface? TryCreate(SDL_Window* window, bool waitsForDisplay)
    {
        var gl = SDL_GL_CreateContext(window);
        if (gl is null)
        {
            return null;
        }

        using var functions = GRGlInterface.Create(FindFunction);
        if (functions is not null && GRContext.CreateGl(functions) is { } context)
        {
            SDL_GL_SetSwapInterval(waitsForDisplay ? 1 : 0);
            var surface = new GlSurface(window, gl, context);
            if (surface.Fit() is not null)
            {
                return surface;
            }

            context.Dispose();
        }

        SDL_GL_DestroyContext(gl);
        return null;
    }

    public bool KeepsPicture => true;

    public SKCanvas BeginFrame() => (Fit() ?? throw new StartupException("OpenGL stopped working; try --software.")).Canvas;

    /// <summary>Shows the whole frame, which a swap does in any case.</summary>
    public void Present(IReadOnlyList<SKRectI>? changed = null)
    {
        if (_surface is not null && _kept is not null)
        {
            _surface.Canvas.DrawSurface(_kept, 0, 0, Copying);
        }

        _context.Flush();
        SDL_GL_SwapWindow(_window);
    }

    public SKImage Snapshot()
    {
        using var shown = (_kept ?? throw new InvalidOperationException("nothing has been drawn yet")).Snapshot();
        return shown.ToRasterImage(ensurePixelData: true);
    }

    public void Dispose()
    {
        _kept?.Dispose();
        _surface?.Dispose();
        _target?.Dispose();
        _context.AbandonContext(releaseResources: true);
        _context.Dispose();
        SDL_GL_DestroyContext(_gl);
    }

    // Under GLX every name resolves to something, so Skia would call EGL functions that are not there.
    private static nint FindFunction(string name) =>
        name.StartsWith("egl", StringComparison.Ordinal) ? 0 : SDL_GL_GetProcAddress(name);

    /// <summary>The picture that frames are drawn on, of the window's size, made again when that changes.</summary>
    private SKSurface? Fit()
    {
        int width, height;
        SDL_GetWindowSizeInPixels(_window, &width, &height);
        if (_target?.Width != width || _target.Height != height)
        {
            _kept?.Dispose();
            _surface?.Dispose();
            _target?.Dispose();
            _target = new GRBackendRenderTarget(width, height, 0, StencilBits, new GRGlFramebufferInfo(0, GlRgba8));
            _surface = SKSurface.Create(_context, _target, GRSurfaceOrigin.BottomLeft, SKColorType.Rgba8888);
            _kept = _surface is null
                ? null
                : SKSurface.Create(_context, budgeted: true, new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul));
        }

        return _kept;
    }
}
