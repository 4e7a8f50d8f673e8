using SkiaSharp;

namespace Kelbrine.Engine;

/// <summary>A filled rectangle with optional round corners, a vertical gradient and an outline.</summary>
public class Box(Rgba color, float cornerRadius = 0) : Drawable
{
    private (Rgba Top, Rgba Bottom, Rect Rect) _shadedFor;
    private SKShader? _gradient;

    public Rgba Color { get; set; } = color;

    /// <summary>When set, the colour blends into this one towards the bottom.</summary>
    public Rgba? BottomColor { get; set; }

    /// <summary>Half the shorter side or more gives a pill or a circle.</summary>
    public float CornerRadius { get; set; } = cornerRadius;

    public Rgba OutlineColor { get; set; }

    public float OutlineWidth { get; set; }

    protected internal override Rect Describe(in DrawContext context, ref HashCode look)
    {
        look.Add(HashCode.Combine(Color, BottomColor, CornerRadius, OutlineColor, OutlineWidth));
        return context.Rect.Inflate(OutlineWidth).Transform(context.Matrix);
    }

    protected internal override void Draw(in DrawContext context)
    {
        var matrix = context.Matrix;
        if (BottomColor is null && OutlineWidth <= 0 && CornerRadius <= 0 && matrix is { M12: 0, M21: 0 }
            && Color * Tint is var color
            && FastBlitter.TryFillBox(context.Rect.Transform(matrix), color.WithAlpha(color.A * context.Alpha), context.Blend))
        {
            return;
        }

        var (canvas, rect) = (context.UseLocalSpaceWithin(context.Rect.Inflate(OutlineWidth).Transform(matrix)), context.Rect);
        var radius = Math.Min(CornerRadius, Math.Min(rect.Width, rect.Height) / 2);
        var paint = context.Paint(BottomColor is null ? Color * Tint : Rgba.White);
        if (BottomColor is { } bottom)
        {
            paint.Shader = Gradient(Color * Tint, bottom * Tint, rect);
        }

        canvas.DrawRoundRect(rect.ToSkia(), radius, radius, paint);
        if (OutlineWidth > 0)
        {
            canvas.DrawRoundRect(rect.ToSkia(), radius, radius, context.Paint(OutlineColor * Tint, OutlineWidth));
        }
    }

    private SKShader Gradient(Rgba top, Rgba bottom, Rect rect)
    {
        if (_gradient is null || _shadedFor != (top, bottom, rect))
        {
            _gradient?.Dispose();
            _shadedFor = (top, bottom, rect);
            _gradient = SKShader.CreateLinearGradient(
                new SKPoint(0, rect.Top), new SKPoint(0, rect.Bottom), [top.ToSkia(), bottom.ToSkia()], SKShaderTileMode.Clamp);
        }

        return _gradient;
    }
}

/// <summary>Part of the ellipse that fits the node's rectangle: a ring when it has a thickness, else a pie.</summary>
public class Arc(Rgba color, float thickness = 0) : Drawable
{
    public Rgba Color { get; set; } = color;

    public float Thickness { get; set; } = thickness;

    public float StartAngle { get; set; } = 90;

    /// <summary>Negative sweeps clockwise.</summary>
    public float Sweep { get; set; } = -360;

    protected internal override Rect Describe(in DrawContext context, ref HashCode look)
    {
        look.Add(HashCode.Combine(Color, Thickness, StartAngle, Sweep));
        return context.Rect.Transform(context.Matrix);
    }

    protected internal override void Draw(in DrawContext context)
    {
        if (!TryFillRing(context))
        {
            context.UseLocalSpace().DrawArc(
                context.Rect.Inflate(-Thickness / 2).ToSkia(), StartAngle, Sweep, Thickness <= 0, context.Paint(Color * Tint, Thickness));
        }
    }

    /// <summary>A whole ring that stays round on screen, such as a shockwave that crosses the board, is filled directly.</summary>
    private bool TryFillRing(in DrawContext context)
    {
        var (matrix, rect) = (context.Matrix, context.Rect);
        var (across, up) = (new Vector2(matrix.M11, matrix.M12), new Vector2(matrix.M21, matrix.M22));
        var scale = across.Length();
        var isRound = rect.Width == rect.Height && MathF.Abs(up.Length() - scale) < scale * 1e-3f
            && MathF.Abs(Vector2.Dot(across, up)) < scale * scale * 1e-3f;
        if (!isRound || Thickness <= 0 || MathF.Abs(Sweep) < 360)
        {
            return false;
        }

        var color = Color * Tint;
        var outer = rect.Width / 2 * scale;
        return FastBlitter.TryFillRing(
            Vector2.Transform(rect.Center, matrix), outer, Math.Max(0, outer - (Thickness * scale)), color.WithAlpha(color.A * context.Alpha), context.Blend);
    }
}

/// <summary>Any vector drawing that rarely changes, kept as a bitmap.</summary>
public sealed class Painting : Drawable
{
    private readonly BakedImage _image;

    /// <param name="paint">Draws inside the node's rectangle, in its own units with Y up.</param>
    public Painting(Action<SKCanvas> paint) => _image = new BakedImage(canvas =>
    {
        canvas.Scale(1, -1);
        paint(canvas);
    });

    public void Repaint() => _image.Invalidate();

    protected internal override Rect Describe(in DrawContext context, ref HashCode look) => _image.Describe(context, context.Rect, ref look);

    protected internal override void Draw(in DrawContext context) => _image.Draw(context, this, context.Rect);

    protected override void OnDisable() => _image.Invalidate();
}

/// <summary>A sheet of colour with holes in it.</summary>
public class Dim(Rgba color) : Box(color)
{
    /// <summary>
    /// Each cuts out its own shape, where it stands in the tree and as strongly as its alpha. Make them not
    /// <see cref="Node.Visible"/>, or they are drawn in the usual way as well.
    /// </summary>
    public List<Drawable> Holes { get; } = [];

    protected internal override Rect Describe(in DrawContext context, ref HashCode look)
    {
        foreach (var hole in Holes)
        {
            look.Add(hole.IsLive);
            hole.DescribeFully(ContextOf(hole, context), ref look);
        }

        return base.Describe(context, ref look);
    }

    protected internal override void Draw(in DrawContext context)
    {
        if (Holes.Count == 0)
        {
            base.Draw(context);
            return;
        }

        FastBlitter.Clip = null;
        context.Canvas.SaveLayer();
        base.Draw(context);
        foreach (var hole in Holes)
        {
            if (hole.IsLive)
            {
                hole.Draw(ContextOf(hole, context));
            }
        }

        context.Canvas.Restore();
    }

    private static DrawContext ContextOf(Drawable hole, in DrawContext dim) =>
        dim with { Matrix = hole.WorldMatrix * dim.View, Rect = hole.Rect, Alpha = hole.Alpha, Blend = Blend.Erase };
}
