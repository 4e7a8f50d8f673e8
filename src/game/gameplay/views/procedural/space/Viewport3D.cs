using SkiaSharp;

namespace Kelbrine.Gameplay.Procedural;

/// <summary>
/// Paints the procedural effects below it as triangles, far ones first, as its camera sees them. The particles of an
/// effect are first all painted a little larger in a darker shade, and then themselves over that, far ones first: a cloud
/// of them, such as a flame or a crown of leaves, gets one outline round the whole shape, like the game's other pieces.
/// </summary>
public sealed class Viewport3D : Drawable
{
    private const float NearPlane = 0.1f;

    /// <summary>Half the node's height is this many units wide one unit from the camera.</summary>
    private const float HalfFieldOfView = 0.5f;

    /// <summary>How much larger a particle's outline is than the particle.</summary>
    private const float OutlineGrowth = 1.32f;

    private static readonly Rgba OutlineShade = new(0.5f, 0.46f, 0.6f);

    // Effects far ones first; in each, the outlines before the fills; then far triangles first.
    private readonly List<(float Effect, int Pass, float Depth, int First)> _triangles = [];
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

        _triangles.Sort(static (a, b) => b.Effect != a.Effect ? b.Effect.CompareTo(a.Effect)
            : a.Pass != b.Pass ? a.Pass.CompareTo(b.Pass) : b.Depth.CompareTo(a.Depth));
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
        Span<ShadedVertex> corners = stackalloc ShadedVertex[3];
        var bounds = draw.Bounds.Transformed(toCamera);
        var effect = (bounds.Min.Z + bounds.Max.Z) / 2;
        for (var first = 0; first + 2 < draw.VertexCount; first += 3)
        {
            var nearest = float.MaxValue;
            for (var index = 0; index < 3; index++)
            {
                corners[index] = draw.Material.Shade(draw.Block, first + index, MainCamera);
                nearest = Math.Min(nearest, Vector3.Transform(corners[index].Position, toCamera).Z);
            }

            if (nearest <= NearPlane)
            {
                continue;
            }

            if (corners[0].Piece is not { } piece)
            {
                _triangles.Add((effect, 1, nearest, Add(corners, toCamera, area, null)));
                continue;
            }

            // All triangles of one particle share its depth, so that none of them hides another.
            var depth = Vector3.Transform(piece, toCamera).Z;
            _triangles.Add((effect, 0, depth, Add(corners, toCamera, area, piece)));
            _triangles.Add((effect, 1, depth, Add(corners, toCamera, area, null)));
        }
    }

    /// <summary>Projects one triangle, or its outline, which is grown from the particle's middle and darker.</summary>
    private int Add(ReadOnlySpan<ShadedVertex> corners, in Matrix4x4 toCamera, Rect area, Vector3? outlineAround)
    {
        var start = _corners.Count;
        foreach (var corner in corners)
        {
            var (position, color) = outlineAround is { } middle
                ? (middle + (corner.Position - middle) * OutlineGrowth, (corner.Color * OutlineShade).WithAlpha(corner.Color.A))
                : (corner.Position, corner.Color);
            var seen = Vector3.Transform(position, toCamera);
            _corners.Add(((area.Center + new Vector2(seen.X, seen.Y) / seen.Z * area.Height / 2 / HalfFieldOfView).ToSkia(), color.ToSkia()));
        }

        return start;
    }
}
