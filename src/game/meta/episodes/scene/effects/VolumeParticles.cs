using Kelbrine.Gameplay.Procedural;

namespace Kelbrine.Meta.Episodes;

/// <summary>Small shapes that wander about in a box. Each is a picture of its own, so only its own spot is drawn again.</summary>
public sealed class VolumeParticles : Node
{
    private const int MostParticles = 1_000_000;

    private readonly GeometryType _geometryType;
    private readonly Vector4[] _paths;

    /// <param name="size">The width of one shape.</param>
    public VolumeParticles(GeometryType geometryType, Vector2 volumeBox, int count, float size, Rgba tint)
    {
        (_geometryType, Size) = (geometryType, volumeBox);
        _paths = new Vector4[Math.Clamp(count, 1, MostParticles)];
        ref var random = ref Rng.Effects;
        for (var i = 0; i < _paths.Length; i++)
        {
            _paths[i] =
                new(random.Range(0.1f, 0.3f), random.Range(0.15f, 0.45f), random.Range(0, MathF.Tau), random.Range(0, MathF.Tau));
            Add(new Sprite(ArtOf(geometryType), size, size) { Fit = SpriteFit.Contain, Tint = tint });
        }

        Arrange();
    }

    /// <summary>Stops the shapes where they are, and leaves them drawn.</summary>
    public bool IsStopped { get; set; }

    public float AnimTime { get; private set; }

    protected override void OnLateUpdate()
    {
        if (!IsStopped)
        {
            AnimTime += Time.Delta;
            Arrange();
        }
    }

    private static string ArtOf(GeometryType shape) => shape switch
    {
        GeometryType.Triagle => "fx/shard",
        GeometryType.Quad => "fx/confetti",
        GeometryType.Butterfly => "fx/butterfly",
        GeometryType.Blade => "fx/drop",
        GeometryType.Grass => "fx/flame",
        _ => "obstacles/bit-leaf",
    };

    /// <summary>A path is two speeds and two phases, one of each for either axis.</summary>
    private void Arrange()
    {
        for (var i = 0; i < _paths.Length; i++)
        {
            var (path, shape) = (_paths[i], Children[i]);
            var (across, up) = (AnimTime * path.X + path.Z, AnimTime * path.Y + path.W);
            shape.Position = new Vector2(MathF.Sin(across), MathF.Sin(up)) * Size / 2;
            if (_geometryType == GeometryType.Butterfly)
            {
                shape.Rotation = -35 * MathF.Cos(across);
                shape.Scale = new Vector2(0.65f + 0.35f * MathF.Sin(AnimTime * 14 + path.Z), 1);
            }
            else
            {
                shape.Rotation = up * 200;
            }
        }
    }
}
