using SkiaSharp;

namespace Kelbrine.Engine;

/// <summary>How a picture fills a rectangle of another shape.</summary>
public enum SpriteFit
{
    /// <summary>Stretches; a picture with slice borders keeps those and stretches its middle.</summary>
    Stretch,

    /// <summary>Keeps its shape and lies wholly inside.</summary>
    Contain,

    /// <summary>Keeps its shape and covers all of the rectangle, reaching beyond it where it must.</summary>
    Cover,
}

/// <summary>Shows a picture in the node's rectangle.</summary>
public class Sprite : Drawable
{
    private static readonly List<Art> NoAlternates = [];

    // Made with the sprite, so that a part that first moves at rest allocates nothing.
    private readonly SampledCopy _sampled = new();
    private BakedImage? _sliced;
    private object? _sliceVariant;
    private Motion _motion;
    private (int Width, int Height)? _putOff;

    // The bitmap of its own size that the window last got, which stays in use for as long as the sprite is shown.
    private (Art Art, int Width, int Height)? _shown;
    private List<Art>? _alternates;

    // The picture and the sizes for which the bitmaps of a rest are known to be there, whoever painted them.
    private (Art? Art, int Width, int Height) _restingSizes;

    /// <summary>At the picture's own size, one canvas unit to an SVG unit.</summary>
    public Sprite(string? key = null)
    {
        Key = key;
        Size = Art?.Size ?? Vector2.Zero;
    }

    public Sprite(string? key, float width, float height) : this(key) => Size = new Vector2(width, height);

    public Art? Art
    {
        get;
        set
        {
            if (field != value)
            {
                field = value;
                _sliced?.Invalidate();
                LookChanged();
            }
        }
    }

    /// <summary>The picture's key; null shows nothing. Changing it leaves the size as it is.</summary>
    public string? Key
    {
        get => Art?.Key;
        set => Art = value is null ? null : Art.Get(value);
    }

    public SpriteFit Fit { get; set => ChangeLook(ref field, value); }

    public bool FlipX { get; set => ChangeLook(ref field, value); }

    public bool FlipY { get; set => ChangeLook(ref field, value); }

    internal override bool TracksLook => true;

    /// <summary>Units of this node to one SVG unit of the slice borders.</summary>
    public float SliceScale { get; init; } = 1;

    /// <summary>Whether nothing shows through anywhere, as far as is known from having drawn it.</summary>
    internal bool IsSolid => Art is { IsDrawnOpaque: true, Slice: null } && Tint.A >= 1 && Blend == Blend.Normal;

    /// <summary>
    /// Whether the sprite hides all of its rectangle: an opaque picture without slices, at full tint and normal blend, that
    /// is stretched over the rectangle or covers it. The node's and its parents' alpha are not counted here.
    /// </summary>
    public bool IsOpaque => Art is { IsMissing: false, Slice: null, IsOpaque: true } && Tint.A >= 1 && Blend == Blend.Normal
        && Fit != SpriteFit.Contain;

    private bool IsSliced => Art?.Slice is not null && Fit == SpriteFit.Stretch;

    // Two sprites of the same picture stretched to the same size paint the same pixels, so a row that a list hands on
    // takes the bitmap that another row let go rather than painting its borders again.
    private BakedImage Sliced => _sliced ??= new BakedImage(PaintSliced, SharedAs);

    /// <summary>
    /// Names a picture that the sprite is given now and then, such as the closed eyes of a face that blinks: it is painted
    /// with the sprite's own at each size at which the sprite comes to rest, so that the frame that changes to it paints nothing.
    /// </summary>
    public void AlsoShows(string key)
    {
        var art = Art.Get(key);
        if (!(_alternates ??= []).Contains(art))
        {
            _alternates.Add(art);
        }
    }

    /// <summary>At the picture's own size on the board, where 128 SVG units are one cell.</summary>
    public static Sprite World(string key, float scale = 1)
    {
        var size = Art.Get(key).Size * scale / Art.UnitsPerCell;
        return new Sprite(key, size.X, size.Y) { SliceScale = scale / Art.UnitsPerCell };
    }

