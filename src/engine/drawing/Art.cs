using System.Globalization;
using System.Runtime.InteropServices;
using System.Xml;
using SkiaSharp;
using Svg.Skia;

namespace Kelbrine.Engine;

/// <summary>One SVG under content/art, named by its path without the ending, and the bitmaps made from it.</summary>
public sealed class Art
{
    /// <summary>How many SVG units of board art make one cell.</summary>
    public const float UnitsPerCell = 128;

    /// <summary>
    /// Of pixels: larger bitmaps are freed once they have gone unused for a while, smaller ones, which a screen shown again
    /// wants at once, only after a much longer while.
    /// </summary>
    internal const int SmallRaster = 160 * 160;

    // The pixels of all the small bitmaps together.
    private static long _smallPixels;

    // A small picture may be shown at a few sizes in each of several places, each with the sizes that its edges round to.
    private const int MostRasters = 24;
    private const int LargestSide = 4096;

    private static readonly Dictionary<string, Art> Loaded = [];

    private readonly List<Raster> _rasters = [];

    // The width and height of each of the rasters, in the same order.
    private readonly List<long> _sizes = [];
    private readonly string _path;
    private SKPicture? _picture;
    private bool _isRead;
    private bool? _isOpaque;
    private bool _wasOpaque;
    private Vector2? _reach;
    private (bool IsKnown, Rect? Shares) _ink;

    private Art(string key)
    {
        Key = key;
        _path = Content.PathOf(PathOf(key));
        IsMissing = !File.Exists(_path);
        if (IsMissing)
        {
            Log.Error($"There is no picture \"{key}\".");
            return;
        }

        // Only the root is read here: a game that draws nothing never pays for parsing the rest.
        using var reader = XmlReader.Create(_path);
        reader.MoveToContent();
        Size = Numbers(reader.GetAttribute("viewBox")) is [_, _, var width, var height]
            ? new Vector2(width, height)
            : throw new InvalidDataException($"The picture \"{key}\" has no viewBox.");
        Slice = Numbers(reader.GetAttribute("data-slice")) is [var left, var top, var right, var bottom]
            ? new Insets(left, top, right, bottom)
            : null;
        IsRound = reader.GetAttribute("data-round") == "true";
        Turns = int.TryParse(reader.GetAttribute("data-turns"), CultureInfo.InvariantCulture, out var turns) && turns > 1 ? turns : 1;
    }

    /// <summary>The keys that were asked for and have no file.</summary>
    public static IEnumerable<string> MissingKeys => Loaded.Values.Where(art => art.IsMissing).Select(art => art.Key);

    public string Key { get; }

    public Vector2 Size { get; } = new(UnitsPerCell);

    /// <summary>The borders that keep their size when the picture is stretched, from the root's data-slice attribute.</summary>
    public Insets? Slice { get; }

    /// <summary>
    /// Whether the picture is the same at every angle around its middle, from the root's data-round attribute. Such a
    /// picture is drawn from the colours along one radius, which is far quicker for a large glow or shockwave.
    /// </summary>
    public bool IsRound { get; }

    /// <summary>
    /// Into how many equal turns a whole turn falls that each bring the picture back onto itself, from the root's
    /// data-turns attribute: 5 for a five-pointed star. A spinning particle of it needs that many times fewer turned copies.
    /// </summary>
    public int Turns { get; } = 1;

    /// <summary>A missing picture is reported once and draws nothing.</summary>
    public bool IsMissing { get; }

    /// <summary>
    /// Whether the picture hides all of its box, with no pixel that lets through what is behind it. It is learnt once, from
    /// a small bitmap of its own, so that it is known before the picture is first drawn and also where nothing is drawn.
    /// </summary>
    public bool IsOpaque => _isOpaque ??= !IsMissing && Probe();

    /// <summary>
    /// How many bytes the small bitmaps may hold together before those of pictures gone unused for the shorter while are freed
    /// too, as the large ones are: about those of a few screens, where the screens left a while ago, such as the boards of the
    /// ranks passed through on the way to another, would otherwise keep theirs for the longer while.
    /// </summary>
    internal static long SmallKeptBytes { get; set; } = 8L << 20;

