/*
 * Builds two cube effects: a shard burst that is recoloured at each use, and a glitter node that
 * starts when it is enabled. The burst relies on its base class, which retires it once its emitter
 * has stopped playing. The glitter is a plain node, so whoever takes it must also release it.
 */
using Kelbrine.Foundation;
using Kelbrine.Services;

namespace Kelbrine.Gameplay;

/// <summary>The shards that a cube bursts into, in its colour.</summary>
public sealed class CubeDestroyParticle() : IndependentParticle(PoolKey.GenericCubeDestroyParticle, new ParticleEmitter(Shards(Color.Red)))
{
    /// <summary>
    /// Filled by Shards at the first request for a colour, so that later bursts of that colour
    /// build no new settings.
    /// </summary>
    private static readonly Dictionary<Color, ParticleSettings> ColorMaterials = [];

    /// <summary>The glitter on a cube that a colour bomb has chosen.</summary>
    public static Node PreExplosion() => new ParticleEmitter(new ParticleSettings
    {
        Art = ["fx/spark"],
        Burst = 1,
        Rate = 7,
        Lifetime = (0.25f, 0.4f),
        Area = new Vector2(0.8f),
        Size = (0.35f, 0.55f),
        SizeOverLife = Curve.Eased((0, 0.2f), (0.4f, 1), (1, 0.2f)),
        FollowsEmitter = true,
    })
    { PlaysOnEnable = true }.Sorted(LayerConstants.LevelEffectsPreExplosion);

    public void Play(Color color)
    {
        // Must precede Play: a reused burst still carries the shards of its last colour, and a new
        // one those of red.
        GetMainParticleSystem().Settings = Shards(color);
        GetMainParticleSystem().Play();
    }

    private static ParticleSettings Shards(Color color) => ColorMaterials.TryGetValue(color, out var shards)
        ? shards
        : ColorMaterials[color] = new ParticleSettings
        {
            Art = [CubeLook.Shard(color)],
            Burst = 4,
            Lifetime = (0.4f, 0.6f),
            Area = new Vector2(0.6f),
            Direction = (25, 155),
            Speed = (2.5f, 7),
            Gravity = 30,
            Size = (0.26f, 0.44f),
            Rotation = (0, 360),
            Spin = (-500, 500),
            SizeOverLife = Curve.Lines((0.55f, 1), (1, 0.15f)),
            AlphaOverLife = Curve.Constant(1),
        };
}