    /// <summary>In a square, keeping the picture's shape.</summary>
    public static Sprite Icon(string? key, float side) => new(key, side, side) { Fit = SpriteFit.Contain };

    protected internal sealed override Rect Describe(in DrawContext context, ref HashCode look)
    {
        // A picture on the move may be laid a share of a pixel from where it is, and is drawn again exactly there once it
        // comes to rest.
        look.Add(HashCode.Combine(Art, Fit, FlipX, FlipY, context.IsMoving && _sampled.WasSnapped));
        if (IsSliced)
        {
            return Sliced.Describe(context, context.Rect, ref look);
        }

        _motion.Observe(context, ref look);
        return Art is null ? default : LitBounds(context, Art, Fitted(context.Rect, Art.Size));
    }

    /// <summary>
    /// A picture that turns on the spot, such as rays, is laid at the nearest of a set of angles while it turns: a frame that
    /// turns it by less than brings it to another of them lays the same pixels, and is not drawn again.
    /// </summary>
    private protected override Matrix3x2 LaidAs(in DrawContext context)
    {
        if (!context.IsMoving || context.IsUpright || IsSliced || Blend == Blend.Additive || Art is not { } art
            || _sampled.Turned is not { } image)
        {
            return context.Matrix;
        }

        var matrix = FlipX || FlipY
            ? Matrix3x2.CreateScale(new Vector2(FlipX ? -1 : 1, FlipY ? -1 : 1), context.Rect.Center) * context.Matrix
            : context.Matrix;
        var local = Fitted(context.Rect, art.Size);
        var toWindow = new Matrix3x2(local.Width / image.Width, 0, 0, -local.Height / image.Height, local.Left, local.Top) * matrix;
        return _sampled.WouldTurn(ref toWindow) ? toWindow : context.Matrix;
    }

    /// <summary>
    /// The window pixels that the picture can change: its box, and for a turned one no more than the circle that its light
    /// reaches, with room for the smoothing of its edge; within those, no more than where its ink lies, with a little room
    /// for where its edges are rounded to and for the bitmap that stands in while it moves.
    /// </summary>
    private Rect LitBounds(in DrawContext context, Art art, in Rect rect)
    {
        const float InkRoom = 2;
        var box = rect.Transform(context.Matrix);
        var lit = box;
        if (context.Matrix is not { M12: 0, M21: 0 } && art.Reach is { } reach)
        {
            const float Smoothing = 3;
            var pixels = rect.Size * context.PixelScale;
            var radius = Math.Max(pixels.X * reach.X, pixels.Y * reach.Y) + Smoothing;
            var (min, max) = (Vector2.Max(box.Min, box.Center - new Vector2(radius)), Vector2.Min(box.Max, box.Center + new Vector2(radius)));
            lit = min.X < max.X && min.Y < max.Y ? new Rect(min, max - min) : box;
        }

        if (art.Ink is not { } ink)
        {
            return lit;
        }

        // The shares run across and down from the bitmap's top left corner, which is the rectangle's top left unless the sprite
        // is mirrored.
        var (left, right) = FlipX ? (1 - ink.Right, 1 - ink.X) : (ink.X, ink.Right);
        var (high, low) = FlipY ? (1 - ink.Top, 1 - ink.Y) : (ink.Y, ink.Top);
        var inked = new Rect(
            rect.Left + (left * rect.Width), rect.Top - (low * rect.Height), (right - left) * rect.Width, (low - high) * rect.Height);
        var near = inked.Transform(context.Matrix).Inflate(InkRoom);
        var (from, to) = (Vector2.Max(lit.Min, near.Min), Vector2.Min(lit.Max, near.Max));
        return from.X < to.X && from.Y < to.Y ? new Rect(from, to - from) : lit;
    }

    internal override void KeepInUse(bool isShown)
    {
        if (_shown is not var (art, width, height) || (!isShown && width * height > Art.SmallRaster))
        {
            return;
        }

        art.Find(width, height);
        if (isShown)
        {
            return;
        }

        // Hidden, a small picture keeps the sizes that it rests at by turns, and its alternates theirs, as far as it has them,
        // so that a figure that breathes and blinks comes back as it was.
        var (narrow, low, extra) = _restingSizes is var (resting, w, h) && resting == art ? (w, h, 1) : (width, height, 0);
        for (var x = narrow; x <= narrow + extra; x++)
        {
            for (var y = low; y <= low + extra; y++)
            {
                art.Find(x, y);
                foreach (var other in _alternates ?? NoAlternates)
                {
                    other.Find(x, y);
                }
            }
        }
    }

