/*
 * Grows a branching skeleton from a seed and hands it to a shader as an array, then asks each
 * frame for enough vertices to wrap every segment in a tube. Generate seeds the shared random
 * stream, and RecurseBranches walks the levels depth first, with SpawnBranch bending one running
 * frame segment by segment. PrepareFrame only refreshes the matrix, base radius and side count, so
 * a change to the levels, the seed or the segment settings shows only after another Generate.
 */
namespace Kelbrine.Gameplay.Procedural;

/// <summary>One segment of a tree, from <paramref name="Pos"/> along <paramref name="Dir"/>, with the radius at its end.</summary>
public readonly record struct Branch(Vector3 Pos, float Radius, Vector3 Dir, int Parent);

/// <summary>One level of a tree: the trunks, their branches, and so on.</summary>
public sealed record TreeData
{
    /// <summary>
    /// Counted for each parent, so levels multiply: 1, 3 and 4 give 1 + 3 + 12 = 16 branches, each
    /// of BranchSegments entries.
    /// </summary>
    public int BranchCount { get; init; } = 1;

    /// <summary>The radius at a branch's tip, as a fraction of its parent's.</summary>
    public float Thickness { get; init; } = 1;

    /// <summary>How far back along the parent's last segment a later sibling may start.</summary>
    public float Spread { get; init; } = 1;

    public float Angle { get; init; }

    /// <summary>The fraction of the angle that may be taken off.</summary>
    public float RandomAngle { get; init; }

    /// <summary>
    /// Shared out among the branch's segments, each of which is then shortened by its own random
    /// amount.
    /// </summary>
    public float Length { get; init; } = 1;

    public float RandomLength { get; init; }

    public float Layer1 { get; init; }

    public float Layer2 { get; init; }

    public float Layer3 { get; init; }

    public float Layer4 { get; init; }
}

/// <summary>Grows a tree from a seed and a table of levels, and draws every segment as a tube.</summary>
public sealed class TreeBranches(params TreeData[] data) : ProceduralEffect
{
    private const int FewestSides = 3;
    /// <summary>
    /// Bit 2 marks sample[2], the turn about the parent, as circular: turns of 0.95 and 0.05 count
    /// as 0.1 apart. It must follow the order in which SpawnBranch reads the sample.
    /// </summary>
    private const int TurnDimensionMask = 4;

    private readonly List<Branch> _branches = [];
    /// <summary>
    /// Runs parallel to _branches, one entry for each segment at the same index.
    /// </summary>
    private readonly List<Vector4> _densities = [];

    /// <summary>
    /// Generate works it into every stored radius, while PrepareFrame sends it afresh each frame,
    /// so call Generate after a change to keep the two in step.
    /// </summary>
    public float BaseRadius { get; set; } = 1;

    /// <summary>The sides of a tube at full detail.</summary>
    public int BaseSegments { get; set; } = FewestSides;

    public int BranchSegments { get; set; } = 1;

    public float SegmentMaxAngle { get; set; } = 5;

    public int RandomSeed { get; set; }

    public bool RandomizeOnStart { get; set; }

    public int RandomSamples { get; set; } = 4;

    public bool LodEnabled { get; set; }

    public float LodMinDist { get; set; } = 10;

    public float LodMaxDist { get; set; } = 50;

    public float LodMinParticles { get; set; } = 0.3f;

    public float LodFactor { get; private set; } = 1;

    /// <summary>Depth first.</summary>
    public IReadOnlyList<Branch> Branches => _branches;

    public IReadOnlyList<Vector4> Densities => _densities;

    public Bounds LocalBounds { get; private set; }

    /// <summary>
    /// Only ever takes away while both factors lie from 0 to 1: 40 with intensity 0.5 and random
    /// 0.5 gives 30.
    /// </summary>
    public static float ApplyRandomVariation(float value, float intensity, float random) => (1 - intensity * random) * value;

    public static float ApplyRandomVariation(float value, float intensity) => Rng.Range(Maths.Clamp01(1 - intensity) * value, value);

    public Bounds GetBounds() => LocalBounds.Transformed(Owner.LocalToWorld);

    /// <summary>
    /// Falls from 1 at LodMinDist to 0 at LodMaxDist: with 10 and 50, a camera 30 away gives 0.5.
    /// Without a viewport above, detail stays full.
    /// </summary>
    public float CalculateLodFactor() => LodEnabled && Owner.Viewport is { MainCamera: var camera }
        ? 1 - Maths.InverseLerp(LodMinDist, LodMaxDist, Vector3.Distance(camera.Position3D, Owner.Position3D))
        : 1;

    protected override void OnStart()
    {
        // The seed must be settled before the base call, which generates the tree.
        RandomSeed = RandomizeOnStart ? Rng.Effects.Range(0, ushort.MaxValue) : RandomSeed;
        base.OnStart();
    }

