using System.Runtime.InteropServices;
using SkiaSharp;

namespace Kelbrine.Engine;

/// <summary>
/// The picture of a branch that <see cref="Node.DrawsAsPicture"/>, drawn into pixels of its own: each frame in which the
/// branch moves whole and looks as before copies it in one piece, in place of drawing each thing in it again.
/// </summary>
/// <param name="owner">The node at the root of the branch.</param>
internal sealed unsafe class KeptPicture(Node owner)
{
    private const int Slack = 32;

    // Premultiplied pixels of full alpha, whatever their colour, are those from here up.
    private const uint Opaque = 0xFF000000;

    // The pixels that pictures let go are kept for others, up to this many: a list that is shown again, or another list,
    // takes them without making new ones, and freeing them, which costs the library a little memory, never falls in a
    // frame at rest.
    private const int MostSpare = 16;
    private static readonly List<Pixels> Spare = [];

    private Pixels? _pixels;

    public Node Owner => owner;

    /// <summary>Where the branch's origin was in the last frame that drew it, in window pixels, and which frame that was.</summary>
    public Vector2 LastOrigin { get; set; }

    public int LastFrame { get; set; } = int.MinValue;

    /// <summary>How the branch looked in the last frame that it moved fast in, and the last frame in which that changed.</summary>
    public int LastLook { get; set; }

    public int ChangedFrame { get; set; } = int.MinValue;

    /// <summary>
    /// What each item of the branch told of its look, from the branch's origin, in the last frame that described them, or
    /// took that over from the frame before.
    /// </summary>
    public DescribedItem[] Described { get; private set; } = [];

    public int DescribedCount { get; private set; }

    /// <summary>Which frame that was, and the <see cref="Renderer.LookEpoch"/> then.</summary>
    public int DescribedFrame { get; set; } = int.MinValue;

    public int DescribedEpoch { get; set; }

    /// <summary>A hash of the items' looks, to tell whether they have stood still since the frame before.</summary>
    public int DescribedLook { get; set; }

    /// <summary>
    /// Whether the next frame may take the items' looks over as they were, should nothing that they hang on have changed:
    /// not after they have been drawn, which may change what they tell, nor before they have looked the same twice running,
    /// which what the bitmaps are made at waits for.
    /// </summary>
    public bool IsDescriptionKept { get; set; }

    /// <summary>The last frame that drew the branch from the picture.</summary>
    public int LastUsed { get; set; }

    /// <summary>What the pixels show: a hash of everything drawn in them, and where, from the branch's origin.</summary>
    public int Look { get; private set; }

    public bool IsDrawn { get; private set; }

    /// <summary>The size of what was drawn, within the pixels held.</summary>
    public int DrawnWidth { get; private set; }

    public int DrawnHeight { get; private set; }

    public int Width => _pixels?.Width ?? 0;

    public int Height => _pixels?.Height ?? 0;

    public Bitmap? Image => _pixels?.Image;

    public SKCanvas? Canvas => _pixels?.Canvas;

    /// <summary>
    /// For each row of the pixels, from which column up to which the pixels are opaque, side by side: copied as they are,
    /// where the rest of the row is laid over what is behind it. An empty run starts and ends at once.
    /// </summary>
    public int* Runs => _pixels is { } pixels ? pixels.Runs : null;

    public BlitTarget Target => _pixels is { } pixels ? new(pixels.Start, pixels.Width, pixels.Height, pixels.Surface) : default;

    /// <summary>
    /// A band of the picture whose pixels are all opaque, such as the middle of a row's panel between its rounded corners:
    /// what lies under it in the window need not be drawn.
    /// </summary>
    public SKRectI Solid { get; private set; }

    /// <summary>Starts a new description of the branch's items, of this many.</summary>
    public void BeginDescription(int count)
    {
        if (Described.Length < count)
        {
            Described = new DescribedItem[Math.Max(count, Described.Length * 2)];
        }

        DescribedCount = count;
    }

    /// <summary>
    /// Readies clear pixels of at least this size: those already held where they are large enough, as a recycled row of a
    /// list shows rows of a few sizes in turn, or spare ones.
    /// </summary>
    public void Clear(int width, int height)
    {
        if (_pixels is null || width > _pixels.Width || height > _pixels.Height)
        {
            Release();
            _pixels = TakeSpare(width, height) ?? new Pixels((width + Slack - 1) / Slack * Slack, (height + Slack - 1) / Slack * Slack);
        }

        FastBlitter.FinishReading((nint)_pixels.Start);
        _pixels.Clear();
        IsDrawn = false;
    }

    /// <summary>Takes in that the pixels now show this look, drawn over this size from their top left corner.</summary>
    public void Drawn(int look, int width, int height)
    {
        (Look, IsDrawn, DrawnWidth, DrawnHeight) = (look, true, width, height);
        Image!.Repainted();
        _pixels!.IsInkKnown = true;
        Solid = FindSolid();
    }

