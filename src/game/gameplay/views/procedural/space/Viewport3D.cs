using SkiaSharp;

namespace Kelbrine.Gameplay.Procedural;

/// <summary>Paints the procedural effects below it as flat triangles, far ones first, as its camera sees them.</summary>
public sealed class Viewport3D : Drawable
{
    private const float NearPlane = 0.1f;

    /// <summary>Half the node's height is this many units wide one unit from the camera.</summary>
    private const float HalfFieldOfView = 0.5f;

    private readonly List<(float Depth, int First)> _triangles = [];
    private readonly List<(SKPoint Point, SKColor Color)> _corners = [];

    public Viewport3D() => MainCamera = Add(new Object3D("Camera") { LocalPosition3D = new Vector3(0, 0, -10) });

    public Object3D MainCamera { get; }

    /// <summary>
    /// Where a point of the space appears in the node's own rectangle, and how long one unit there looks; nothing when
    /// the point is behind the camera.
    /// </summary>
    public (Vector2 Point, float UnitLength)? Locate(Vector3 world)
    {
        Matrix4x4.Invert(MainCamera.LocalToWorld, out var toCamera);
        var seen = Vector3.Transform(world, toCamera);
        var unit = Rect.Height / 2 / HalfFieldOfView / seen.Z;
        return seen.Z > NearPlane ? (Rect.Center + new Vector2(seen.X, seen.Y) * unit, unit) : null;
    }

    protected override Rect Describe(in DrawContext context, ref HashCode look)
    {
        look.Add(Time.Frame);
        return context.Rect.Transform(context.Matrix);
    }

    protected override void Draw(in DrawContext context)
    {
        _triangles.Clear();
        _corners.Clear();
        Matrix4x4.Invert(MainCamera.LocalToWorld, out var toCamera);
        foreach (var effect in this.FindAll<ProceduralEffect>())
        {
            if (effect is { IsLive: true, LastDraw: { } draw } && draw.Bounds.Transformed(toCamera).Max.Z > NearPlane)
            {
                Project(draw, toCamera, context.Rect);
            }
        }

        _triangles.Sort(static (a, b) => b.Depth.CompareTo(a.Depth));
        var corners = _triangles.SelectMany(triangle => _corners.GetRange(triangle.First, 3)).ToList();
        var canvas = context.UseLocalSpace();
        canvas.Save();
        canvas.ClipRect(context.Rect.ToSkia());
        canvas.DrawVertices(
            SKVertexMode.Triangles, [.. corners.Select(corner => corner.Point)], [.. corners.Select(corner => corner.Color)], context.Paint(Tint));
        canvas.Restore();
    }

    private void Project(in ProceduralDraw draw, in Matrix4x4 toCamera, Rect area)
    {
        for (var first = 0; first + 2 < draw.VertexCount; first += 3)
        {
            var (nearest, start) = (float.MaxValue, _corners.Count);
            for (var index = first; index < first + 3; index++)
            {
                var vertex = draw.Material.Shade(draw.Block, index, MainCamera);
                var seen = Vector3.Transform(vertex.Position, toCamera);
                nearest = Math.Min(nearest, seen.Z);
                _corners.Add(((area.Center + new Vector2(seen.X, seen.Y) / seen.Z * area.Height / 2 / HalfFieldOfView).ToSkia(), vertex.Color.ToSkia()));
            }

            if (nearest > NearPlane)
            {
                _triangles.Add((nearest, start));
            }
        }
    }
}
