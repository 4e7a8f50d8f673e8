using SkiaSharp;

namespace Kelbrine.Engine;

/// <summary>A tapering ribbon along the way that the node has come.</summary>
/// <param name="color">At the head; it fades towards the tail.</param>
/// <param name="width">At the head, in the node's units.</param>
/// <param name="seconds">How long a point of the way stays.</param>
public sealed class Trail(Rgba color, float width, float seconds) : Drawable
{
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

    protected internal override void Draw(in DrawContext context)
    {
        var headWidth = width * MathF.Abs(WorldScale.Y);
        context.Canvas.SetMatrix(context.View.ToSkia());
        for (var i = 1; i < _way.Count; i++)
        {
            var youth = Math.Max(0.01f, 1 - (float)(Time.Now - _way[i].Time) / seconds);
            var paint = context.Paint(color * Tint * Rgba.White.WithAlpha(youth), headWidth * youth);
            paint.StrokeCap = SKStrokeCap.Butt;
            context.Canvas.DrawLine(_way[i - 1].Point.ToSkia(), _way[i].Point.ToSkia(), paint);
        }
    }
}
