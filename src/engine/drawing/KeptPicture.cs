using System.Runtime.InteropServices;
using SkiaSharp;

namespace Kelbrine.Engine;

/// <summary>
/// The picture of a branch that <see cref="Node.DrawsAsPicture"/>, drawn into pixels of its own: each frame in which the
/// branch moves whole and looks as before copies it in one piece, in place of drawing each thing in it again.
/// </summary>
internal sealed unsafe class KeptPicture : IDisposable
{
    private const int Slack = 32;

    // Premultiplied pixels of full alpha, whatever their colour, are those from here up.
    private const uint Opaque = 0xFF000000;

    private uint* _pixels;
    private SKSurface? _surface;

    /// <summary>Where the branch's origin was in the last frame that drew it, in window pixels, and which frame that was.</summary>
    public Vector2 LastOrigin { get; set; }

    public int LastFrame { get; set; } = int.MinValue;

    /// <summary>How the branch looked in the last frame that it moved fast in, and the last frame in which that changed.</summary>
    public int LastLook { get; set; }

    public int ChangedFrame { get; set; } = int.MinValue;

    /// <summary>The last frame that drew the branch from the picture.</summary>
    public int LastUsed { get; set; }

    /// <summary>What the pixels show: a hash of everything drawn in them, and where, from the branch's origin.</summary>
    public int Look { get; private set; }

    public bool IsDrawn { get; private set; }

    /// <summary>The size of what was drawn, within the pixels held.</summary>
    public int DrawnWidth { get; private set; }

    public int DrawnHeight { get; private set; }

    public int Width { get; private set; }

    public int Height { get; private set; }

    public Bitmap? Image { get; private set; }

    public SKCanvas? Canvas { get; private set; }

    public BlitTarget Target => new(_pixels, Width, Height);

    /// <summary>
    /// Readies clear pixels of at least this size, those already held where they are large enough: a row of a list that is
    /// recycled shows rows of a few sizes in turn.
    /// </summary>
    public void Clear(int width, int height)
    {
        if (width > Width || height > Height || _pixels is null)
        {
            Dispose();
            (width, height) = ((width + Slack - 1) / Slack * Slack, (height + Slack - 1) / Slack * Slack);
            (Width, Height) = (width, height);
            _pixels = (uint*)NativeMemory.AllocZeroed((nuint)width * (nuint)height, sizeof(uint));
            var info = new SKImageInfo(width, height, SKImageInfo.PlatformColorType, SKAlphaType.Premul);
            _surface = SKSurface.Create(info, (nint)_pixels, width * sizeof(uint));
            Canvas = _surface.Canvas;
            Image = new Bitmap(SKImage.FromPixels(info, (nint)_pixels, width * sizeof(uint)));
        }
        else
        {
            FastBlitter.FinishReading((nint)_pixels);
            new Span<uint>(_pixels, Width * Height).Clear();
        }

        IsDrawn = false;
    }

    /// <summary>Takes in that the pixels now show this look, drawn over this size from their top left corner.</summary>
    public void Drawn(int look, int width, int height)
    {
        (Look, IsDrawn, DrawnWidth, DrawnHeight) = (look, true, width, height);
        Image!.Repainted();
        Solid = FindSolid();
    }

    /// <summary>
    /// A band of the picture whose pixels are all opaque, such as the middle of a row's panel between its rounded corners:
    /// what lies under it in the window need not be drawn.
    /// </summary>
    public SKRectI Solid { get; private set; }

    private SKRectI FindSolid()
    {
        // Across the middle row, from its middle outwards; then up and down while whole rows of that run are opaque.
        var middle = DrawnHeight / 2;
        var row = Row(middle, 0, DrawnWidth);
        var center = DrawnWidth / 2;
        if (row.Length == 0 || row[center] < Opaque)
        {
            return SKRectI.Empty;
        }

        var left = row[..center].LastIndexOfAnyInRange(0u, Opaque - 1) + 1;
        var right = row[center..].IndexOfAnyInRange(0u, Opaque - 1) is var end and >= 0 ? center + end : DrawnWidth;
        var (top, bottom) = (middle, middle + 1);
        while (top > 0 && !Row(top - 1, left, right).ContainsAnyInRange(0u, Opaque - 1))
        {
            top--;
        }

        while (bottom < DrawnHeight && !Row(bottom, left, right).ContainsAnyInRange(0u, Opaque - 1))
        {
            bottom++;
        }

        return new SKRectI(left, top, right, bottom);
    }

    private ReadOnlySpan<uint> Row(int y, int from, int to) => new(_pixels + ((nint)y * Width) + from, to - from);

    /// <summary>Frees the pixels; the next frame that needs them makes them again.</summary>
    public void Dispose()
    {
        if (_pixels is null)
        {
            return;
        }

        Image?.Dispose();
        _surface?.Dispose();
        NativeMemory.Free(_pixels);
        _pixels = null;
        (_surface, Canvas, Image, IsDrawn, Width, Height, Solid) = (null, null, null, false, 0, 0, SKRectI.Empty);
    }
}
