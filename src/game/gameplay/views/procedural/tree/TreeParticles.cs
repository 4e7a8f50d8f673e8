/*
 * Spreads particles over a tree's branches and shapes the bark that covers them. TreeParticles
 * turns its chosen layer into a weight vector and samples the sibling TreeBranches into points,
 * which the block keeps; PrepareFrame later reads them back to decide how many to draw.
 * BarkMaterial works apart from that, computing each vertex from its index and the block's branch
 * list alone.
 */
namespace Kelbrine.Gameplay.Procedural;

/// <summary>Which of a tree's four densities its particles follow.</summary>
public enum ParticleLayer
{
    Layer1 = 1,
    Layer2 = 2,
    Layer3 = 3,
    Layer4 = 4,
}

/// <summary>Leaves or blossoms around the <see cref="TreeBranches"/> of the same object.</summary>
public sealed class TreeParticles : ProceduralParticles
{
    public ParticleLayer ParticleLayer { get; set; } = ParticleLayer.Layer1;

    private TreeBranches? Tree => Node.Get<TreeBranches>();

    protected override void Generate(PropertyBlock block)
    {
        base.Generate(block);
        // Layer3 becomes (0, 0, 1, 0), so one density counts; an undefined value weighs nothing.
        var layers = Enum.IsDefined(ParticleLayer) ? Vector4.Zero.WithElement((int)ParticleLayer - 1, 1) : Vector4.Zero;
        var sampler = Tree is { } tree ? new BranchSampler(tree.Branches, tree.Densities, layers, tree.BaseRadius) : null;
        UploadPoints(block, sampler is { HasData: true } ? sampler : null);
    }

    /// <summary>
    /// With a minimum of 0.25, a factor of 0.5 and 200 points, 0.625 * 200 = 125 are drawn.
    /// </summary>
    protected override (int VertexCount, Bounds Bounds)? PrepareFrame(PropertyBlock block) =>
        Tree is { } tree && block.Get<Point[]>(PropertyBlock.Points) is { Length: var count }
            ? InOwnSpace(block, tree.LodEnabled ? (int)(float.Lerp(tree.LodMinParticles, 1, tree.LodFactor) * count) : count, tree.LocalBounds)
            : null;
}

/// <summary>Builds a tube around each segment of a tree, lit from the top left.</summary>
public sealed class BarkMaterial(Rgba dark, Rgba light) : IProceduralMaterial
{
    private static readonly Vector3 Sun = Vector3.Normalize(new Vector3(-1, 0.6f, -0.6f));
    private static readonly (int Around, int Along)[] Corners = [(0, 0), (1, 0), (0, 1), (0, 1), (1, 0), (1, 1)];

    public ShadedVertex Shade(PropertyBlock block, int vertexIndex, Object3D camera)
    {
        var (branches, sides) = (block.Get<Branch[]>(PropertyBlock.Branches)!, block.Get<int>(PropertyBlock.BaseSegments));
        // With five sides, vertex 32 is corner 2 of face 5, which is the first side of branch 1.
        var (face, corner) = Math.DivRem(vertexIndex, Corners.Length);
        var (branch, (around, along)) = (branches[face / sides], Corners[corner]);
        // Starting at the parent's radius makes consecutive tubes meet without a step.
        var radius = along == 1 ? branch.Radius : branch.Parent < 0 ? block.Get<float>(PropertyBlock.BaseRadius) : branches[branch.Parent].Radius;
        var axis = Vector3.Normalize(branch.Dir);
        // The second reference axis keeps the cross product from vanishing on branches that run
        // nearly along Z.
        var side = Vector3.Normalize(Vector3.Cross(axis, MathF.Abs(axis.Z) < 0.9f ? Vector3.UnitZ : Vector3.UnitX));
        var normal = Vector3.Transform(side, Quaternion.CreateFromAxisAngle(axis, float.Tau * (face % sides + around) / sides));
        return new ShadedVertex(
            Vector3.Transform(branch.Pos + branch.Dir * along + normal * radius, block.Get<Matrix4x4>(PropertyBlock.WorldMatrix)),
            Rgba.Lerp(dark, light, Vector3.Dot(normal, Sun) / 2 + 0.5f));
    }
}