    /// <summary>How many bytes of pixels the small bitmaps hold now.</summary>
    internal static long SmallBytesNow => _smallPixels * sizeof(uint);

    /// <summary>How many bitmaps of the picture are kept now.</summary>
    internal int Rasters => _rasters.Count;

    /// <summary>How many bitmaps have been made of the picture, which tells whether a look-up has made one.</summary>
    internal int Painted { get; private set; }

    // Whether the bitmap that the window draws now is opaque, kept when the last bitmap is freed: a screen that rests under a
    // picture that covers it draws nothing, so nothing uses that picture's bitmap, and freeing it must not uncover, and so
    // draw again, all that lies under it.
    internal bool IsDrawnOpaque => _rasters.Count > 0 ? _rasters[0].Image.IsOpaque : _wasOpaque;

    /// <summary>
    /// How far the picture's light reaches from the middle of its box, as shares of its width and of its height, once a
    /// bitmap of it has been made; null before. A turned picture whose light lies in a circle, such as rays, then changes
    /// only the pixels within that circle, and not the corners of its turned box.
    /// </summary>
    internal Vector2? Reach
    {
        get
        {
            if (_reach is null && _rasters.Count > 0 && _rasters[0].Image is { Pixels: not 0 } image)
            {
                _reach = new Vector2(image.Radius / image.Width, image.Radius / image.Height);
            }

            return _reach;
        }
    }

    /// <summary>
    /// Where the picture's ink lies in its box, as shares of its width and of its height from its top left corner, with a
    /// pixel of its first bitmap around it for the smoothing of its edge, once a bitmap of it has been made; null before,
    /// and for a picture inked to its edges or not at all. A part of a figure drawn on a canvas of the whole figure changes
    /// only the pixels there.
    /// </summary>
    internal Rect? Ink
    {
        get
        {
            if (!_ink.IsKnown && _rasters.Count > 0 && _rasters[0].Image is { Pixels: not 0 } image)
            {
                var (reach, size) = (FastBlitter.Reach(image), new Vector2(image.Width, image.Height));
                var isWhole = reach.Left == 0 && reach.Top == 0 && reach.Right == image.Width && reach.Bottom == image.Height;
                _ink = (true, image.Content.IsEmpty || isWhole
                    ? null
                    : new Rect(new Vector2(reach.Left, reach.Top) / size, new Vector2(reach.Width, reach.Height) / size));
            }

            return _ink.Shares;
        }
    }

    public static Art Get(string key) => Loaded.TryGetValue(key, out var art) ? art : Loaded[key] = new Art(key);

    public static bool Exists(string key) => Content.Exists(PathOf(key));

    /// <summary>Draws the vectors into a rectangle of a canvas whose Y points down.</summary>
    public void Paint(SKCanvas canvas, SKRect target)
    {
        if (IsMissing || Read() is not { } picture)
        {
            return;
        }

        canvas.Save();
        canvas.Translate(target.Left, target.Top);
        canvas.Scale(target.Width / picture.CullRect.Width, target.Height / picture.CullRect.Height);
        canvas.DrawPicture(picture);
        canvas.Restore();
    }

    /// <summary>Draws into a rectangle of a node's space, for things that never stand still and whose size is loose.</summary>
    public void Draw(in DrawContext context, in Rect local, in ImageLook look)
    {
        if (!IsMissing && context.IsOnScreen(local))
        {
            context.DrawImage(RasterNear(Vector2.Abs(local.Size) * context.PixelScale), local, look, isFleeting: true, mayRound: true);
        }
    }

    /// <summary>
    /// Reads the file now, while a stall does not show, rather than in the first frame that draws the picture: reading a
    /// detailed picture takes a few milliseconds, making a bitmap of it afterwards a small part of that. It also makes room
    /// for the bitmaps of a stand-in size and the four sizes that the picture's edges round to at rest, so that the frame
    /// that first paints them only allocates their own objects. Where nobody sees the frames, the file waits until
    /// something draws it.
    /// </summary>
    public void Prepare()
    {
        const int Sizes = 8;
        if (Host.ShowsFrames)
        {
            Read();
            _rasters.EnsureCapacity(Sizes);
            _sizes.EnsureCapacity(Sizes);
        }
    }

