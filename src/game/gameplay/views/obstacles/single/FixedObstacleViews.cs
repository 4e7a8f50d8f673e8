/*
 * Gives four single-cell obstacles their own pictures, debris and sounds on top of shared base
 * classes. The crate and the brick wall hand the base a list of break effects, and the length of
 * that list also sets how many pictures, one for each layer, they have. The stone adds a second
 * emitter for its final burst, and the collectable overrides one animation with nothing.
 */
using Kelbrine.Audio;
using Kelbrine.Services;

namespace Kelbrine.Gameplay;

/// <summary>The crate.</summary>
public sealed class StaticObstacleMonoView() : LayeredObstacleMonoView("crate", BreakEffects), IStaticObstacleView
{
    /// <summary>For layers 1 to 4.</summary>
    public static readonly IReadOnlyList<PoolKey> BreakEffects =
    [
        PoolKey.ObstacleStaticParticleLayer1Break, PoolKey.ObstacleStaticParticleLayer2Break,
        PoolKey.ObstacleStaticParticleLayer3Break, PoolKey.ObstacleStaticParticleLayer4Break,
    ];

    /// <summary>
    /// Health alone picks the sound and the argument is not used: 0 breaks the crate, 1 breaks a
    /// board, and any other value sounds as a plain hit.
    /// </summary>
    protected override uint GetDamageSfxByObjectType(bool isGettingDestroyed) => Health switch
    {
        0 => SoundEffects.PlaySfxObstacleCrateDestroy,
        1 => SoundEffects.PlaySfxObstacleCrateBoardDestroy,
        _ => SoundEffects.PlaySfxObstacleCrateBoardHit,
    };
}

/// <summary>The brick wall of one colour.</summary>
public sealed class ColorBrickObstacleMonoView(Color color)
    : LayeredObstacleMonoView("brick-" + CubeLook.Name(color), BreakEffectsOf(color)), IColorBrickObstacleView
{
    /// <summary>For layers 1 to 3.</summary>
    public static PoolKey[] BreakEffectsOf(Color color) =>
        [.. Enumerable.Range(1, 3).Select(layer => Enum.Parse<PoolKey>($"ObstacleColorBrick{color}ParticleLayer{layer}Break"))];

    protected override uint GetDamageSfxByObjectType(bool isGettingDestroyed) =>
        isGettingDestroyed ? SoundEffects.PlaySfxObstacleBrickwallDestroy : SoundEffects.PlaySfxObstacleBrickwallLayerDestroy;
}

/// <summary>The gem in its stone.</summary>
public sealed class StoneObstacleMonoView : StagedObstacleMonoView
{
    private readonly ParticleEmitter _shards;

    /// <summary>
    /// The rock debris goes to the base class, while the gem shards are an emitter of this view's
    /// own, built once here and started by OnBurstShown.
    /// </summary>
    public StoneObstacleMonoView()
        : base("stone", 3, Debris.Rock) => _shards = Add(Debris.Gem.Emitter());

    protected override void OnBurstShown() => _shards.Play();

    protected override uint GetDamageSfxByObjectType(bool isGettingDestroyed) =>
        isGettingDestroyed ? SoundEffects.PlaySfxObstacleGemstoneGemBreak : SoundEffects.PlaySfxObstacleGemstoneStoneBreak;
}

/// <summary>A collectable that reacts to nothing by itself.</summary>
public sealed class CollectableObstacleMonoView() : ObstacleMonoView("acorn", Debris.Sparks)
{
    public override void AnimateNonInteraction()
    {
    }
}