    protected internal sealed override void Draw(in DrawContext context)
    {
        _shown = null;
        if (Art is not { IsMissing: false } art)
        {
            return;
        }

        var flip = new Vector2(FlipX ? -1 : 1, FlipY ? -1 : 1);
        var flipped = FlipX || FlipY ? context with { Matrix = Matrix3x2.CreateScale(flip, context.Rect.Center) * context.Matrix } : context;
        if (IsSliced)
        {
            Sliced.Draw(flipped, this, context.Rect);
        }
        else
        {
            DrawWhole(flipped, art, Fitted(context.Rect, art.Size));
        }
    }

    protected override void OnDisable()
    {
        _shown = null;
        _sliced?.Invalidate();
        _sampled.Release();
    }

    private Rect Fitted(Rect box, Vector2 natural)
    {
        var ratio = box.Size / natural;
        return Fit == SpriteFit.Stretch
            ? box
            : Rect.Around(box.Center, natural * (Fit == SpriteFit.Contain ? Math.Min(ratio.X, ratio.Y) : Math.Max(ratio.X, ratio.Y)));
    }

    private void DrawWhole(in DrawContext context, Art art, in Rect rect)
    {
        if (rect.Width <= 0 || rect.Height <= 0 || !context.IsOnScreen(rect))
        {
            return;
        }

        var pixels = rect.Size * context.PixelScale;
        var snaps = context.IsUpright && _motion.MaySnap;

        // Rounding both edges, not the size, is what lets tiles meet without a seam.
        var onScreen = rect.Transform(context.Matrix);
        var corner = Vector2.Round(onScreen.Min + new Vector2(0.01f));
        var whole = snaps ? Vector2.Round(onScreen.Max + new Vector2(0.01f)) - corner : Vector2.Round(pixels);
        var (width, height) = (Math.Max(1, (int)whole.X), Math.Max(1, (int)whole.Y));
        var exact = _motion.HasSettled && Renderer.HasTimeToRasterise
            ? RestingRaster(art, width, height, context.IsUpright ? pixels : Vector2.Zero)
            : art.Find(width, height);

        // A picture that rests with no bitmap at all, as a large one freed while another screen hid it, would have one painted
        // for a blurred stand-in: it is painted at its own size instead, with its alternates, for about as long.
        if (exact is null && _motion.HasSettled && art.Rasters == 0)
        {
            PaintAt(art, width, height, includesOwn: true);
            exact = art.Find(width, height);
        }

        // A size that the frame had no time for is still made in a later one, even if the sprite has moved on by then: a
        // size that it rested at comes back.
        if (_motion.HasSettled && exact is null)
        {
            _putOff ??= (width, height);
        }
        else if (_putOff is { } rest && Renderer.HasTimeToRasterise)
        {
            RestingRaster(art, rest.Width, rest.Height, context.IsUpright ? pixels : Vector2.Zero);
            _putOff = null;
        }

        // A sprite that rests without its own bitmap asks for another frame, in which it may be made; one that is on the move
        // is drawn again anyway as soon as it moves on or stops, and asking for frames in between would undo what holding a
        // creeping sprite at its last place saves.
        if ((exact is null && _motion.KeepsSize) || _putOff is not null)
        {
            _motion.Touch();
        }

        if (_putOff is not null)
        {
            Renderer.NotePutOff();
        }

        _shown = exact is null ? null : (art, width, height);

        if (snaps && exact is not null && exact.Width == width && exact.Height == height)
        {
            context.Blit(exact, corner, context.LookOf(this));
        }
        else
        {
            context.DrawImage(
                exact ?? Near(art, pixels),
                rect,
                context.LookOf(this),
                isFleeting: Blend == Blend.Additive,
                mayRound: _motion.ResizesQuickly,
                _sampled);
        }
    }

