namespace Kelbrine.Gameplay.Procedural;

/// <summary>Where one particle is, how large it is from 0 to 1, and where its colour lies between the material's two.</summary>
public readonly record struct ParticlePlace(Vector3 Center, float Growth, float Shade);

/// <summary>Draws particles as flat shapes that face the camera. The factories say where each kind of emitter has them.</summary>
public sealed class ParticleMaterial(ParticleMaterial.Placement place, Rgba from, Rgba to, float size) : IProceduralMaterial
{
    /// <summary>Places a particle. The random stream is its own, and the same in every frame.</summary>
    public delegate ParticlePlace Placement(PropertyBlock block, int particle, ref RandomStream random, Object3D camera);

    private static readonly Rgba Shadow = new(0.62f, 0.6f, 0.72f);

    /// <summary>Turns a second.</summary>
    public float Spin { get; init; }

    /// <summary>Snow or petals that fall in front of the camera.</summary>
    public static ParticleMaterial Falling(Rgba from, Rgba to, float size) => new(
        (_, _, ref random, camera) =>
        {
            var spot = InCube(ref random);
            spot.Y = 1 - Cycle(spot.Y, 0.1f);
            return new(camera.Position3D + camera.Forward * 10 + (spot - new Vector3(0.5f)) * 14, 1, random.NextFloat());
        },
        from, to, size)
    { Spin = 0.3f };

    /// <summary>Leaves or grass on the points of a mesh or a tree, swaying a little.</summary>
    public static ParticleMaterial OnPoints(Rgba from, Rgba to, float size, float lift = 0) => new(
        (block, particle, ref random, _) =>
        {
            var point = block.Get<Point[]>(PropertyBlock.Points)![particle];
            var sway = Vector3.UnitX * size * 0.1f * float.SinPi(2 * Cycle(random.NextFloat(), 0.4f));
            return new(ToWorld(block, point.Position + point.Normal * lift + sway), 1, random.NextFloat());
        },
        from, to, size);

    /// <summary>Sparks that fly apart and sink.</summary>
    public static ParticleMaterial Burst(Rgba from, Rgba to, float size) => new(
        (block, _, ref random, _) =>
        {
            var time = block.Get<float>(PropertyBlock.AnimTime);
            var age = block.Get<int>(PropertyBlock.AnimLoop) == 0 ? (time + random.NextFloat()) % 1 : time;
            var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, block.Get<float>(PropertyBlock.RandomSeed));
            var way = Vector3.Transform(Vector3.Normalize(InCube(ref random) - new Vector3(0.5f)), turn);
            var reach = way * Ease.OutCubic.Evaluate(age) - Vector3.UnitY * age * age * 0.3f;
            return new(ToWorld(block, reach * block.Get<float>(PropertyBlock.Size) / 2), 1 - age * age, age);
        },
        from, to, size)
    { Spin = 1 };

    public static ParticleMaterial Trail(Rgba from, Rgba to, float size) => new(
        (block, particle, ref random, _) =>
        {
            var point = block.Get<Vector4[]>(PropertyBlock.TrailPoints)![particle];
            random = new RandomStream((ulong)block.Get<float[]>(PropertyBlock.TrailSeeds)![particle]);
            var life = point.W / block.Get<float>(PropertyBlock.Lifetime);
            return new(point.AsVector3() + (InCube(ref random) - new Vector3(0.5f)) * size * (1 - life), life, 1 - life);
        },
        from, to, size);

    /// <summary>Flames or bubbles that rise through a box, drawing together and shrinking.</summary>
    public static ParticleMaterial Rising(Rgba from, Rgba to, float size, float speed) => new(
        (block, _, ref random, _) =>
        {
            var spot = InCube(ref random);
            var age = Cycle(spot.Y + block.Get<float>(PropertyBlock.TimingSeed), speed);
            spot = Vector3.Lerp(spot, new Vector3(0.5f), age * 0.8f) with { Y = age };
            var (min, max) = (block.Get<Vector4>(PropertyBlock.BoxMin).AsVector3(), block.Get<Vector4>(PropertyBlock.BoxMax).AsVector3());
            return new(ToWorld(block, min + (max - min) * spot), 1 - age * 0.85f, age);
        },
        from, to, size)
    { Spin = 0.2f };

    public ShadedVertex Shade(PropertyBlock block, int vertexIndex, Object3D camera)
    {
        var (particle, corner) = Math.DivRem(vertexIndex, block.Get<int>(PropertyBlock.VertexCount));
        var random = new RandomStream((ulong)particle);
        var degrees = Spin == 0 ? random.Range(-35f, 35f) : 360 * Cycle(random.NextFloat(), Spin);
        var (center, growth, shade) = place(block, particle, ref random, camera);
        var shape = block.Get<Vector4[]>(PropertyBlock.Offsets)![corner].AsVector2();
        var offset = Maths.Rotate(shape, degrees) * size * growth;
        return new ShadedVertex(
            center + Vector3.Transform(new Vector3(offset, 0), camera.Orientation), Lit(Rgba.Lerp(from, to, shade), offset.Y), center);
    }

    /// <summary>
    /// Lit from above, as every piece of the game is: lighter towards the top of the shape as it stands on screen, darker
    /// towards its foot.
    /// </summary>
    private Rgba Lit(Rgba color, float height)
    {
        var up = Math.Clamp(height / Math.Max(size, 1e-4f) * 2, -1, 1);
        return up > 0
            ? Rgba.Lerp(color, Rgba.White.WithAlpha(color.A), up * 0.5f)
            : Rgba.Lerp(color, (color * Shadow).WithAlpha(color.A), -up * 0.45f);
    }

    private static Vector3 InCube(ref RandomStream random) => new(random.NextFloat(), random.NextFloat(), random.NextFloat());

    private static float Cycle(float phase, float perSecond) => phase + (float)Time.Now * perSecond is var turns ? turns - MathF.Floor(turns) : 0;

    private static Vector3 ToWorld(PropertyBlock block, Vector3 local) => Vector3.Transform(local, block.Get<Matrix4x4>(PropertyBlock.WorldMatrix));
}
