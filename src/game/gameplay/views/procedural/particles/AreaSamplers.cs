namespace Kelbrine.Gameplay.Procedural;

/// <summary>A place on a surface. The normal is not of unit length.</summary>
public readonly record struct Point(Vector3 Position, Vector3 Normal);

/// <summary>Draws points from pieces of a surface, each piece as often as its weight says.</summary>
public abstract class AreaSampler
{
    private float[] _areas = [];

    public float TotalArea => _areas.Length == 0 ? 0 : _areas[^1];

    public Point SamplePoint() => SamplePiece(BinarySearchAreas(0, _areas.Length, Rng.Range(0, TotalArea)));

    /// <summary>The first piece whose running sum reaches the area.</summary>
    public int BinarySearchAreas(int pos, int count, float area)
    {
        while (count > 1)
        {
            var half = count / 2;
            (pos, count) = area > _areas[pos + half] ? (pos + half + 1, count - half - 1) : (pos, half);
        }

        return Math.Min(pos + (pos < _areas.Length && _areas[pos] < area ? 1 : 0), _areas.Length - 1);
    }

    protected void ComputeAreas(IEnumerable<float> weights)
    {
        var sum = 0f;
        _areas = [.. weights.Select(weight => sum += weight)];
    }

    protected abstract Point SamplePiece(int index);
}

/// <summary>Spreads points over a mesh by area. Where it has vertex colours, their red makes them denser.</summary>
public sealed class MeshSampler : AreaSampler
{
    private readonly Mesh _mesh;

    public MeshSampler(Mesh mesh)
    {
        _mesh = mesh;
        ComputeAreas(Enumerable.Range(0, mesh.Triangles.Length / 3).Select(WeightOf));
    }

    protected override Point SamplePiece(int index)
    {
        var (along, reach) = (Rng.Value, MathF.Sqrt(Rng.Value));
        return new Point(Blend(Corners(_mesh.Vertices, index)), Blend(Corners(_mesh.Normals, index)));

        Vector3 Blend((Vector3 A, Vector3 B, Vector3 C) corners) =>
            corners.A * (1 - reach) + corners.B * (1 - along) * reach + corners.C * along * reach;
    }

    private (T A, T B, T C) Corners<T>(T[] values, int triangle) =>
        (values[_mesh.Triangles[3 * triangle]], values[_mesh.Triangles[3 * triangle + 1]], values[_mesh.Triangles[3 * triangle + 2]]);

    private float WeightOf(int triangle)
    {
        var (a, b, c) = Corners(_mesh.Vertices, triangle);
        var area = Vector3.Cross(b - a, c - a).Length() / 2;
        return _mesh.Colors.Length == _mesh.Vertices.Length && Corners(_mesh.Colors, triangle) is var colors
            ? area * (colors.A.R + colors.B.R + colors.C.R) / 3
            : area;
    }
}

/// <summary>Spreads points around the segments of a tree, by their length and their density in the chosen layers.</summary>
public sealed class BranchSampler : AreaSampler
{
    private const float ShortestVector = 1e-5f;

    private readonly IReadOnlyList<Branch> _branches;
    private readonly float _baseRadius;

    public BranchSampler(IReadOnlyList<Branch> branches, IReadOnlyList<Vector4> densities, Vector4 layers, float baseRadius)
    {
        (_branches, _baseRadius) = (branches, baseRadius);
        ComputeAreas(branches.Zip(densities, (branch, density) => branch.Dir.Length() * Vector4.Dot(density, layers)));
        HasData = TotalArea > 0 && densities.Count == branches.Count;
    }

    public bool HasData { get; }

    protected override Point SamplePiece(int index)
    {
        var (branch, along) = (_branches[index], Rng.Value);
        var side1 = Unit(Vector3.Cross(branch.Dir, Vector3.UnitY));
        var side2 = Unit(Vector3.Cross(side1, branch.Dir));
        var normal = side1 * Rng.Range(-1f, 1f) + side2 * Rng.Range(-1f, 1f);
        var radius = float.Lerp(branch.Parent < 0 ? _baseRadius : _branches[branch.Parent].Radius, branch.Radius, along);
        return new Point(branch.Pos + branch.Dir * along + radius * normal, normal);
    }

    private static Vector3 Unit(Vector3 vector) => vector.Length() > ShortestVector ? Vector3.Normalize(vector) : Vector3.Zero;
}
