using SkiaSharp;

namespace Kelbrine.Engine;

/// <summary>
/// A bitmap of one node's own drawing, such as a text or a path. It is made again when the drawing changes or when the
/// node has come to rest at another scale; while the node is being scaled, the old one is stretched.
/// </summary>
/// <param name="paint">Draws in the node's units with Y pointing down, so the local point (x, y) is at (x, -y).</param>
/// <param name="shareKey">
/// When given, what the drawing shows, such as a laid-out text and its warp: a bitmap let go is then kept for a while, and
/// another image that shows the same at the same size and scale takes it in place of rasterising it again.
/// </param>
public sealed class BakedImage(Action<SKCanvas> paint, Func<(object? Source, object? Variant)>? shareKey = null) : IDisposable
{
    /// <summary>
    /// How many bytes of pixels the bitmaps let go may keep, for a list that shows its rows again: a list's rows in view take
    /// a few megabytes, and those of the screens left before it, which a whole cache of twice the size kept too, are not
    /// shown again before the trim frees them.
    /// </summary>
    public const long KeptBytes = 8L << 20;

    private const float LargestSide = 4096;

    // Bitmaps of the same drawing let go together, as the rows of a list that all show one panel, are each kept; a list
    // shows fewer rows than this at once.
    private const int MostCopies = 16;

    private static readonly BoundedCache<RasterKey, Bitmap> Kept = new(
        KeptBytes, bitmap => (long)bitmap.Width * bitmap.Height * sizeof(uint), bitmap => bitmap.Dispose(), () => Renderer.Frame);

    private Bitmap? _image;
    private RasterKey? _key;
    private Rect _bounds;
    private Rect _covered;
    private Vector2 _bakedScale;
    private Motion _motion;

    public void Invalidate()
    {
        Dispose();
        _motion.Touch();
    }

    /// <inheritdoc cref="Drawable.Describe"/>
    public Rect Describe(in DrawContext context, in Rect bounds, ref HashCode look)
    {
        _motion.Observe(context, ref look);
        return bounds.Transform(context.Matrix);
    }

    /// <summary>Draws the part of the node's space that the bounds cover.</summary>
    public void Draw(in DrawContext context, Drawable node, in Rect bounds)
    {
        if (bounds.Width <= 0 || bounds.Height <= 0 || !context.IsOnScreen(bounds))
        {
            return;
        }

        var scale = context.PixelScale;
        var isSharp = Vector2.Distance(scale, _bakedScale) < 0.001f * scale.X;
        var isTooCoarse = scale.X > _bakedScale.X * 1.6f;
        if (_image is null || bounds != _bounds || (!isSharp && ((_motion.KeepsSize && Renderer.HasTimeToRasterise) || isTooCoarse)))
        {
            // Something that pops in from nothing is baked for the size that it is heading to.
            var canvasScale = new Vector2(Screen.Height / UiCanvas.Height);
            Bake(bounds, _motion.KeepsSize ? scale : Vector2.Max(scale, canvasScale));
            isSharp = scale == _bakedScale;
        }

        if (!isSharp)
        {
            _motion.Touch();
            if (_motion.KeepsSize)
            {
                Renderer.NotePutOff();
            }
        }

        if (isSharp && context.IsUpright && _motion.MaySnap && _covered.Width * scale.X < LargestSide && _covered.Height * scale.Y < LargestSide)
        {
            context.Blit(_image!, Vector2.Transform(new Vector2(_covered.Left, _covered.Top), context.Matrix), context.LookOf(node));
        }
        else
        {
            context.DrawImage(_image!, _covered, context.LookOf(node));
        }
    }

    /// <summary>How many bytes of pixels are kept for reuse now.</summary>
    internal static long KeptNow => Kept.Cost;

    /// <summary>
    /// Frees up to <paramref name="most"/> of the bitmaps kept for reuse that were let go before the given frame and not
    /// taken again since, such as those of a screen left a while ago.
    /// </summary>
    /// <returns>Whether none is left.</returns>
    internal static bool Trim(int unusedSince, int most = int.MaxValue) => Kept.LetGoUnusedSince(unusedSince, most);

    /// <summary>Lets the bitmap go: one that can be shared is kept for another image that shows the same.</summary>
    public void Dispose()
    {
        if (_image is not null && _key is { } key)
        {
            var copy = 0;
            while (copy < MostCopies - 1 && Kept.Contains(key with { Copy = copy }))
            {
                copy++;
            }

            Kept.Add(key with { Copy = copy }, _image);
        }
        else
        {
            _image?.Dispose();
        }

        (_image, _key) = (null, null);
    }

