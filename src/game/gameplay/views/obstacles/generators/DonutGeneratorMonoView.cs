/*
 * Shows a machine that counts hits and then throws items onto the board. OnDamaged raises
 * _hitCount, which picks the picture, the sound and, from the second hit, the steam. Generate
 * starts the clip and a task for each item; the clip calls ThrowItems, whose _isThrown flag sets
 * the items flying. When all have landed, the count returns to 0. Close can come before that, and
 * the closed picture then waits for the count to drop.
 */
using Kelbrine.Audio;
using Kelbrine.Foundation;
using Kelbrine.Services;

namespace Kelbrine.Gameplay;

/// <summary>The donut machine: it heats up over three hits, then throws.</summary>
public sealed class DonutGeneratorMonoView : ObstacleMonoView, IDonutGeneratorView
{
    private const float SpawnDuration = 0.5f;
    private const float SpawnJumpOffset = 1;
    private const int SteamingHitCount = 2;

    private static readonly Vector2 SpawnOffset = ObstacleArt.Point(0, 56);

    private IndependentParticle? _heat;
    private int _hitCount;
    private bool _isThrown;
    private bool _isClosed;

    public DonutGeneratorMonoView()
        : base("donut-machine-0", Debris.Sparks) => ItemAnimator.Unbroken(AnimationConstants.Generate, new Clip()
        .Squash(Figure, (0, 1, 1), (0.2f, 1.2f, 0.75f), (0.27f, 0.85f, 1.25f), (0.5f, 1, 1, Ease.OutBack))
        .MoveY(Figure, (0, 0), (0.2f, -0.12f), (0.27f, 0.12f), (0.5f, 0, Ease.OutBack))
        .At(0.24f, DisableSteam)
        .At(0.24f, ThrowItems));

    public override void RefreshView()
    {
        // A machine that is closed with its last batch inside keeps glowing until that is out.
        var isReady = _hitCount >= DonutGeneratorObstacle.GeneratePerDamage;
        ShowPicture(_isClosed && !isReady ? "donut-machine-closed" : $"donut-machine-{_hitCount}");
    }

    public override void OnDamaged(Damage damage)
    {
        // The sound must come before the count goes up, because GetDamageSfxByObjectType adds the
        // new hit itself: a _hitCount of 1 gives the sound of hit 2.
        TriggerDamageSfX(Item.IsGettingDestroyed);
        SetHitCount(_hitCount + 1);
        TriggerAnimationWithEnabling(AnimationConstants.Damage);
    }

    public void Generate(
        IReadOnlyList<GeneratorSpawnData> spawns, Action<GeneratorSpawnData> onCompleted, Action onAllCompleted) =>
        Throw(spawns, onCompleted, onAllCompleted).Forget();

    public void Close()
    {
        SetBoolAnimationWithEnabling(AnimationConstants.IsClosed, true);
        // Played before _isClosed is set, since a closed machine has no sound.
        TriggerDamageSfX(true);
        _isClosed = true;
        DisableSteam();
        RefreshView();
    }

    public void ThrowItems()
    {
        _isThrown = true;
        StartEffect(PoolKey.ObstacleDonutGeneratorSteamParticleThrow);
    }

    /// <summary>
    /// Further hits keep the steam that is already running and don't start a second one.
    /// </summary>
    public void EnableSteam() => _heat ??= StartEffect(PoolKey.ObstacleDonutGeneratorSteamParticleHeat);

    public void DisableSteam()
    {
        _heat?.GetMainParticleSystem().Stop();
        _heat = null;
    }

    public override void Dispose()
    {
        (_isThrown, _isClosed, _hitCount, _heat) = (false, false, 0, null);
        base.Dispose();
    }

    protected override void OnHitShown()
    {
        base.OnHitShown();
        // The clip reaches this after OnDamaged has counted the hit, so steam starts with hit 2.
        // The machine may have been closed in between.
        if (_hitCount >= SteamingHitCount && !_isClosed)
        {
            EnableSteam();
        }
    }

    protected override uint GetDamageSfxByObjectType(bool isGettingDestroyed) =>
        (_isClosed, isGettingDestroyed, _hitCount + 1) switch
        {
            (true, _, _) => 0,
            (_, true, _) => SoundEffects.PlaySfxObstacleDonutGeneratorOff,
            (_, _, 2) => SoundEffects.PlaySfxObstacleDonutGeneratorStage2Hit,
            (_, _, 3) => SoundEffects.PlaySfxObstacleDonutGeneratorReady,
            _ => SoundEffects.PlaySfxObstacleDonutGeneratorStage1Hit,
        };

    private void SetHitCount(int count)
    {
        _hitCount = count;
        SetIntAnimationWithEnabling(AnimationConstants.HitCount, count);
        RefreshView();
    }

    private async Task Throw(
        IReadOnlyList<GeneratorSpawnData> spawns, Action<GeneratorSpawnData> onCompleted, Action onAllCompleted)
    {
        // Cleared before the clip starts, or the flag from the last throw would release the new
        // items at once.
        _isThrown = false;
        TriggerAnimationWithEnabling(AnimationConstants.Generate);
        // With no spawns this is over immediately, and onAllCompleted runs without waiting for the
        // clip.
        await Task.WhenAll(spawns.Select(async spawn =>
        {
            var view = spawn.Item.View;
            view.HideGameObject();
            await Wait.Until(() => _isThrown, CancellationToken);
            // The item joins this view's node to start at the machine's mouth, and then jumps to
            // its own cell in world coordinates.
            Add(view.Node).At(SpawnOffset);
            view.ShowGameObject();
            await view.Node.JumpToWorld(spawn.Container.View.Node.WorldPosition, SpawnJumpOffset, SpawnDuration)
                .WaitAsync(CancellationToken);
            onCompleted(spawn);
        }));
        SetHitCount(0);
        onAllCompleted();
    }
}