    /// <summary>
    /// The bitmap of the size that the sprite rests at. Where its edges are rounded to whole pixels, that is one of two widths
    /// and two heights, by where it stands between pixels: a small picture gets all four at once, so that a figure that bobs
    /// by fractions of a pixel, such as one that breathes, paints nothing new as it comes to rest at one after another.
    /// </summary>
    /// <param name="pixels">The size in pixels before rounding, or zero where it is not rounded by its edges.</param>
    private Bitmap RestingRaster(Art art, int width, int height, Vector2 pixels)
    {
        var made = art.RasterOf(width, height);
        if (pixels != Vector2.Zero && width * height <= Art.SmallRaster)
        {
            var (narrow, low) = (Math.Max(1, (int)MathF.Floor(pixels.X)), Math.Max(1, (int)MathF.Floor(pixels.Y)));
            if (_restingSizes != (art, narrow, low))
            {
                _restingSizes = (art, narrow, low);
                for (var w = narrow; w <= narrow + 1; w++)
                {
                    for (var h = low; h <= low + 1; h++)
                    {
                        PaintAt(art, w, h, includesOwn: true);
                    }
                }
            }
        }
        else if (_restingSizes != (art, width, height))
        {
            _restingSizes = (art, width, height);
            PaintAt(art, width, height, includesOwn: false);
        }

        return made;
    }

    private void PaintAt(Art art, int width, int height, bool includesOwn)
    {
        if (includesOwn)
        {
            art.RasterOf(width, height);
        }

        foreach (var other in _alternates ?? NoAlternates)
        {
            if (IsAlternate(other, art))
            {
                other.RasterOf(width, height);
            }
        }
    }

    /// <summary>The bitmap that stands in while the sprite moves; the alternates get theirs with the sprite's own.</summary>
    private Bitmap Near(Art art, Vector2 pixels)
    {
        var painted = art.Painted;
        var near = art.RasterNear(pixels);
        if (art.Painted != painted)
        {
            foreach (var other in _alternates ?? NoAlternates)
            {
                if (IsAlternate(other, art))
                {
                    other.RasterNear(pixels);
                }
            }
        }

        return near;
    }

    // An alternate fills the same rectangle only where it is stretched to it or has the same shape.
    private bool IsAlternate(Art other, Art art) =>
        other != art && !other.IsMissing && (Fit == SpriteFit.Stretch || other.Size == art.Size);

    /// <summary>What a sliced bitmap depends on besides its size and scale; the scale of the borders is boxed only once.</summary>
    private (object? Source, object? Variant) SharedAs() => (Art, SliceScale == 1 ? null : _sliceVariant ??= SliceScale);

    private void PaintSliced(SKCanvas canvas)
    {
        var (art, rect, borders) = (Art!, Rect, Art!.Slice!.Value);

        // A rectangle too small for the borders shrinks them evenly, so round corners stay round.
        var room = rect.Size / Vector2.Max(borders.Total * SliceScale, new Vector2(1e-4f));
        var pixelsPerUnit = new Vector2(canvas.TotalMatrix.ScaleX, canvas.TotalMatrix.ScaleY);
        var scale = pixelsPerUnit * SliceScale * Math.Min(1, Math.Min(room.X, room.Y));
        var image = art.RasterOf(Math.Max(3, (int)MathF.Round(art.Size.X * scale.X)), Math.Max(3, (int)MathF.Round(art.Size.Y * scale.Y)));
        var (left, top) = (Math.Min(image.Width - 1, (int)(borders.Left * scale.X)), Math.Min(image.Height - 1, (int)(borders.Top * scale.Y)));
        var right = Math.Max(left + 1, image.Width - (int)(borders.Right * scale.X));
        var bottom = Math.Max(top + 1, image.Height - (int)(borders.Bottom * scale.Y));
        var target = Vector2.Round(rect.Size * pixelsPerUnit);
        canvas.ResetMatrix();
        canvas.DrawImageNinePatch(image.Image, new SKRectI(left, top, right, bottom), new SKRect(0, 0, target.X, target.Y), SKFilterMode.Linear);
    }
}
