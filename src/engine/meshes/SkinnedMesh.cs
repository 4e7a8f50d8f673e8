namespace Kelbrine.Engine;

/// <summary>How strongly one bone pulls a vertex. The weights of a vertex add up to 1.</summary>
public readonly record struct BoneWeight(int Bone, float Weight = 1);

/// <summary>A point of a skin, the place of the picture that it shows, and the bones that move it.</summary>
public readonly record struct SkinVertex(Vector2 Position, Vector2 Uv, BoneWeight[] Weights);

/// <summary>The triangles of one material, as three indices each.</summary>
public sealed record SubMesh(IReadOnlyList<SkinVertex> Vertices, IReadOnlyList<ushort> Triangles);

/// <summary>A skin that bends with its bones.</summary>
public sealed class SkinnedMesh(string name, IReadOnlyList<SubMesh> subMeshes, IReadOnlyList<Matrix3x2> bindPoses)
{
    public string Name => name;

    public IReadOnlyList<SubMesh> SubMeshes => subMeshes;

    /// <summary>For each bone, from the mesh's space into the bone's while it is at rest.</summary>
    public IReadOnlyList<Matrix3x2> BindPoses { get; set; } = bindPoses;
}