    /// <summary>
    /// Reads the file and makes a bitmap for about this many pixels, as a list does for the pictures of rows not yet in
    /// view: the first frame that draws one of them then has a bitmap to stretch until a sharper one has time to be made.
    /// </summary>
    public void Prepare(Vector2 pixels)
    {
        if (!IsMissing && Host.ShowsFrames && Read() is not null)
        {
            RasterNear(Vector2.Max(pixels, Vector2.One));
        }
    }

    /// <summary>A bitmap of exactly this size, which stays valid until the end of the frame.</summary>
    public Bitmap RasterOf(int width, int height) => Find(width, height) ?? Rasterise(width, height);

    /// <summary>
    /// Frees up to <paramref name="most"/> of the bitmaps that have not been drawn since the given frames: the large ones
    /// since <paramref name="unusedSince"/>, the small ones since <paramref name="smallUnusedSince"/>, or also since
    /// <paramref name="unusedSince"/> while they hold more than <see cref="SmallKeptBytes"/>.
    /// </summary>
    /// <returns>Whether none is left.</returns>
    internal static bool Trim(int unusedSince, int smallUnusedSince, int most = int.MaxValue)
    {
        // It runs a little in each of several frames, so it makes neither the dictionary's view of its values nor a comparer
        // of rasters.
        foreach (var (_, art) in Loaded)
        {
            for (var i = art._rasters.Count - 1; i >= 0; i--)
            {
                var raster = art._rasters[i];
                var isOverdue = raster.IsLarge || SmallBytesNow > SmallKeptBytes ? raster.LastUse < unusedSince : raster.LastUse < smallUnusedSince;
                if (isOverdue)
                {
                    if (most-- == 0)
                    {
                        return false;
                    }

                    art.DropAt(i);
                }
            }
        }

        return true;
    }

    internal Bitmap? Find(int width, int height)
    {
        // The sizes lie side by side, so that a sprite that asks for its size in every frame reads one run of memory.
        var at = CollectionsMarshal.AsSpan(_sizes).IndexOf(SizeOf(width, height));
        return at < 0 ? null : CollectionsMarshal.AsSpan(_rasters)[at].UseAsIs();
    }

    /// <summary>The smallest bitmap that is sharp enough; a new one is rounded up, so a growing sprite needs few.</summary>
    internal Bitmap RasterNear(Vector2 pixels)
    {
        const float Tolerance = 0.75f;
        const float LongestNewSide = 1024;
        var longest = Math.Max(Size.X, Size.Y);
        var side = Math.Clamp(Math.Max(pixels.X / Size.X, pixels.Y / Size.Y) * longest, 1, LongestNewSide);
        var enough = Vector2.Min(pixels, Size * side / longest) * Tolerance;
        var rasters = CollectionsMarshal.AsSpan(_rasters);
        var best = -1;
        for (var i = 0; i < rasters.Length; i++)
        {
            if (rasters[i].Width >= enough.X && rasters[i].Height >= enough.Y && (best < 0 || rasters[i].Width < rasters[best].Width))
            {
                best = i;
            }
        }

        var size = Size / longest * Math.Max(64, BitOperations.RoundUpToPowerOf2((uint)side));
        return best >= 0 ? rasters[best].Use() : Rasterise((int)MathF.Ceiling(size.X), (int)MathF.Ceiling(size.Y), isStandIn: true);
    }

    private static string PathOf(string key) => $"art/{key}.svg";

    /// <summary>
    /// Parses the file once, and keeps only what it draws. The parsed document is many times the size of the picture and
    /// is never needed again, so keeping it would hold every picture ever drawn in full for the rest of the game.
    /// </summary>
    private SKPicture? Read()
    {
        if (!_isRead)
        {
            _isRead = true;
            using var document = SKSvg.CreateFromFile(_path);
            if (document.Picture is { } parsed)
            {
                using var recorder = new SKPictureRecorder();
                recorder.BeginRecording(parsed.CullRect).DrawPicture(parsed);
                _picture = recorder.EndRecording();
            }
        }

        return _picture;
    }