    /// <summary>Lets the pixels go, for another picture to take; the next frame that needs them takes some again.</summary>
    public void Release()
    {
        if (_pixels is null)
        {
            return;
        }

        FastBlitter.FinishReading((nint)_pixels.Start);
        Spare.Add(_pixels);
        if (Spare.Count > MostSpare)
        {
            Spare[0].Dispose();
            Spare.RemoveAt(0);
        }

        (_pixels, IsDrawn, Solid) = (null, false, SKRectI.Empty);
    }

    private static Pixels? TakeSpare(int width, int height)
    {
        for (var i = Spare.Count - 1; i >= 0; i--)
        {
            if (Spare[i] is { } spare && spare.Width >= width && spare.Height >= height)
            {
                Spare.RemoveAt(i);
                return spare;
            }
        }

        return null;
    }

    /// <summary>
    /// Finds, for each row of what was drawn, the run of opaque pixels around its middle, and from those the band: the
    /// middle row's run, up and down while the rows' runs hold all of it.
    /// </summary>
    private SKRectI FindSolid()
    {
        var runs = _pixels!.Runs;
        var center = DrawnWidth / 2;
        for (var y = 0; y < _pixels.Height; y++)
        {
            var (left, right) = (0, 0);
            if (y < DrawnHeight && center < DrawnWidth)
            {
                var row = Row(y, 0, DrawnWidth);
                if (row[center] >= Opaque)
                {
                    left = row[..center].LastIndexOfAnyInRange(0u, Opaque - 1) + 1;
                    right = row[center..].IndexOfAnyInRange(0u, Opaque - 1) is var end and >= 0 ? center + end : DrawnWidth;
                }
            }

            (runs[2 * y], runs[(2 * y) + 1]) = (left, right);
        }

        var middle = DrawnHeight / 2;
        if (DrawnHeight == 0 || runs[2 * middle] == runs[(2 * middle) + 1])
        {
            return SKRectI.Empty;
        }

        var (solidLeft, solidRight) = (runs[2 * middle], runs[(2 * middle) + 1]);
        var (top, bottom) = (middle, middle + 1);
        while (top > 0 && runs[2 * (top - 1)] <= solidLeft && runs[(2 * (top - 1)) + 1] >= solidRight)
        {
            top--;
        }

        while (bottom < DrawnHeight && runs[2 * bottom] <= solidLeft && runs[(2 * bottom) + 1] >= solidRight)
        {
            bottom++;
        }

        return new SKRectI(solidLeft, top, solidRight, bottom);
    }

    private ReadOnlySpan<uint> Row(int y, int from, int to) => new(_pixels!.Start + ((nint)y * _pixels.Width) + from, to - from);

    /// <summary>Pixels in memory of their own, with a canvas for what the library draws on them.</summary>
    private sealed class Pixels : IDisposable
    {
        public Pixels(int width, int height)
        {
            (Width, Height) = (width, height);
            Start = (uint*)NativeMemory.AllocZeroed((nuint)width * (nuint)height, sizeof(uint));
            Runs = (int*)NativeMemory.AllocZeroed((nuint)height * 2, sizeof(int));
            var info = new SKImageInfo(width, height, SKImageInfo.PlatformColorType, SKAlphaType.Premul);
            Surface = SKSurface.Create(info, (nint)Start, width * sizeof(uint));
            Canvas = Surface.Canvas;
            Image = new Bitmap(SKImage.FromPixels(info, (nint)Start, width * sizeof(uint)));
        }

        public uint* Start { get; }

        public int* Runs { get; }

        public int Width { get; }

        public int Height { get; }

        public SKSurface Surface { get; }

        public SKCanvas Canvas { get; }

        public Bitmap Image { get; }

        /// <summary>
        /// Whether nothing lies outside what the image last found inked: true while the pixels are as they were made, clear,
        /// or as a finished drawing left them, and false from the start of a drawing until it is taken in.
        /// </summary>
        public bool IsInkKnown { get; set; } = true;

        /// <summary>Clears the pixels, only where ink may lie.</summary>
        public void Clear()
        {
            var ink = IsInkKnown ? Image.Content : SKRectI.Create(Width, Height);
            for (var y = ink.Top; y < ink.Bottom; y++)
            {
                new Span<uint>(Start + ((nint)y * Width) + ink.Left, ink.Width).Clear();
            }

            IsInkKnown = false;
        }

        public void Dispose()
        {
            Image.Dispose();
            Surface.Dispose();
            NativeMemory.Free(Start);
            NativeMemory.Free(Runs);
        }
    }
}

/// <summary>
/// How an item of a branch drawn as one picture was described: what it was given and what it told. While it is given the
/// same and its own settings stand, it tells the same again.
/// </summary>
internal record struct DescribedItem(
    Drawable Node, int Version, bool IsMoving, Matrix3x2 Place, Rect Rect, float Alpha, int Scope, int Look, Rect Reach);