    protected override void Generate(PropertyBlock block)
    {
        var outerState = Rng.State;
        Rng.Seed(RandomSeed);
        _branches.Clear();
        _densities.Clear();
        RecurseBranches(0, Matrix4x4.Identity, 0);
        // The appended origin gives Aggregate an element even when no branch grew, as it throws on
        // an empty sequence.
        LocalBounds = Bounds.Of(_branches.SelectMany(branch => new[] { branch.Pos, branch.Pos + branch.Dir }).Append(Vector3.Zero)).Grown(0.1f);
        block.Set(PropertyBlock.Branches, _branches.ToArray());
        // Puts the shared stream back where it was, so growing a tree doesn't disturb other users'
        // random sequence.
        Rng.State = outerState;
        // Comes after the new branches are in place, so that particles on the same node are
        // rebuilt against them.
        foreach (var particles in Node.Components.OfType<TreeParticles>())
        {
            particles.Generate();
        }
    }

    protected override (int VertexCount, Bounds Bounds)? PrepareFrame(PropertyBlock block)
    {
        LodFactor = CalculateLodFactor();
        // With 8 base segments and a factor of 0.5 this is (int)2.5 + 3 = 5 sides, each drawn as
        // two triangles, hence the 6 below.
        var sides = (int)(LodFactor * (BaseSegments - FewestSides)) + FewestSides;
        block.Set(PropertyBlock.WorldMatrix, Owner.LocalToWorld);
        block.Set(PropertyBlock.BaseSegments, sides);
        block.Set(PropertyBlock.BaseRadius, BaseRadius);
        return _branches.Count == 0 ? null : (sides * _branches.Count * 6, GetBounds());
    }

    protected override void OnDestroy() => Block?.Release(PropertyBlock.Branches);

    private static Matrix4x4 Turn(Vector3 axis, float degrees) =>
        Matrix4x4.CreateFromAxisAngle(Vector3.Normalize(axis), float.DegreesToRadians(degrees));

    /// <summary>A frame's first row is the branch's side, its second the way it grows, and its translation the tip.</summary>
    private void RecurseBranches(int level, Matrix4x4 parentFrame, float parentLength)
    {
        if (level >= data.Length)
        {
            return;
        }

        // Taken before the loops, because each sibling's subtree lengthens the list; on entry the
        // last entry is the parent's final segment, or -1 for a trunk.
        var (settings, parentIndex) = (data[level], _branches.Count - 1);
        var parentRadius = parentIndex < 0 ? BaseRadius : _branches[parentIndex].Radius;
        // One sampler for all children of a parent, so siblings spread away from each other but
        // not from those of other parents.
        var sampler = new SparseRandomSampler(4, RandomSamples, TurnDimensionMask);
        for (var sibling = 0; sibling < settings.BranchCount; sibling++)
        {
            var (frame, length) = (parentFrame, 0f);
            for (var segment = 0; segment < BranchSegments; segment++)
            {
                // The first sibling carries on from the parent's tip; only later ones may slide
                // back along its last segment.
                var branch = SpawnBranch(settings, segment, ref frame, sibling > 0 && segment == 0 ? parentLength : 0, sampler);
                _branches.Add(branch with { Radius = branch.Radius * parentRadius, Parent = segment == 0 ? parentIndex : _branches.Count - 1 });
                _densities.Add(new Vector4(settings.Layer1, settings.Layer2, settings.Layer3, settings.Layer4));
                length = branch.Dir.Length();
            }

            RecurseBranches(level + 1, frame, length);
        }
    }

    private Branch SpawnBranch(TreeData settings, int segment, ref Matrix4x4 frame, float parentLength, SparseRandomSampler sampler)
    {
        // Only first segments are kept for spacing; later ones draw plain random values for a
        // slight bend.
        var sample = sampler.GetSample(keepSample: segment == 0);
        var tilt = segment == 0 ? ApplyRandomVariation(settings.Angle, settings.RandomAngle, sample[1]) : sample[1] * SegmentMaxAngle;
        var length = ApplyRandomVariation(settings.Length / BranchSegments, settings.RandomLength, sample[0]);
        var (side, up) = (frame.X.AsVector3(), frame.Y.AsVector3());
        var start = frame.Translation - settings.Spread * sample[3] * parentLength * up;
        // The translation is cleared because the turn about up would swing it round the origin;
        // the new tip is set below.
        frame = Turn(side, tilt) * (frame with { Translation = Vector3.Zero }) * Turn(up, sample[2] * 360);
        var direction = length * frame.Y.AsVector3();
        frame.Translation = start + direction;
        // The radius is still a fraction of the parent's, narrowing evenly: two segments with
        // Thickness 0.5 give 0.75, then 0.5. The caller scales it and fills in the parent index.
        return new Branch(start, 1 - (segment + 1f) / BranchSegments * (1 - settings.Thickness), direction, -1);
    }
}
