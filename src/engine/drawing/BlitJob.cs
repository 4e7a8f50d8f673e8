using SkiaSharp;

namespace Kelbrine.Engine;

/// <summary>What a <see cref="BlitJob"/> does with what it reads.</summary>
internal enum BlitKind
{
    /// <summary>Copies pixels at whole-pixel offsets.</summary>
    Copy,

    /// <summary>Copies a turned copy, whose rows may be read past their end.</summary>
    CopyPadded,

    /// <summary>Samples a scaled or turned image.</summary>
    Sample,

    /// <summary>Fills the band between two circles with one colour.</summary>
    Ring,

    /// <summary>Lays a round picture from its colours by distance from the middle.</summary>
    Round,

    /// <summary>Lays one colour over a rectangle, as the library fills a box.</summary>
    Fill,
}

/// <summary>
/// One stretch of drawing that <see cref="FastBlitter"/> keeps until the pixels are needed, within <see cref="Area"/>: what
/// it reads from and how, by its kind. The width of a copy's source is its stride, and that of a round picture the number
/// of its colours.
/// </summary>
internal struct BlitJob(BlitKind what, SKRectI area, int shading)
{
    public BlitKind What = what;
    public SKRectI Area = area;

    /// <summary>Which of the frame's shadings colours it.</summary>
    public int Shading = shading;
    public nint Source;
    public int Width;
    public int Height;
    public bool IsOpaque;
    public bool IsSmooth;
    public int ShiftX;
    public int ShiftY;
    public SKRectI Content;
    public Matrix3x2 ToImage;

    /// <summary>
    /// The column from which a sampled row counts its steps: the same for every part of one picture, so that what it looks
    /// like does not depend on how the parts of the window that changed cut it.
    /// </summary>
    public int OriginX;
    public float Radius;
    public Vector2 Center;
    public float Outer;
    public float Inner;
    public uint Color;

    /// <summary>Where a round picture's colours start among the frame's.</summary>
    public int Colors;

    /// <summary>
    /// For a copy, where known: for each row of the source, from which column up to which its pixels are opaque, as two
    /// numbers side by side. Those are copied as they are, and the rest of the row laid over what is behind it.
    /// </summary>
    public nint Runs;

    /// <summary>
    /// For an opaque copy that lies under the pictures still to be copied in the frame: for each window row, the columns
    /// from which and up to which their opaque runs will cover it, which it leaves out.
    /// </summary>
    public nint Covered;
}

/// <summary>
/// Pixels to draw into, in rows of <see cref="Stride"/>, and the surface that holds them where a surface does: once that is
/// disposed, the pixels may be freed.
/// </summary>
internal readonly unsafe struct BlitTarget(uint* pixels, int stride, int height, SKSurface? surface = null)
{
    public readonly uint* Pixels = pixels;
    public readonly int Stride = stride;
    public readonly int Height = height;
    public readonly SKSurface? Surface = surface;

    /// <summary>Whether the surface that held the pixels has been disposed.</summary>
    public bool IsGone => Surface is { Handle: 0 };
}
