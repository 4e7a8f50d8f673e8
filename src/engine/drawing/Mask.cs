using SkiaSharp;

namespace Kelbrine.Engine;

/// <summary>Clips its descendants, and any node that names it in <see cref="Node.MaskedBy"/>, to its rectangle or path.</summary>
public class Mask : Node
{
    private static readonly SKRoundRect Rounded = new();

    /// <summary>In the mask's own space, with Y up. Without one the shape is the rectangle.</summary>
    public SKPath? Path { get; set; }

    public float CornerRadius { get; set; }

    /// <summary>Shows what lies outside the shape instead.</summary>
    public bool IsInverted { get; set; }

    /// <summary>A path that covers the given rectangles.</summary>
    public static SKPath PathOf(IEnumerable<Rect> rects)
    {
        using var builder = new SKPathBuilder();
        foreach (var rect in rects)
        {
            builder.AddRect(rect.ToSkia());
        }

        using var overlapping = builder.Detach();
        return overlapping.Simplify() ?? new SKPath(overlapping);
    }

    internal int Look => HashCode.Combine(Path, Rect, CornerRadius, IsInverted);

    /// <summary>
    /// The shape when it is an upright rectangle of the mask's space, as a path that only shortens the window of a list is;
    /// null for a round, inverted or other shape.
    /// </summary>
    internal Rect? Box => IsInverted || CornerRadius > 0 ? null
        : Path is null ? Rect
        : Path.IsRect && Path.Bounds is var bounds ? new Rect(bounds.Left, bounds.Top, bounds.Width, bounds.Height)
        : null;

    internal bool Reveals(Vector2 localPoint) => (Path?.Contains(localPoint.X, localPoint.Y) ?? Rect.Contains(localPoint)) != IsInverted;

    internal void Apply(SKCanvas canvas)
    {
        var operation = IsInverted ? SKClipOperation.Difference : SKClipOperation.Intersect;
        if (Path is not null)
        {
            canvas.ClipPath(Path, operation, antialias: !IsBlocky(Path));
        }
        else if (CornerRadius > 0)
        {
            Rounded.SetRect(Rect.ToSkia(), CornerRadius, CornerRadius);
            canvas.ClipRoundRect(Rounded, operation, antialias: true);
        }
        else
        {
            canvas.ClipRect(Rect.ToSkia(), operation);
        }
    }

    // Smoothing a clip is slow in software, and straight edges hardly need it.
    private static bool IsBlocky(SKPath path) => path.SegmentMasks == SKPathSegmentMask.Line;
}