    /// <summary>
    /// Paints a drawing that the node is going to show later, at the scale given, and keeps the bitmap as if one that showed it
    /// had been let go, so that the frame that shows it takes the bitmap and paints nothing. It needs a share key, and is
    /// kept beside the copies already kept of the same.
    /// </summary>
    /// <param name="bounds">The part of the node's space that the drawing covers, as <see cref="Draw"/> is given it.</param>
    /// <param name="scale">The node's pixels to a unit, as it is drawn at rest.</param>
    /// <param name="shown">What the drawing shows, as the share key would give it then.</param>
    /// <param name="paintShown">Paints that drawing, as the image's own paint would then.</param>
    public void PaintAhead(in Rect bounds, Vector2 scale, (object Source, object? Variant) shown, Action<SKCanvas> paintShown)
    {
        if (shareKey is null || bounds.Width <= 0 || bounds.Height <= 0 || scale.X <= 0 || scale.Y <= 0)
        {
            return;
        }

        scale = Vector2.Min(scale, new Vector2(LargestSide) / bounds.Size);
        var key = new RasterKey(shown.Source, shown.Variant, bounds.Size, scale);
        var copy = 0;
        while (copy < MostCopies && Kept.Contains(key with { Copy = copy }))
        {
            copy++;
        }

        if (copy < MostCopies)
        {
            var pixels = Vector2.Max(Vector2.One, Vector2.Round(bounds.Size * scale + new Vector2(0.49f)));
            Kept.Add(key with { Copy = copy }, Paint(paintShown, bounds, scale, pixels));
        }
    }

    private void Bake(Rect bounds, Vector2 scale)
    {
        Dispose();
        (_bounds, _bakedScale) = (bounds, scale);
        scale = Vector2.Min(scale, new Vector2(LargestSide) / bounds.Size);
        var pixels = Vector2.Max(Vector2.One, Vector2.Round(bounds.Size * scale + new Vector2(0.49f)));
        _covered = new Rect(new Vector2(bounds.Left, bounds.Top - pixels.Y / scale.Y), pixels / scale);
        _key = shareKey?.Invoke() is ({ } source, var variant) ? new RasterKey(source, variant, bounds.Size, scale) : null;
        for (var copy = 0; _key is { } key && copy < MostCopies; copy++)
        {
            if (Kept.TryTake(key with { Copy = copy }, out var kept))
            {
                _image = kept;
                return;
            }
        }

        _image = Paint(paint, bounds, scale, pixels);
    }

    // Apart from the look-up, since what the drawing captures would otherwise be allocated at every look-up, also when a
    // kept bitmap serves.
    private static Bitmap Paint(Action<SKCanvas> paint, Rect bounds, Vector2 scale, Vector2 pixels) =>
        new(Renderer.Rasterise((int)pixels.X, (int)pixels.Y, canvas =>
        {
            canvas.Scale(scale.X, scale.Y);
            canvas.Translate(-bounds.Left, bounds.Top);
            paint(canvas);
        }));
}

/// <summary>What a shared bitmap shows, and at what size and scale; and which of the kept copies of that it is.</summary>
internal readonly record struct RasterKey(object Source, object? Variant, Vector2 Size, Vector2 Scale, int Copy = 0);

/// <summary>How a node has moved on screen since it was last drawn.</summary>
internal struct Motion
{
    private Vector2 _pixels;
    private Vector2 _origin;
    private int _version;
    private int _keptFor;

    public bool KeepsSize { get; private set; }

    /// <summary>
    /// Whether it has kept its size for two frames in a row or more. A size that it only passes through, as a figure that
    /// breathes does at the top of each breath, is not one that it rests at, and gets no bitmap of its own.
    /// </summary>
    public readonly bool HasSettled => Renderer.IsStill || _keptFor >= 2;

    /// <summary>False while the node creeps, when jumping from pixel to pixel would show.</summary>
    public bool MaySnap { get; private set; }

    /// <summary>
    /// Whether its size has moved on by half a pixel or more since the last frame, as a popping node's does: rounding its
    /// edges to whole pixels then moves them by less than the node itself does from one frame to the next, which cannot be seen.
    /// </summary>
    public bool ResizesQuickly { get; private set; }

    /// <summary>Asks to be drawn in the next frame even if nothing moves.</summary>
    public void Touch()
    {
        _version++;
        Renderer.LookEpoch += Renderer.IsDrawingItems ? 0 : 1;
    }

    public void Observe(in DrawContext context, ref HashCode look)
    {
        // A node held at its last place is still on its way: it goes on being drawn as it was while it moved.
        if (!context.IsHeld)
        {
            var (pixels, origin) = (context.PixelScale * context.Rect.Size + context.PixelScale, context.Matrix.Translation);
            KeepsSize = Renderer.IsStill || Vector2.DistanceSquared(pixels, _pixels) < 1e-6f;
            var resized = Vector2.Abs(pixels - _pixels);
            ResizesQuickly = !Renderer.IsStill && Math.Max(resized.X, resized.Y) >= 0.5f;
            MaySnap = Renderer.IsStill || Vector2.DistanceSquared(origin, _origin) is < 1e-6f or > 0.25f;
            _keptFor = KeepsSize ? Math.Min(_keptFor + 1, 2) : 0;
            (_pixels, _origin) = (pixels, origin);
        }

        look.Add(HashCode.Combine(KeepsSize, MaySnap, _version));
    }
}
