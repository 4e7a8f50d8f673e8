/*
 * Prepares particle effects for a shader, with one class for each way of placing the particles.
 * Generate uploads the shape and the data that stay fixed, and PrepareFrame then sets what changes
 * and returns the vertex count and the world bounds, or null when there is nothing to draw. Both
 * write to the same property block, so Generate has to come first. Mesh and volume particles
 * follow their object's matrix, while a trail stores world positions and stays behind.
 */
namespace Kelbrine.Gameplay.Procedural;

/// <summary>An effect that draws a number of particles of one shape.</summary>
public abstract class ProceduralParticles : ProceduralEffect
{
    private const int MostParticles = 1_000_000;

    public int Count { get; set; } = 1000;

    public GeometryType GeometryType { get; set; } = GeometryType.Quad;

    protected override void Generate(PropertyBlock block)
    {
        // Written back to the property, so that the point buffer and the vertex count later use
        // the same number.
        Count = Math.Clamp(Count, 1, MostParticles);
        ParticleGeometry.Upload(GeometryType, block);
    }

    /// <summary>
    /// Three vertices for each triangle of the shape: with a PrimitiveCount of 2, 1000 particles
    /// need 6000. The table is indexed by the enum's value, so the two must keep the same order.
    /// </summary>
    protected int VerticesOf(int particles) => particles * ParticleGeometry.PrimitiveCount[(int)GeometryType] * 3;

    /// <summary>For an effect that lies in its object's own space.</summary>
    protected (int VertexCount, Bounds Bounds) InOwnSpace(PropertyBlock block, int particles, Bounds local)
    {
        // Set every frame because the object may move; the bounds go through the same matrix to
        // stay in step with the drawing.
        block.Set(PropertyBlock.WorldMatrix, Owner.LocalToWorld);
        return (VerticesOf(particles), local.Transformed(Owner.LocalToWorld));
    }

    protected void UploadPoints(PropertyBlock block, AreaSampler? sampler)
    {
        // The old points go first, so a null sampler leaves none behind.
        block.Release(PropertyBlock.Points);
        if (sampler is not null)
        {
            block.Set(PropertyBlock.Points, Enumerable.Range(0, Count).Select(_ => sampler.SamplePoint()).ToArray());
        }
    }

    protected override void OnDestroy() => Block?.Release(PropertyBlock.Points);
}

/// <summary>Particles that the shader alone places, wherever the camera is.</summary>
public sealed class CameraParticles : ProceduralParticles
{
    /// <summary>
    /// The shader decides where the particles are, so the bounds are simply made huge.
    /// </summary>
    private const float Everywhere = 50_000;

    protected override (int VertexCount, Bounds Bounds)? PrepareFrame(PropertyBlock block) =>
        (VerticesOf(Count), Bounds.Around(Owner.Position3D, new Vector3(Everywhere)));
}

/// <summary>Particles on the surface of a mesh.</summary>
public sealed class MeshParticles(Mesh? mesh) : ProceduralParticles
{
    /// <summary>
    /// Null marks a mesh that cannot be sampled, and PrepareFrame then returns null.
    /// </summary>
    private Bounds? _bounds;

    protected override void Generate(PropertyBlock block)
    {
        base.Generate(block);
        // Needs at least one whole triangle, and normals because the sampler blends them along
        // with the positions.
        var usable = mesh is { Vertices.Length: > 0, Triangles.Length: > 2, Normals.Length: > 0 } ? mesh : null;
        _bounds = usable is null ? null : Bounds.Of(usable.Vertices);
        UploadPoints(block, usable is null ? null : new MeshSampler(usable));
    }

    protected override (int VertexCount, Bounds Bounds)? PrepareFrame(PropertyBlock block) =>
        _bounds is { } bounds ? InOwnSpace(block, Count, bounds) : null;
}

/// <summary>A burst around the object. Unless it loops, it destroys the object when it is over.</summary>
public sealed class RadialParticles : ProceduralParticles
{
    private const float SmallestSize = 0.001f;

    private float _currentTime;

    public float Size { get; set; } = 1;

    public float Duration { get; set; } = 1;

    public bool Loop { get; set; }

    public bool RandomizeOnStart { get; set; }

    protected override void OnStart()
    {
        base.OnStart();
        if (RandomizeOnStart)
        {
            // Comes after base.OnStart because Block must exist by now.
            Block!.Set(PropertyBlock.RandomSeed, Rng.Effects.Range(0, float.Tau));
        }
    }

