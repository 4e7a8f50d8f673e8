using SkiaSharp;
using static Kelbrine.Engine.PixelLanes;

namespace Kelbrine.Engine;

// The shapes drawn as jobs of their own: rings, boxes and round pictures, each filled without the library.
internal static unsafe partial class FastBlitter
{
    /// <summary>Fills the band between two circles, with smoothed edges: a wide ring costs the library far more.</summary>
    /// <param name="center">In window pixels.</param>
    /// <param name="outer">The radius of the band's outer edge, in pixels.</param>
    /// <param name="inner">That of its inner edge.</param>
    /// <param name="color">Its colour.</param>
    /// <param name="blend">How it is laid over what is behind it.</param>
    public static bool TryFillRing(Vector2 center, float outer, float inner, Rgba color, Blend blend)
    {
        if (Clip is null || blend == Blend.Erase)
        {
            return false;
        }

        AddAround(new BlitJob(BlitKind.Ring, default, AddShading(new ImageLook(Rgba.White, blend)))
        {
            Center = center,
            Outer = outer,
            Inner = inner,
            Color = Premultiply(color),
        });
        return true;
    }

    /// <summary>
    /// Fills an upright box of one colour, as the library would, but within the frame's jobs: it neither makes the jobs
    /// before it be done on their own nor fills on one core alone. A box whose edge falls between pixels where it shows
    /// is left to the library, whose smoothed edge this does not copy.
    /// </summary>
    /// <param name="box">In window pixels, with Y down from <see cref="Rect.Bottom"/> to <see cref="Rect.Top"/>.</param>
    /// <param name="color">Its colour, with the alpha that it is drawn with.</param>
    /// <param name="blend">How it is laid over what is behind it.</param>
    public static bool TryFillBox(in Rect box, Rgba color, Blend blend)
    {
        if (Clip is null || blend != Blend.Normal || !(box.Width > 0 && box.Height > 0))
        {
            return false;
        }

        var (left, right, top, bottom) = (box.Left, box.Right, box.Bottom, box.Top);
        foreach (var clip in Clip)
        {
            if (left < clip.Right && right > clip.Left && top < clip.Bottom && bottom > clip.Top
                && ((left > clip.Left && left != MathF.Floor(left)) || (right < clip.Right && right != MathF.Floor(right))
                    || (top > clip.Top && top != MathF.Floor(top)) || (bottom < clip.Bottom && bottom != MathF.Floor(bottom))))
            {
                return false;
            }
        }

        var pixels = (uint)SKPMColor.PreMultiply(color.ToSkia());
        var whole = new SKRectI(
            (int)Math.Clamp(MathF.Floor(left), -1, _window.Stride + 1),
            (int)Math.Clamp(MathF.Floor(top), -1, _window.Height + 1),
            (int)Math.Clamp(MathF.Ceiling(right), -1, _window.Stride + 1),
            (int)Math.Clamp(MathF.Ceiling(bottom), -1, _window.Height + 1));
        foreach (var clip in Clip)
        {
            if (SKRectI.Intersect(clip, whole) is { IsEmpty: false } area)
            {
                Add(new BlitJob(BlitKind.Fill, area, 0) { Color = pixels });
            }
        }

        return true;
    }

    /// <summary>
    /// Draws a round picture, turned or not, from its colours by distance from the middle: one look-up for each pixel in
    /// place of four, and none in its clear middle or corners. Whatever is not round on screen is left to the caller.
    /// </summary>
    public static bool TryDrawRound(Bitmap image, in Matrix3x2 toWindow, in ImageLook look)
    {
        // Most pictures are not round, which is known before anything is worked out from the placement.
        if (!image.IsRound || Clip is null)
        {
            return false;
        }

        var (across, up) = (new Vector2(toWindow.M11, toWindow.M12), new Vector2(toWindow.M21, toWindow.M22));
        var scale = across.Length();
        var isRound = scale > 0 && MathF.Abs(up.Length() - scale) < scale * 1e-3f && MathF.Abs(Vector2.Dot(across, up)) < scale * scale * 1e-3f;
        if (look.IsGreyed || look.Blend == Blend.Erase || !isRound || image.Rings is not { } rings
            || rings.Length * scale * BlitLoops.StepsPerPixel > MostSteps)
        {
            return false;
        }

        // The colours are laid out again at this size, beside those of the frame's other round pictures: window distance
        // in, colour out, and clear at the last step.
        var count = (int)(rings.Length * scale * BlitLoops.StepsPerPixel) + 2;
        if (_rings.Length < _ringsUsed + count)
        {
            Finish();
            if (_rings.Length < count)
            {
                _rings = new uint[BitOperations.RoundUpToPowerOf2((uint)count)];
            }
        }

        var (first, last) = (count, 0);
        var colors = _rings.AsSpan(_ringsUsed, count);
        for (var step = 0; step < count; step++)
        {
            colors[step] = Bitmap.ColorOnRings(rings, (step + 0.5f) / BlitLoops.StepsPerPixel / scale);
            (first, last) = colors[step] == 0 ? (first, last) : (Math.Min(first, step), step + 1);
        }

        AddAround(new BlitJob(BlitKind.Round, default, AddShading(look))
        {
            Center = Vector2.Transform(new Vector2(image.Width / 2f), toWindow),
            Outer = (float)last / BlitLoops.StepsPerPixel,
            Inner = (float)first / BlitLoops.StepsPerPixel,
            Colors = _ringsUsed,
            Width = count,
        });
        _ringsUsed += count;
        return true;
    }
}
