using Kelbrine.Services;

namespace Kelbrine.Gameplay;

/// <summary>Starts pooled effects that belong to no item, so they can outlive the item that caused them.</summary>
public interface IIndependentParticleSystem : IGameSystem
{
    IndependentParticle NewIndependentParticle(PoolKey poolKey, int sortingOrder, Vector2 position);
}

/// <summary>
/// Starts pooled effects that belong to no item. An effect that ends while its pool keeps as many idle ones as it may is not
/// destroyed but waits, switched off in the scene, for the next effect of its kind that a level of the scene starts: a combo
/// that bursts more cubes at once than the pool keeps starts the bursts of the next with those of the last. Those left over
/// go with the scene.
/// </summary>
public sealed class IndependentParticleSystem : SystemBase<IIndependentParticleSystem>, IIndependentParticleSystem
{
    private readonly HashSet<IndependentParticle> _particles = [];
    private readonly Dictionary<PoolKey, Stack<IndependentParticle>> _setAside = [];

    public IndependentParticle NewIndependentParticle(PoolKey poolKey, int sortingOrder, Vector2 position)
    {
        var particle = TakeSetAside(poolKey) ?? PoolManager.Instance.GetGameObject<IndependentParticle>(poolKey);
        particle.WorldPosition = position;
        particle.Initialize(Session, sortingOrder, this);
        _particles.Add(particle);
        return particle;
    }

    /// <summary>Keeps an effect that has ended when its pool would destroy it, and answers whether it did.</summary>
    public bool TryKeep(PoolKey poolKey, IndependentParticle particle)
    {
        if (Session?.SessionScene is not { } scene || !scene.IsAlive() || !PoolManager.IsManagerActive()
            || !PoolManager.Instance.ContainsPool(poolKey) || !PoolManager.Instance.IsFull(poolKey))
        {
            return false;
        }

        particle.SetParent(scene);
        if (!_setAside.TryGetValue(poolKey, out var waiting))
        {
            _setAside[poolKey] = waiting = new Stack<IndependentParticle>();
        }

        waiting.Push(particle);
        return true;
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

    private IndependentParticle? TakeSetAside(PoolKey poolKey)
    {
        if (!_setAside.TryGetValue(poolKey, out var waiting))
        {
            return null;
        }

        while (waiting.TryPop(out var particle))
        {
            if (particle.IsAlive())
            {
                return (IndependentParticle)PoolManager.Instance.GiveOutAgain(poolKey, particle);
            }
        }

        return null;
    }
}