    protected override void Generate(PropertyBlock block)
    {
        base.Generate(block);
        (_currentTime, Size) = (0, Math.Max(Size, SmallestSize));
        block.Set(PropertyBlock.Count, Count);
        // 0 means that the burst repeats and 1 that it plays once.
        block.Set(PropertyBlock.AnimLoop, Loop ? 0 : 1);
    }

    protected override (int VertexCount, Bounds Bounds)? PrepareFrame(PropertyBlock block)
    {
        _currentTime += Time.Delta;
        // Time as a share of Duration: 0.5 seconds into 2 gives 0.25. A looping burst counts on
        // past 1.
        block.Set(PropertyBlock.AnimTime, _currentTime / Duration);
        block.Set(PropertyBlock.Size, Size);
        block.Set(PropertyBlock.WorldMatrix, Owner.LocalToWorld);
        if (!Loop && _currentTime > Duration)
        {
            Node.Destroy();
            return null;
        }

        return (VerticesOf(Count), Bounds.Around(Owner.Position3D, new Vector3(Size)));
    }
}

/// <summary>Particles that the object leaves behind as it moves.</summary>
public sealed class TrailParticles : ProceduralParticles
{
    private readonly List<(Vector3 Position, float Life, float Seed)> _trailPoints = [];
    private Vector4[] _trailPointsArray = [];
    private float[] _trailSeedsArray = [];
    private Vector3 _lastPos;
    private Bounds _bounds;
    private float _seed;

    public TrailParticles() => Count = 16;

    public float Lifetime { get; set; } = 1;

    public float MinDist { get; set; } = 0.1f;

    protected override void Generate(PropertyBlock block)
    {
        // Generating again starts an empty trail. The arrays take their length from Count here, so
        // a later change of Count needs another Generate.
        _trailPoints.Clear();
        (_trailPointsArray, _trailSeedsArray, _lastPos) = (new Vector4[Count], new float[Count], Owner.Position3D);
        ParticleGeometry.Upload(GeometryType, block);
        block.Set(PropertyBlock.Lifetime, Lifetime);
    }

    protected override (int VertexCount, Bounds Bounds)? PrepareFrame(PropertyBlock block)
    {
        UpdatePoints();
        // Grown because particles reach beyond their points. An empty trail has no bounds to
        // compute, so the last ones stay.
        _bounds = _trailPoints.Count > 0 ? Bounds.Of(_trailPoints.Select(point => point.Position)).Grown(1) : _bounds;
        foreach (var (index, point) in _trailPoints.Index())
        {
            (_trailPointsArray[index], _trailSeedsArray[index]) = (new Vector4(point.Position, point.Life), point.Seed);
        }

        // The whole array is sent, but entries past the live points may be left over from earlier
        // frames; the vertex count and NumPoints cover just the live ones.
        block.Set(PropertyBlock.TrailPoints, _trailPointsArray);
        block.Set(PropertyBlock.TrailSeeds, _trailSeedsArray);
        block.Set(PropertyBlock.NumPoints, _trailPoints.Count);
        return (VerticesOf(_trailPoints.Count), _bounds);
    }

    private void UpdatePoints()
    {
        for (var i = 0; i < _trailPoints.Count; i++)
        {
            _trailPoints[i] = _trailPoints[i] with { Life = _trailPoints[i].Life - Time.Delta };
        }

        // Expired points go before a new one is added, so a slot freed in this frame can be used
        // at once.
        _trailPoints.RemoveAll(static point => point.Life <= 0);
        // The array length caps the trail. While it is full _lastPos stays put, so the distance
        // keeps adding up until a slot is free.
        if (_trailPoints.Count < _trailPointsArray.Length && Vector3.Distance(Owner.Position3D, _lastPos) > MinDist)
        {
            // The seed belongs to the point and moves with it when older points are removed and
            // the indices shift.
            _trailPoints.Add((_lastPos = Owner.Position3D, Lifetime, _seed++));
        }
    }
}

/// <summary>Particles inside a box around the object.</summary>
public sealed class VolumeParticles : ProceduralParticles
{
    public Vector3 VolumeBox { get; set; } = Vector3.One;

    protected override void Generate(PropertyBlock block)
    {
        base.Generate(block);
        // The box is centred on the object: a VolumeBox of (2, 4, 6) runs from (-1, -2, -3) to (1,
        // 2, 3), the same box that PrepareFrame gives as local bounds.
        block.Set(PropertyBlock.BoxMin, new Vector4(-VolumeBox / 2, 0));
        block.Set(PropertyBlock.BoxMax, new Vector4(VolumeBox / 2, 0));
    }

    protected override (int VertexCount, Bounds Bounds)? PrepareFrame(PropertyBlock block) =>
        InOwnSpace(block, Count, Bounds.Around(Vector3.Zero, VolumeBox));
}
