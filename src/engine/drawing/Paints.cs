/*
 * Hands out one shared paint for shapes and one for images, set anew at each request, so a
 * returned paint keeps its settings only until the next call of the same method. An image's tint,
 * flash and greying go into a colour filter, looked up in or added to a cache, while its opacity
 * and blend are set on the paint itself.
 */
using SkiaSharp;

namespace Kelbrine.Engine;

/// <summary>Two paints serve all drawing, so that a frame allocates none.</summary>
internal static class Paints
{
    // Colours are rounded to this many levels, which bounds the number of filters that a fade can create.
    private const float Levels = 31;
    private const int MostFilters = 2048;

    private static readonly SKPaint Shape = new() { IsAntialias = true };
    private static readonly SKPaint Image = new();
    private static readonly Dictionary<(Vector4 Color, bool IsGreyed), SKColorFilter> Filters = [];
    private static SKColorFilter? _filter;

    public static SKPaint ForShape(Rgba color, Blend blend, float strokeWidth)
    {
        // A caller may have put a shader on this shared paint, and it would replace the colour set
        // next.
        Shape.Shader = null;
        Shape.Color = color.ToSkia();
        Shape.BlendMode = ModeOf(blend);
        Shape.Style = strokeWidth > 0 ? SKPaintStyle.Stroke : SKPaintStyle.Fill;
        Shape.StrokeWidth = strokeWidth;
        Shape.StrokeCap = SKStrokeCap.Round;
        Shape.StrokeJoin = SKStrokeJoin.Round;
        return Shape;
    }

    public static SKPaint ForImage(in ImageLook look)
    {
        var (tint, blend, flash, isGreyed) = look;
        // A flash of 0.7 becomes 22/31. The tint's alpha stays out of the key, so fading opacity
        // alone makes no new filters.
        var color = Vector4.Round(new Vector4(tint.R, tint.G, tint.B, Maths.Clamp01(flash)) * Levels) / Levels;
        var filter = color == new Vector4(1, 1, 1, 0) && !isGreyed ? null : FilterFor(color, isGreyed);
        // Mirrors what Image holds, so runs of images with one look leave the filter untouched.
        if (filter != _filter)
        {
            Image.ColorFilter = _filter = filter;
        }

        Image.Color = Rgba.White.WithAlpha(tint.A).ToSkia();
        Image.BlendMode = ModeOf(blend);
        return Image;
    }

    private static SKBlendMode ModeOf(Blend blend) => blend switch
    {
        Blend.Additive => SKBlendMode.Plus,
        Blend.Erase => SKBlendMode.DstOut,
        _ => SKBlendMode.SrcOver,
    };

    private static SKColorFilter FilterFor(Vector4 color, bool isGreyed)
    {
        if (Filters.TryGetValue((color, isGreyed), out var filter))
        {
            return filter;
        }

        if (Filters.Count >= MostFilters)
        {
            // The filters are not disposed here, as Image may still hold one.
            Filters.Clear();
        }

        var flash = color.W;
        if (flash == 0 && !isGreyed)
        {
            filter = SKColorFilter.CreateBlendMode(new Rgba(color.X, color.Y, color.Z).ToSkia(), SKBlendMode.Modulate);
            return Filters[(color, isGreyed)] = filter;
        }

        var luminance = new Vector3(0.3f, 0.59f, 0.11f);
        var matrix = new float[20];
        for (var row = 0; row < 3; row++)
        {
            for (var column = 0; column < 3; column++)
            {
                // Each row gives one output channel from the input's channels. Greyed pure red
                // under a white tint without flash gives 0.3 in all three.
                matrix[row * 5 + column] = (isGreyed ? luminance[column] : row == column ? 1 : 0) * color[row] * (1 - flash);
            }

            // The fifth column is added: at a flash of 1 the weights are 0 and the result is
            // white.
            matrix[row * 5 + 4] = flash;
        }

        // Row 3, column 3 passes alpha through unchanged.
        matrix[18] = 1;
        return Filters[(color, isGreyed)] = SKColorFilter.CreateColorMatrix(matrix);
    }
}
