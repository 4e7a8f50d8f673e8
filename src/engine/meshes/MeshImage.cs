using SkiaSharp;

namespace Kelbrine.Engine;

/// <summary>A corner of a <see cref="MeshImage"/>, in the node's space.</summary>
/// <param name="Position">Where it is.</param>
/// <param name="Uv0">X and Y are its place in the picture; Z is the number of the <see cref="Blend"/>.</param>
/// <param name="Uv1">X and Y are its place in the overlay.</param>
public readonly record struct UIVertex(Vector2 Position, Vector4 Uv0, Vector4 Uv1 = default);

/// <summary>A component that rewrites the triangles of its <see cref="MeshImage"/> each time that they are built.</summary>
public interface IMeshModifier
{
    void ModifyMesh(List<UIVertex> triangles);
}

/// <summary>A picture in the node's rectangle, drawn as triangles that the node's mesh modifiers may rewrite.</summary>
public sealed class MeshImage(MeshMaterial material) : Drawable
{
    private static readonly Vector2[] Quad =
        [Anchor.BottomLeft, Anchor.TopLeft, Anchor.TopRight, Anchor.TopRight, Anchor.BottomRight, Anchor.BottomLeft];

    private readonly List<UIVertex> _vertices = [];
    private SKVertices? _picture;
    private SKVertices? _overlay;
    private Rect? _builtFor;

    /// <summary>A second picture, laid over the first by the second texture coordinates.</summary>
    public MeshMaterial? Overlay { get; init; }

    /// <summary>Has the triangles built again before the next drawing.</summary>
    public void SetVerticesDirty() => _builtFor = null;

    protected internal override Rect Describe(in DrawContext context, ref HashCode look)
    {
        if (_builtFor != context.Rect)
        {
            Rebuild(context.Rect);
        }

        look.Add(_picture);
        return context.Rect.Transform(context.Matrix);
    }

    protected internal override void Draw(in DrawContext context)
    {
        var blend = _vertices is [{ Uv0.Z: not 0 and var number }, ..] ? (Blend)(int)number : context.Blend;
        context.UseLocalSpace();
        material.Draw(context with { Blend = blend }, _picture!, Tint);
        Overlay?.Draw(context, _overlay!, Tint);
    }

    protected override void OnDestroy() => ReleaseTriangles();

    private void Rebuild(Rect rect)
    {
        _vertices.Clear();
        _vertices.AddRange(Quad.Select(corner => new UIVertex(rect.PointAt(corner), new Vector4(corner, 0, 0))));
        foreach (var modifier in Components.Where(component => component.IsLive).OfType<IMeshModifier>())
        {
            modifier.ModifyMesh(_vertices);
        }

        ReleaseTriangles();
        (_picture, _overlay, _builtFor) = (Triangles(vertex => vertex.Uv0), Triangles(vertex => vertex.Uv1), rect);
    }

    private SKVertices Triangles(Func<UIVertex, Vector4> uv) => SKVertices.CreateCopy(
        SKVertexMode.Triangles,
        [.. _vertices.Select(vertex => vertex.Position.ToSkia())],
        [.. _vertices.Select(vertex => uv(vertex).AsVector2().ToSkia())],
        null);

    private void ReleaseTriangles()
    {
        _picture?.Dispose();
        _overlay?.Dispose();
    }
}
