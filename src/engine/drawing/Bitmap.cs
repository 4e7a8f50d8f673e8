using System.Runtime.InteropServices;
using SkiaSharp;

namespace Kelbrine.Engine;

/// <summary>An image in memory, with what <see cref="FastBlitter"/> needs to read it without asking the library each time.</summary>
public sealed class Bitmap : IDisposable
{
    private SKImage? _image;

    // Pixels of its own, which it frees; the library's image of them is made only once something asks for it.
    private readonly bool _ownsPixels;
    private bool _isDisposed;
    private uint[]? _rings;
    private bool _isRoundnessKnown;
    private Vector2? _pivot;
    private float? _radius;

    /// <param name="image">The pixels.</param>
    /// <param name="isRound">Whether it is the same at every angle around its middle.</param>
    /// <param name="turns">Into how many equal turns a whole turn falls that each bring it back onto itself.</param>
    public Bitmap(SKImage image, bool isRound = false, int turns = 1)
    {
        (_image, Width, Height, IsRound, Turns) = (image, image.Width, image.Height, isRound, Math.Max(1, turns));
        using var pixmap = image.PeekPixels();
        var isNative = pixmap is { AlphaType: SKAlphaType.Premul } && pixmap.ColorType == SKImageInfo.PlatformColorType;
        Pixels = isNative && pixmap!.RowBytes == Width * sizeof(uint) ? pixmap.GetPixels() : 0;
        IsOpaque = pixmap?.ComputeIsOpaque() == true;
        Content = Pixels == 0 ? SKRectI.Create(Width, Height) : FindContent();
    }

    /// <summary>Takes over pixels allocated with <see cref="NativeMemory.Alloc(nuint, nuint)"/>, premultiplied, tightly packed and in the platform's order.</summary>
    internal unsafe Bitmap(uint* pixels, int width, int height, bool isRound = false, int turns = 1)
    {
        (Pixels, _ownsPixels, Width, Height, IsRound, Turns) = ((nint)pixels, true, width, height, isRound, Math.Max(1, turns));
        IsOpaque = AreOpaque();
        Content = FindContent();
    }

    /// <summary>The pixels as the library draws them.</summary>
    public SKImage Image
    {
        get
        {
            ObjectDisposedException.ThrowIf(_isDisposed && _ownsPixels, this);
            return _image ??= SKImage.FromPixels(
                new SKImageInfo(Width, Height, SKImageInfo.PlatformColorType, SKAlphaType.Premul), Pixels, Width * sizeof(uint));
        }
    }

    public int Width { get; }

    public int Height { get; }

    internal bool IsOpaque { get; private set; }

    /// <summary>Zero unless they are tightly packed, premultiplied and in the platform's order.</summary>
    internal nint Pixels { get; }

    /// <summary>The pixels outside this are all clear; a picture of one part of a figure is mostly margin.</summary>
    internal SKRectI Content { get; private set; }

    internal bool IsRound { get; }

    /// <summary>Into how many equal turns a whole turn falls that each bring the picture back onto itself; 1 for most.</summary>
    internal int Turns { get; }

    /// <summary>
    /// In pixels, the point that the picture turns about onto itself: the middle of its light, which for a star need not be
    /// the middle of its box. The middle of the box for a picture with one turn.
    /// </summary>
    internal Vector2 Pivot => _pivot ??= Turns == 1 || Pixels == 0 ? new Vector2(Width, Height) / 2 : FindPivot();

    /// <summary>How far from the middle of the box its light reaches, in pixels, out to the far corner of its last pixel.</summary>
    internal float Radius => _radius ??= Pixels == 0 ? new Vector2(Width, Height).Length() / 2 : FindRadius();

    /// <summary>
    /// For a round picture, such as a glow or a shockwave, its pixels from the middle outwards along one row, premultiplied;
    /// null for any other, and for one of an odd size, whose middle falls on a pixel.
    /// </summary>
    internal uint[]? Rings
    {
        get
        {
            if (!_isRoundnessKnown)
            {
                (_rings, _isRoundnessKnown) = (TakeRings(), true);
            }

            return _rings;
        }
    }

    /// <summary>Takes in that the pixels have been drawn again, as those of a <see cref="KeptPicture"/> are.</summary>
    internal unsafe void Repainted()
    {
        if (Pixels == 0)
        {
            return;
        }

        IsOpaque = AreOpaque();
        Content = FindContent();
        (_pivot, _radius, _rings, _isRoundnessKnown) = (null, null, null, false);
    }

