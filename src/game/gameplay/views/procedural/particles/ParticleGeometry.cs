namespace Kelbrine.Gameplay.Procedural;

/// <summary>The shapes of procedural particles.</summary>
public enum GeometryType
{
    Triagle,
    Quad,
    Butterfly,
    Blade,
    Grass,
    Leaf,
}

/// <summary>Each shape as a list of corners around the origin, three to a triangle.</summary>
public static class ParticleGeometry
{
    /// <summary>Every shape is padded to this length, so a shader's table has one size.</summary>
    public const int MostCorners = 18;

    private const float Sixth = 1 / 6f;

    /// <summary>The triangles that a draw allows each particle. A leaf has six and is allowed four.</summary>
    public static IReadOnlyList<int> PrimitiveCount { get; } = [1, 2, 4, 6, 3, 4];

    public static List<Vector4> GetParticleGeometry(GeometryType type)
    {
        (float X, float Y)[] corners = type switch
        {
            GeometryType.Triagle => [(-0.5f, -0.5f), (0.5f, -0.5f), (0, 0.5f)],
            GeometryType.Quad => Quad(-0.5f, -0.5f, 0.5f, 0.5f),
            GeometryType.Butterfly => [.. Quad(-0.5f, -0.5f, 0, 0.5f), .. Quad(0, -0.5f, 0.5f, 0.5f)],
            GeometryType.Blade => [.. Quad(-0.5f, -0.5f, 0.5f, -Sixth), .. Quad(-0.5f, -Sixth, 0.5f, Sixth), .. Quad(-0.5f, Sixth, 0.5f, 0.5f)],
            GeometryType.Grass =>
            [
                (-0.5f, -0.5f), (0.5f, -0.5f), (-0.5f, -Sixth), (-0.5f, -Sixth), (0.5f, -0.5f), (0.5f, Sixth),
                (0.5f, Sixth), (0, 0.5f), (-0.5f, -Sixth),
            ],
            GeometryType.Leaf =>
            [
                (0, -0.5f), (0.1f, -0.25f), (-0.1f, -0.25f), (-0.1f, -0.25f), (0.1f, -0.25f), (-0.5f, 0),
                (-0.5f, 0), (0.1f, -0.25f), (0.5f, 0), .. Quad(-0.5f, 0, 0.5f, 0.25f), (-0.5f, 0.25f), (0.5f, 0.25f), (0, 0.5f),
            ],
            _ => [],
        };
        return [.. corners.Select(corner => new Vector4(corner.X, corner.Y, 0, 0))];
    }

    public static void Upload(GeometryType type, PropertyBlock block)
    {
        var corners = GetParticleGeometry(type);
        block.Set(PropertyBlock.VertexCount, corners.Count);
        block.Set(PropertyBlock.Offsets, corners.Concat(new Vector4[MostCorners - corners.Count]).ToArray());
    }

    private static (float X, float Y)[] Quad(float left, float bottom, float right, float top) =>
        [(left, bottom), (right, bottom), (left, top), (left, top), (right, bottom), (right, top)];
}
