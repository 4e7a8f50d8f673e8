using SkiaSharp;

namespace Kelbrine.Engine;

/// <summary>What a <see cref="Drawable"/> draws with.</summary>
/// <param name="Canvas">Call <see cref="UseLocalSpace"/> before drawing on it directly.</param>
/// <param name="Matrix">From the node's space to window pixels.</param>
/// <param name="View">From the world to window pixels.</param>
/// <param name="Rect">The node's rectangle in its own space.</param>
/// <param name="Alpha">The product of the alphas down to the node.</param>
/// <param name="Blend">The node's blend, unless it serves as a hole.</param>
public readonly record struct DrawContext(SKCanvas Canvas, Matrix3x2 Matrix, Matrix3x2 View, Rect Rect, float Alpha, Blend Blend)
{
    private static readonly SKSamplingOptions Smooth = new(SKFilterMode.Linear);
    private static readonly SKSamplingOptions Exact = new(SKFilterMode.Nearest);
    private readonly SKCanvas _canvas = Canvas;

    /// <summary>
    /// The window's canvas, with whatever the blitter still has to draw on it drawn: reading it does that work, so read it
    /// only to draw.
    /// </summary>
    public SKCanvas Canvas
    {
        get
        {
            FastBlitter.Finish();
            return _canvas;
        }

        init => _canvas = value;
    }

    /// <summary>
    /// Whether the node creeps and is drawn where it was last drawn, as it has not yet moved far enough from there to show.
    /// </summary>
    public bool IsHeld { get; init; }

    /// <summary>Whether the node has moved since the last frame; one that has come to rest is drawn exactly where it is.</summary>
    public bool IsMoving { get; init; }

    /// <summary>Pixels per unit of the node's space, along its own two axes.</summary>
    public Vector2 PixelScale => ScaleOf(Matrix);

    /// <summary>How many pixels a unit spans along each axis of a matrix to the window.</summary>
    internal static Vector2 ScaleOf(in Matrix3x2 matrix) =>
        new(new Vector2(matrix.M11, matrix.M12).Length(), new Vector2(matrix.M21, matrix.M22).Length());

    /// <summary>Neither turned nor mirrored.</summary>
    public bool IsUpright => Matrix is { M12: 0, M21: 0, M11: > 0, M22: < 0 };

    /// <summary>Lets the canvas take the node's own coordinates, with Y up.</summary>
    public SKCanvas UseLocalSpace()
    {
        Canvas.SetMatrix(Matrix.ToSkia());
        return Canvas;
    }

    /// <summary>
    /// Lets the canvas take the node's own coordinates, with Y up, for drawing that stays within these window pixels: only
    /// what the blitter still has to draw there is drawn first.
    /// </summary>
    /// <param name="window">The drawing's bounds in the window, as the node describes them.</param>
    internal SKCanvas UseLocalSpaceWithin(in Rect window)
    {
        var canvas = CanvasWithin(window);
        canvas.SetMatrix(Matrix.ToSkia());
        return canvas;
    }

    /// <summary>
    /// The window's canvas, for drawing that stays within these window pixels, with what the blitter still has to draw
    /// there drawn.
    /// </summary>
    /// <param name="window">The drawing's bounds in the window, as the node describes them.</param>
    internal SKCanvas CanvasWithin(in Rect window)
    {
        FastBlitter.FinishWithin(window);
        return _canvas;
    }

    /// <summary>The shared paint for shapes, set to fill with a colour, or to stroke when given a width.</summary>
    public SKPaint Paint(Rgba color, float strokeWidth = 0) => Paints.ForShape(color.WithAlpha(color.A * Alpha), Blend, strokeWidth);

    /// <summary>The node's colour settings, with the alpha that it inherits.</summary>
    public ImageLook LookOf(Drawable node) => new(node.Tint.WithAlpha(node.Tint.A * Alpha), Blend, node.Flash, node.IsGreyed);

    public bool IsOnScreen(in Rect local) => local.Transform(Matrix).Overlaps(new Rect(Vector2.Zero, Screen.WindowSize));

    /// <summary>Stretches an image over a rectangle of the node's space.</summary>
    /// <param name="image">What to draw.</param>
    /// <param name="local">Where.</param>
    /// <param name="look">Its colours.</param>
    /// <param name="isFleeting">Marks what moves too fast, or is too soft, for rough sampling to be seen.</param>
    /// <param name="mayRound">
    /// Marks what changes size too fast for its edges being rounded to whole pixels to be seen, or whose size is drawn at
    /// random, so that a large fleeting one may be rounded to a few pixels.
    /// </param>
    public void DrawImage(Bitmap image, in Rect local, in ImageLook look, bool isFleeting = false, bool mayRound = false) =>
        DrawImage(image, local, look, isFleeting, mayRound, keeps: null);

    /// <inheritdoc cref="DrawImage(Bitmap, in Rect, in ImageLook, bool, bool)"/>
    /// <param name="keeps">Where what it samples is kept while it is drawn again at the same place.</param>
    internal void DrawImage(Bitmap image, in Rect local, in ImageLook look, bool isFleeting, bool mayRound, SampledCopy? keeps)
    {
        var toWindow = new Matrix3x2(local.Width / image.Width, 0, 0, -local.Height / image.Height, local.Left, local.Top) * Matrix;
        if (!FastBlitter.TryDrawRound(image, toWindow, look)
            && !FastBlitter.TryDraw(image, toWindow, look, isSmooth: !isFleeting, mayRound, keeps, maySnap: IsMoving))
        {
            Canvas.SetMatrix(toWindow.ToSkia());
            Canvas.DrawImage(image.Image, 0, 0, Smooth, Paints.ForImage(look));
        }
    }

    /// <summary>Copies an image pixel for pixel, which is both the sharpest and by far the fastest way.</summary>
    public void Blit(Bitmap image, Vector2 topLeftPixel, in ImageLook look)
    {
        var corner = Vector2.Round(topLeftPixel);
        if (!FastBlitter.TryDraw(image, Matrix3x2.CreateTranslation(corner), look, isSmooth: false))
        {
            Canvas.ResetMatrix();
            Canvas.DrawImage(image.Image, corner.X, corner.Y, Exact, Paints.ForImage(look));
        }
    }
}

/// <summary>Conversions to the drawing library's types.</summary>
public static class SkiaConversions
{
    public static SKMatrix ToSkia(this Matrix3x2 m) => new(m.M11, m.M21, m.M31, m.M12, m.M22, m.M32, 0, 0, 1);

    public static SKRect ToSkia(this Rect rect) => new(rect.Left, rect.Bottom, rect.Right, rect.Top);

    public static SKPoint ToSkia(this Vector2 point) => new(point.X, point.Y);
}
