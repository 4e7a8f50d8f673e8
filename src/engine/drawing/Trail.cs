using SkiaSharp;

namespace Kelbrine.Engine;

/// <summary>A tapering ribbon along the way that the node has come.</summary>
/// <param name="color">Of the whole ribbon.</param>
/// <param name="width">At the head, in the node's units.</param>
/// <param name="seconds">How long a point of the way stays.</param>
public sealed class Trail(Rgba color, float width, float seconds) : Drawable
{
    private static readonly SKPathBuilder Outline = new();

    private readonly List<(Vector2 Point, double Time)> _way = [];

    public bool IsEmitting { get; set; } = true;

    public void Clear() => _way.Clear();

    protected override void OnDisable() => Clear();

    protected override void OnLateUpdate()
    {
        while (_way.Count > 0 && Time.Now - _way[0].Time > seconds)
        {
            _way.RemoveAt(0);
        }

        if (IsEmitting && WorldPosition is var head && (_way.Count == 0 || _way[^1].Point != head))
        {
            _way.Add((head, Time.Now));
        }
    }

    protected internal override Rect Describe(in DrawContext context, ref HashCode look)
    {
        look.Add(Renderer.Frame);
        return Reach(context);
    }

    // The window pixels that the ribbon may cover.
    private Rect Reach(in DrawContext context)
    {
        var (bounds, size) = (Rect.Empty, new Vector2(width * MathF.Abs(WorldScale.Y)));
        foreach (var (point, _) in _way)
        {
            bounds = bounds.Union(Rect.Around(point, size));
        }

        return bounds.Transform(context.View);
    }

    protected internal override void Draw(in DrawContext context)
    {
        if (_way.Count < 2)
        {
            return;
        }

        // One outline, up one side and down the other: separate strokes would leave gaps on the outside of every bend.
        Outline.MoveTo(EdgeAt(0, 1));
        for (var i = 1; i < _way.Count; i++)
        {
            Outline.LineTo(EdgeAt(i, 1));
        }

        for (var i = _way.Count - 1; i >= 0; i--)
        {
            Outline.LineTo(EdgeAt(i, -1));
        }

        var canvas = context.CanvasWithin(Reach(context));
        canvas.SetMatrix(context.View.ToSkia());
        BuiltPaths.DrawAndClear(canvas, Outline, context.Paint(color * Tint));
    }

    private SKPoint EdgeAt(int index, int side)
    {
        var along = Maths.NormalizeOrZero(_way[Math.Min(index + 1, _way.Count - 1)].Point - _way[Math.Max(index - 1, 0)].Point);
        var youth = index == 0 ? 0 : Maths.Clamp01(1 - (float)(Time.Now - _way[index].Time) / seconds);
        var reach = side * youth * width * MathF.Abs(WorldScale.Y) / 2;
        return (_way[index].Point + new Vector2(-along.Y, along.X) * reach).ToSkia();
    }
}
