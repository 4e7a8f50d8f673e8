using Kelbrine.Services;

namespace Kelbrine.Gameplay;

/// <summary>Starts pooled effects that belong to no item, so they can outlive the item that caused them.</summary>
public interface IIndependentParticleSystem : IGameSystem
{
    IndependentParticle NewIndependentParticle(PoolKey poolKey, int sortingOrder, Vector2 position);
}

/// <inheritdoc cref="IIndependentParticleSystem"/>
public sealed class IndependentParticleSystem : SystemBase<IIndependentParticleSystem>, IIndependentParticleSystem
{
    private readonly HashSet<IndependentParticle> _particles = [];

    public IndependentParticle NewIndependentParticle(PoolKey poolKey, int sortingOrder, Vector2 position)
    {
        var particle = PoolManager.Instance.GetGameObject<IndependentParticle>(poolKey);
        particle.WorldPosition = position;
        particle.Initialize(Session, sortingOrder);
        _particles.Add(particle);
        return particle;
    }

    public override void Dispose()
    {
        foreach (var particle in _particles)
        {
            particle.Dispose();
        }

        _particles.Clear();
        base.Dispose();
    }
}
