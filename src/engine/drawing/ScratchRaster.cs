using System.Runtime.InteropServices;
using SkiaSharp;

namespace Kelbrine.Engine;

/// <summary>
/// Paints small pictures on one surface kept for it, and copies each out as an image of its own. A surface made for every
/// picture, as a label's new number or a sprite's new size needs, costs a few kilobytes of the library's bookkeeping for its
/// canvas each time; this one's canvas is wrapped once. The picture is painted at the same place of the device, under a
/// clip of its own size on cleared pixels, so its pixels are those that a surface of its size would hold.
/// </summary>
internal static unsafe class ScratchRaster
{
    /// <summary>The largest width and height that it paints.</summary>
    public const int Side = 512;

    [ThreadStatic]
    private static SKSurface? _surface;

    [ThreadStatic]
    private static SKPixmap? _pixels;

    [ThreadStatic]
    private static bool _isPainting;

    /// <summary>False for a picture too large, or one asked for while another is being painted.</summary>
    public static bool Fits(int width, int height) => width <= Side && height <= Side && !_isPainting;

    public static SKImage Paint(int width, int height, Action<SKCanvas> paint)
    {
        Draw(width, height, paint, static (canvas, draw) => draw(canvas));

        // The packed rows are only held while the library copies them, rather than in a buffer of the largest size kept
        // for good beside the surface.
        var packed = (uint*)NativeMemory.Alloc((nuint)(width * height), sizeof(uint));
        try
        {
            CopyOut(width, height, packed);
            var info = new SKImageInfo(width, height, SKImageInfo.PlatformColorType, SKAlphaType.Premul);
            return SKImage.FromPixelCopy(info, (nint)packed, width * sizeof(uint));
        }
        finally
        {
            NativeMemory.Free(packed);
        }
    }

    /// <summary>
    /// Paints with the state given into pixels of a bitmap's own, which it frees, so that nothing is allocated but the
    /// bitmap's object: the library's image of them is only made if something asks the library to draw them.
    /// </summary>
    public static Bitmap Paint<TState>(int width, int height, TState state, Action<SKCanvas, TState> paint, bool isRound, int turns)
    {
        Draw(width, height, state, paint);
        var pixels = (uint*)NativeMemory.Alloc((nuint)(width * height), sizeof(uint));
        CopyOut(width, height, pixels);
        return new Bitmap(pixels, width, height, isRound, turns);
    }

    private static void Draw<TState>(int width, int height, TState state, Action<SKCanvas, TState> paint)
    {
        if (_surface is null)
        {
            _surface = SKSurface.Create(new SKImageInfo(Side, Side, SKImageInfo.PlatformColorType, SKAlphaType.Premul));
            _pixels = _surface.PeekPixels();
        }

        var canvas = _surface.Canvas;
        var saved = canvas.Save();
        _isPainting = true;
        try
        {
            canvas.ResetMatrix();
            canvas.ClipRect(new SKRect(0, 0, width, height));
            canvas.Clear(SKColors.Transparent);
            paint(canvas, state);
        }
        finally
        {
            _isPainting = false;
            canvas.RestoreToCount(saved);
        }
    }

    // The rows are packed together, since an image keeps the rows as it is given them.
    private static void CopyOut(int width, int height, uint* target)
    {
        var source = (byte*)_pixels!.GetPixels();
        var rowBytes = _pixels.RowBytes;
        for (var row = 0; row < height; row++)
        {
            Buffer.MemoryCopy(source + (row * rowBytes), target + (row * width), width * sizeof(uint), width * sizeof(uint));
        }
    }
}