    /// <summary>Frees the pixels, once whatever the blitter still has to draw from them is drawn.</summary>
    public unsafe void Dispose()
    {
        if (_isDisposed)
        {
            return;
        }

        _isDisposed = true;
        try
        {
            FastBlitter.FinishReading(Pixels);
        }
        finally
        {
            _image?.Dispose();
            if (_ownsPixels)
            {
                NativeMemory.Free((void*)Pixels);
            }
        }
    }

    /// <summary>
    /// The colour at a distance from the middle, in pixels: between two rings it is mixed, and past the last one it fades
    /// out by the rim, where the picture ends.
    /// </summary>
    internal static uint ColorOnRings(uint[] rings, float distance)
    {
        var place = Math.Max(0, distance - 0.5f);
        var inner = (int)place;
        var (from, to, share) = inner < rings.Length - 1
            ? (rings[inner], rings[inner + 1], place - inner)
            : (rings[^1], 0u, Maths.Clamp01((distance + 0.5f - rings.Length) * 2));
        var mixed = 0u;
        for (var shift = 0; shift < 32; shift += 8)
        {
            var (a, b) = ((from >> shift) & 0xFF, (to >> shift) & 0xFF);
            mixed |= (uint)MathF.Round(a + ((b - (float)a) * share)) << shift;
        }

        return mixed;
    }

    private unsafe uint[]? TakeRings()
    {
        if (!IsRound || Pixels == 0 || Width != Height || Width % 2 != 0)
        {
            return null;
        }

        var half = Width / 2;
        return new ReadOnlySpan<uint>((uint*)Pixels + (half * Width) + half, half).ToArray();
    }

    private unsafe bool AreOpaque()
    {
        foreach (var pixel in new ReadOnlySpan<uint>((void*)Pixels, Width * Height))
        {
            if (pixel >> 24 != 0xFF)
            {
                return false;
            }
        }

        return true;
    }

    private unsafe float FindRadius()
    {
        var pixels = new ReadOnlySpan<uint>((void*)Pixels, Width * Height);
        var (middle, farthest) = (new Vector2(Width, Height) / 2, 0f);
        for (var y = Content.Top; y < Content.Bottom; y++)
        {
            var row = pixels.Slice(y * Width, Width);
            if (row.IndexOfAnyExcept(0u) is var first and >= 0)
            {
                var across = Math.Max(middle.X - first, row.LastIndexOfAnyExcept(0u) + 1 - middle.X);
                var down = Math.Max(Math.Abs(y - middle.Y), Math.Abs(y + 1 - middle.Y));
                farthest = Math.Max(farthest, new Vector2(across, down).Length());
            }
        }

        return farthest;
    }

    private unsafe Vector2 FindPivot()
    {
        var pixels = new ReadOnlySpan<uint>((void*)Pixels, Width * Height);
        var (weight, sum) = (0.0, Vector2.Zero);
        for (var y = Content.Top; y < Content.Bottom; y++)
        {
            for (var x = Content.Left; x < Content.Right; x++)
            {
                var alpha = pixels[(y * Width) + x] >> 24;
                (weight, sum) = (weight + alpha, sum + (alpha * new Vector2(x + 0.5f, y + 0.5f)));
            }
        }

        return weight == 0 ? new Vector2(Width, Height) / 2 : sum / (float)weight;
    }

    private unsafe SKRectI FindContent()
    {
        var pixels = new ReadOnlySpan<uint>((void*)Pixels, Width * Height);
        var content = SKRectI.Empty;
        for (var y = 0; y < Height; y++)
        {
            var row = pixels.Slice(y * Width, Width);
            if (row.IndexOfAnyExcept(0u) is var first and >= 0)
            {
                var found = new SKRectI(first, y, row.LastIndexOfAnyExcept(0u) + 1, y + 1);
                content = content.IsEmpty ? found : SKRectI.Union(content, found);
            }
        }

        return content;
    }
}

/// <summary>How the colours of an image are changed as it is drawn; see <see cref="Drawable"/>.</summary>
public readonly record struct ImageLook(Rgba Tint, Blend Blend = Blend.Normal, float Flash = 0, bool IsGreyed = false);
