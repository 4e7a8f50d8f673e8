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
    }

    public SKImage Image { get; }

    public int Width { get; }

    public int Height { get; }

    internal bool IsOpaque { get; }

    /// <summary>Zero unless they are tightly packed, premultiplied and in the platform's order.</summary>
    internal nint Pixels { get; }

    public void Dispose() => Image.Dispose();
}

/// <summary>How the colours of an image are changed as it is drawn; see <see cref="Drawable"/>.</summary>
public readonly record struct ImageLook(Rgba Tint, Blend Blend = Blend.Normal, float Flash = 0, bool IsGreyed = false);
