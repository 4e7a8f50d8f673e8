/*
 * Bends a mesh's triangles with its bones and keeps the result, in world space, until something
 * changes. Describe must come before Draw: it hashes the mesh and the bones' matrices, and a new
 * hash makes Repose rebuild the vertices and bounds through Skin. Draw then only sets the view and
 * hands each batch to its material.
 */
using SkiaSharp;

namespace Kelbrine.Engine;

/// <summary>Draws a <see cref="SkinnedMesh"/> wherever its bones are; the node's own place does not move it.</summary>
public sealed class SkinnedMeshRenderer : Drawable
{
    private readonly List<SKVertices> _posed = [];
    /// <summary>
    /// Null equals no hash, so the first Describe builds a pose even without a mesh.
    /// </summary>
    private int? _pose;
    private Rect _worldBounds;

    public SkinnedMesh? Mesh { get; set; }

    /// <summary>One for each sub-mesh.</summary>
    public required IReadOnlyList<MeshMaterial> Materials { get; init; }

    /// <summary>One for each bind pose.</summary>
    public required IReadOnlyList<Node> Bones { get; init; }

    public Node? RootBone { get; init; }

    /// <summary>Where a vertex of the mesh is in the world, with the bones as they stand now.</summary>
    public Vector2 Skin(in SkinVertex vertex)
    {
        var point = Vector2.Zero;
        foreach (var (bone, weight) in vertex.Weights)
        {
            // The bind pose takes the point into the bone's resting space, and ToWorld takes it to
            // where the bone is now. Results of (0, 0) at weight 0.25 and (4, 0) at 0.75 blend to
            // (3, 0).
            point += weight * Bones[bone].ToWorld(Vector2.Transform(vertex.Position, Mesh!.BindPoses[bone]));
        }

        return point;
    }

    protected internal override Rect Describe(in DrawContext context, ref HashCode look)
    {
        var pose = HashCode.Combine(Mesh, Mesh?.BindPoses);
        for (var i = 0; i < Bones.Count; i++)
        {
            pose = HashCode.Combine(pose, Bones[i].WorldMatrix);
        }

        if (pose != _pose)
        {
            Repose();
            _pose = pose;
        }

        look.Add(pose);
        return _worldBounds.Transform(context.View);
    }

    protected internal override void Draw(in DrawContext context)
    {
        // The vertices already hold world positions, so adding this node's own matrix would move
        // them twice.
        context.Canvas.SetMatrix(context.View.ToSkia());
        for (var i = 0; i < _posed.Count; i++)
        {
            Materials[i].Draw(context, _posed[i], Tint);
        }
    }

    protected override void OnDestroy() => ReleasePose();

    private void Repose()
    {
        ReleasePose();
        var (min, max) = (new Vector2(float.MaxValue), new Vector2(float.MinValue));
        foreach (var (vertices, triangles) in Mesh?.SubMeshes ?? [])
        {
            var points = vertices.Select(vertex => Skin(vertex)).ToList();
            (min, max) = (points.Aggregate(min, Vector2.Min), points.Aggregate(max, Vector2.Max));
            _posed.Add(SKVertices.CreateCopy(
                SKVertexMode.Triangles,
                [.. points.Select(point => point.ToSkia())],
                [.. vertices.Select(vertex => vertex.Uv.ToSkia())],
                null,
                [.. triangles]));
        }

        // Without vertices, min is still float.MaxValue and max float.MinValue, so the bounds
        // become empty.
        _worldBounds = min.X <= max.X ? Rect.Between(min, max) : Rect.Empty;
    }

    private void ReleasePose()
    {
        // Each holds native memory, so it is disposed before the list lets go of it.
        _posed.ForEach(vertices => vertices.Dispose());
        _posed.Clear();
    }
}
