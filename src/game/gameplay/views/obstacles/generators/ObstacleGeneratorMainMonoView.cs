/*
 * Shows an aquarium that spawns items as it breaks. GenerateAndDestroyItem starts two tasks side
 * by side: one plays the destruction, and the other waits for _hasSpawned, which OnBurstShown
 * sets, before it calls spawnItems.
 */
using Kelbrine.Audio;

namespace Kelbrine.Gameplay;

/// <summary>The aquarium.</summary>
public sealed class ObstacleGeneratorMainMonoView : TremblingMainMonoView, IOverlayGeneratorObstacleView
{
    private readonly ParticleEmitter _water;
    private bool _hasSpawned;

    public ObstacleGeneratorMainMonoView()
        : base("aquarium-4", Debris.Glass) => _water = Add(Debris.Water.Across(2).Emitter().At(Figure.Position));

    public void GenerateAndDestroyItem(Action spawnItems, Action? unlock, Action? complete)
    {
        SpawnOnCue(spawnItems).Forget();
        AnimateDestroy(unlock, complete).Forget();
    }

    public void OnSpawnItem() => _hasSpawned = true;

    public override void Dispose()
    {
        base.Dispose();
        // Without this, a view used again would spawn its items before the glass breaks.
        _hasSpawned = false;
    }

    protected override void ShowHealth(int health) => ShowPicture($"aquarium-{health}");

    protected override void OnBurstShown()
    {
        base.OnBurstShown();
        _water.Play();
        OnSpawnItem();
    }

    /// <summary>
    /// Goes by the health left and ignores the argument: 3 is the first crack's sound, 0 the
    /// destruction, and 4 or more is silent.
    /// </summary>
    protected override uint GetDamageSfxByObjectType(bool isGettingDestroyed) => Health switch
    {
        0 => SoundEffects.PlaySfxObstacleAquariumDestroy,
        1 => SoundEffects.PlaySfxObstacleAquariumC,
        2 => SoundEffects.PlaySfxObstacleAquariumB,
        3 => SoundEffects.PlaySfxObstacleAquariumA,
        _ => 0,
    };

    private async Task SpawnOnCue(Action spawnItems)
    {
        await Wait.Until(() => _hasSpawned, CancellationToken);
        spawnItems();
    }
}
