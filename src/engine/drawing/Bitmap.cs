using SkiaSharp;

namespace Kelbrine.Engine;

/// <summary>An image in memory, with what <see cref="FastBlitter"/> needs to read it without asking the library each time.</summary>
public sealed class Bitmap : IDisposable
{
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

    public void Dispose() => Image.Dispose();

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
