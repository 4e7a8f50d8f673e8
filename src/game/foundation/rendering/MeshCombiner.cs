/*
 * Merging waits for the end of the first frame, then gathers the shown skins under the base node
 * into a Merger, which keeps one vertex and triangle list per material and one shared list of
 * bones. Merger.Build turns those lists into a single renderer, and only after it is in the tree
 * are the source skins destroyed and the animator reset. Vertices are moved into world space and
 * bind poses are rebased to match, so both must change together.
 */
namespace Kelbrine.Foundation;

/// <summary>Replaces the skins of a character by one, with a sub-mesh for each material, after its first frame.</summary>
/// <param name="baseMeshGroup">The node below which the skins are.</param>
/// <param name="baseMeshRenderer">The skin whose root bone the merged one takes.</param>
public sealed class MeshCombiner(Node baseMeshGroup, SkinnedMeshRenderer baseMeshRenderer) : Component
{
    /// <summary>
    /// Null until the merge has run, so destroying the component earlier leaves OnDestroy nothing
    /// to release.
    /// </summary>
    private SkinnedMeshRenderer? _combined;

    /// <summary>Takes the named nodes, as they stand now, for the rest pose. A bone that is not named is skipped.</summary>
    public static void CalculateBindPose(SkinnedMeshRenderer renderer, IReadOnlyDictionary<string, Node> bonesByName) =>
        renderer.Mesh?.BindPoses =
        [
            .. renderer.Bones
                .Select(bone => bonesByName.GetValueOrDefault(bone.Name))
                .OfType<Node>()
                .Select(bone => renderer.WorldMatrix * WorldToLocal(bone)),
        ];

    protected override void OnStart() => CombineAfterFrame().Forget();

    protected override void OnDestroy() => _combined?.Mesh = null;

    /// <summary>
    /// Skins that fail this test are neither merged nor destroyed. It also guarantees the mesh that
    /// Merger reads without a null check.
    /// </summary>
    private static bool IsShown(SkinnedMeshRenderer skin) => skin is { IsLive: true, Mesh: not null };

    /// <summary>
    /// A matrix with no inverse, such as one with a scale of zero, yields the identity instead of
    /// an invalid result.
    /// </summary>
    private static Matrix3x2 WorldToLocal(Node node) =>
        Matrix3x2.Invert(node.WorldMatrix, out var inverse) ? inverse : Matrix3x2.Identity;

    private async Task CombineAfterFrame()
    {
        await Wait.EndOfFrame(DestroyToken);
        // The list is fixed before the merged skin joins the same group. A lazy query would find
        // that skin too, and the later loop would destroy it.
        var sources = baseMeshGroup.FindAll<SkinnedMeshRenderer>().Where(IsShown).ToList();
        var merger = new Merger();
        sources.ForEach(merger.Add);
        _combined = baseMeshGroup.Add(merger.Build($"{Node.Name}_mesh", baseMeshRenderer.RootBone));
        _combined.SortingLayer = LayerConstants.Scene3d;
        sources.ForEach(source => source.Destroy());
        Node.Find<Animator>()?.Reset();
    }

    /// <summary>Gathers skins in world space, in which their bones and vertices can be mixed.</summary>
    private sealed class Merger
    {
        /// <summary>
        /// Runs parallel to _bindPoses: a bone and its pose share one index, which is the number
        /// the merged vertex weights hold.
        /// </summary>
        private readonly List<Node> _bones = [];
        private readonly List<Matrix3x2> _bindPoses = [];
        /// <summary>
        /// Keeps insertion order, so that in Build the sub-mesh at an index belongs to the material
        /// at that index.
        /// </summary>
        private readonly OrderedDictionary<MeshMaterial, (List<SkinVertex> Vertices, List<ushort> Triangles)> _parts = [];

        public void Add(SkinnedMeshRenderer source)
        {
            // Translates the skin's own bone numbers to merged ones. If 20 bones are already
            // stored, this skin's bone 0 becomes 20.
            var mergedBones = source.Bones.Index().ToDictionary(bone => bone.Index, bone => AddBone(source, bone.Index));
            var toWorld = source.WorldMatrix;
            foreach (var (subMesh, material) in source.Mesh!.SubMeshes.Zip(source.Materials))
            {
                _parts.TryAdd(material, ([], []));
                var (vertices, triangles) = _parts[material];
                var first = vertices.Count;
                // Indices shift by the vertices already in the part: after 40 vertices, index 2
                // becomes 42. An index above 65,535 throws instead of wrapping round to a wrong
                // vertex.
                triangles.AddRange(subMesh.Triangles.Select(index => checked((ushort)(first + index))));
                vertices.AddRange(subMesh.Vertices.Select(vertex => vertex with
                {
                    Position = Vector2.Transform(vertex.Position, toWorld),
                    Weights = Array.ConvertAll(vertex.Weights, weight => weight with { Bone = mergedBones[weight.Bone] }),
                }));
            }
        }

        public SkinnedMeshRenderer Build(string name, Node? rootBone) => new()
        {
            Name = name,
            Mesh = new(name, [.. _parts.Values.Select(part => new SubMesh(part.Vertices, part.Triangles))], _bindPoses),
            Materials = [.. _parts.Keys],
            Bones = _bones,
            RootBone = rootBone,
        };

        private int AddBone(SkinnedMeshRenderer source, int index)
        {
            var (bone, pose) = (source.Bones[index], source.Mesh!.BindPoses[index]);
            if (_bindPoses.Contains(pose))
            {
                Log.Error($"Repeated bone:{bone.Name}");
            }

            _bones.Add(bone);
            // The source pose expects vertices in the skin's local space, but merged ones are in
            // world space. The product first takes them back to local space and then applies the
            // pose.
            _bindPoses.Add(WorldToLocal(source) * pose);
            Log.Error(FormattableString.Invariant($"mesh: {source.Name}\nBone: {bone.Name}\nBindPose \n{Rows(pose)}"));
            return _bones.Count - 1;
        }

        private static FormattableString Rows(Matrix3x2 m) =>
            $"{m.M11},{m.M21},0,{m.M31}\n{m.M12},{m.M22},0,{m.M32}\n0,0,1,0\n0,0,0,1";
    }
}
