using Kelbrine.Services;

namespace Kelbrine.Gameplay;

/// <summary>Returns its node to a pool a fixed time after the node was switched on.</summary>
public sealed class ParticleDestroyer(PoolKey poolKey, float lifetime) : Component
{
    private Tween? _timer;

    protected override void OnEnable() =>
        _timer = Tween.After(lifetime, () => PoolManager.SafeReleaseObject(poolKey, Node)).Unscaled();

    protected override void OnDisable() => _timer?.Kill();
}
