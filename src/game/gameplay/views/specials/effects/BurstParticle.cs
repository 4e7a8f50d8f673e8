using Kelbrine.Services;

namespace Kelbrine.Gameplay;

/// <summary>A burst that belongs to no item: it plays when taken from its pool and goes back when it has ended.</summary>
public sealed class BurstParticle : IndependentParticle
{
    private readonly BurstEffect _effect;

    public BurstParticle(PoolKey poolKey, BurstEffect effect) : base(poolKey) => _effect = Add(effect);

    protected override void OnEnable() => _effect.Play();

    protected override void OnUpdate()
    {
        if (!_effect.Active)
        {
            Dispose();
        }
    }
}
