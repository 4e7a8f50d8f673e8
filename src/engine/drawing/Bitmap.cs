using SkiaSharp;

namespace Kelbrine.Engine;

/// <summary>An image in memory, with what <see cref="FastBlitter"/> needs to read it without asking the library each time.</summary>
public sealed class Bitmap : IDisposable
{
    // How far a pixel of a round picture may stray from its ring's colour, in 255ths: gradients are rasterised with some noise.
    private const int RoundTolerance = 6;

    private uint[]? _rings;
    private bool _isRoundnessKnown;

    public Bitmap(SKImage image)
    {
        (Image, Width, Height) = (image, image.Width, image.Height);
        using var pixmap = image.PeekPixels();
        var isNative = pixmap is { AlphaType: SKAlphaType.Premul } && pixmap.ColorType == SKImageInfo.PlatformColorType;
        Pixels = isNative && pixmap!.RowBytes == Width * sizeof(uint) ? pixmap.GetPixels() : 0;
        IsOpaque = pixmap?.ComputeIsOpaque() == true;
        Content = Pixels == 0 ? SKRectI.Create(Width, Height) : FindContent();
    }

    public SKImage Image { get; }

    public int Width { get; }

    public int Height { get; }

    internal bool IsOpaque { get; }

    /// <summary>Zero unless they are tightly packed, premultiplied and in the platform's order.</summary>
    internal nint Pixels { get; }

    /// <summary>The pixels outside this are all clear; a picture of one part of a figure is mostly margin.</summary>
    internal SKRectI Content { get; }

    /// <summary>
    /// For a square picture that is the same at every angle around its middle, such as a glow or a shockwave, its pixels
    /// from the middle outwards, premultiplied; for any other, null. Found once, the first time that it is asked.
    /// </summary>
    internal uint[]? Rings
    {
        get
        {
            if (!_isRoundnessKnown)
            {
                (_rings, _isRoundnessKnown) = (FindRings(), true);
            }

            return _rings;
        }
    }

    public void Dispose() => Image.Dispose();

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

    /// <summary>Takes the rings from the middle rows and answers them only if every pixel matches its own ring.</summary>
    private unsafe uint[]? FindRings()
    {
        if (Pixels == 0 || Width != Height || Width % 2 != 0 || Width < 8)
        {
            return null;
        }

        var pixels = new ReadOnlySpan<uint>((void*)Pixels, Width * Height);
        var half = Width / 2;
        var rings = new uint[half];
        for (var i = 0; i < half; i++)
        {
            rings[i] = pixels[(half * Width) + half + i];
        }

        // A steep gradient, or one that turns, is only known to within the steps between the nearest rings, as the
        // picture itself is made of pixels.
        for (var y = 0; y < Height; y++)
        {
            var across = y + 0.5f - half;
            for (var x = 0; x < Width; x++)
            {
                var along = x + 0.5f - half;
                var distance = MathF.Sqrt((along * along) + (across * across));
                var inner = Math.Min((int)Math.Max(0, distance - 0.5f), rings.Length - 1);
                var step = Math.Max(StepAt(rings, inner - 1), Math.Max(StepAt(rings, inner), StepAt(rings, inner + 1)));
                if (Difference(pixels[(y * Width) + x], ColorOnRings(rings, distance)) > RoundTolerance + step)
                {
                    return null;
                }
            }
        }

        return rings;
    }

    private static int StepAt(uint[] rings, int inner) =>
        inner < 0 || inner >= rings.Length ? 0 : Difference(rings[inner], inner + 1 < rings.Length ? rings[inner + 1] : 0);

    /// <summary>The most that any of the four channels differs by.</summary>
    private static int Difference(uint a, uint b)
    {
        var most = 0;
        for (var shift = 0; shift < 32; shift += 8)
        {
            most = Math.Max(most, Math.Abs((int)((a >> shift) & 0xFF) - (int)((b >> shift) & 0xFF)));
        }

        return most;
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