    // Painted onto the whole of a small bitmap, the box maps onto whole pixels, so a picture that fills it leaves none of
    // them partly clear; a few pixels still catch a hole or a rounded corner.
    private bool Probe()
    {
        const int Side = 16;
        using var surface = SKSurface.Create(new SKImageInfo(Side, Side, SKColorType.Rgba8888, SKAlphaType.Premul));
        surface.Canvas.Clear(SKColors.Transparent);
        Paint(surface.Canvas, new SKRect(0, 0, Side, Side));
        using var pixels = surface.PeekPixels();
        return pixels.ComputeIsOpaque();
    }

    private static float[] Numbers(string? text) =>
        [.. (text ?? "").Split([' ', ','], StringSplitOptions.RemoveEmptyEntries).Select(n => float.Parse(n, CultureInfo.InvariantCulture))];

    private Bitmap Rasterise(int width, int height, bool isStandIn = false)
    {
        if (!isStandIn)
        {
            DropStandInsFor(width, height);
        }

        if (_rasters.Count >= MostRasters)
        {
            var oldest = 0;
            for (var i = 1; i < _rasters.Count; i++)
            {
                oldest = _rasters[i].LastUse < _rasters[oldest].LastUse ? i : oldest;
            }

            if (_rasters[oldest].LastUse < Renderer.Frame)
            {
                DropAt(oldest);
            }
        }

        // The picture and its size go to the painting as they are, not caught in a closure, so a new size allocates only
        // the bitmap's own object.
        var (w, h) = (Math.Clamp(width, 1, LargestSide), Math.Clamp(height, 1, LargestSide));
        var image = Renderer.Rasterise(
            w, h, (Art: this, Width: w, Height: h), static (canvas, art) => art.Art.Paint(canvas, new SKRect(0, 0, art.Width, art.Height)), IsRound, Turns);
        var raster = new Raster(image, width, height) { IsStandIn = isStandIn };
        _rasters.Add(raster);
        _sizes.Add(SizeOf(width, height));
        _smallPixels += raster.IsLarge ? 0 : (long)width * height;
        Painted++;
        return CollectionsMarshal.AsSpan(_rasters)[^1].Use();
    }

    /// <summary>
    /// Frees the large bitmaps, made only to be stretched while a sprite grew or moved, that a new one of this size, to be
    /// shown as it is, takes the place of: those no more than twice as wide and high. Being smaller, the new one is the one
    /// that such a sprite is stretched from from now on, at every size but the largest few that the old one served, so the
    /// old one would only hold its pixels, as the backdrop of a screen that pops in would keep those of the sizes that it
    /// grew through. A bitmap that has been shown at its own size, or that this frame draws, stays.
    /// </summary>
    private void DropStandInsFor(int width, int height)
    {
        for (var i = _rasters.Count - 1; i >= 0; i--)
        {
            if (_rasters[i] is { IsStandIn: true, IsLarge: true } raster && raster.LastUse < Renderer.Frame
                && width <= raster.Width && height <= raster.Height && 2 * width > raster.Width && 2 * height > raster.Height)
            {
                DropAt(i);
            }
        }
    }

    private static long SizeOf(int width, int height) => ((long)width << 32) | (uint)height;

    private void DropAt(int index)
    {
        var raster = _rasters[index];
        _rasters.RemoveAt(index);
        _sizes.RemoveAt(index);
        _wasOpaque = _rasters.Count == 0 && raster.Image.IsOpaque;
        _smallPixels -= raster.IsLarge ? 0 : (long)raster.Width * raster.Height;
        raster.Image.Dispose();
    }

    // Kept by value in the list, so that a new size makes no object for it.
    private record struct Raster(Bitmap Image, int Width, int Height)
    {
        public int LastUse { get; private set; }

        public readonly bool IsLarge => Width * Height > SmallRaster;

        /// <summary>Whether it was made only to be stretched, and has never been drawn at its own size.</summary>
        public bool IsStandIn { get; set; }

        public Bitmap Use()
        {
            LastUse = Renderer.Frame;
            return Image;
        }

        public Bitmap UseAsIs()
        {
            IsStandIn = false;
            return Use();
        }
    }
}
