using Kelbrine.Foundation;
using Kelbrine.Services;

namespace Kelbrine.Gameplay;

/// <summary>A pooled effect that plays to its end by itself and then returns to its pool.</summary>
public class IndependentParticle : Node, IDisposable
{
    private readonly PoolKey _poolKey;
    private readonly ParticleEmitter[] _particleSystems;
    private readonly RendererGroupUpdater _groupUpdater;
    private bool _finished = true;
    private IndependentParticleSystem? _system;

    /// <param name="poolKey">The pool that it returns to.</param>
    /// <param name="particleSystems">The main emitter, and any that play along with it.</param>
    public IndependentParticle(PoolKey poolKey, params ParticleEmitter[] particleSystems)
    {
        (_poolKey, _particleSystems, SortingLayer) = (poolKey, particleSystems, LayerConstants.LevelEffectsDestroyPieces);
        _groupUpdater = AddComponent<RendererGroupUpdater>();
        this.With(particleSystems);
    }

    /// <param name="system">What started it, to keep it when its pool is full; without one it only goes back to the pool.</param>
    public void Initialize(GameSession session, int sortingOrder, IndependentParticleSystem? system = null)
    {
        _system = system;
        _groupUpdater.SetBaseSortingOrder(sortingOrder, 0, LayerConstants.EffectLayers);
        (_finished, Active) = (false, true);
        Array.ForEach(_particleSystems, static emitter => emitter.Play());
    }

    public ParticleEmitter GetMainParticleSystem() => _particleSystems[0];

    public void Dispose()
    {
        if (!_finished)
        {
            (_finished, Active) = (true, false);
            var system = _system;
            _system = null;
            if (system?.TryKeep(_poolKey, this) != true)
            {
                PoolManager.SafeReleaseObject(_poolKey, this);
            }
        }
    }

    protected override void OnUpdate()
    {
        if (!Array.Exists(_particleSystems, static emitter => emitter.IsPlaying))
        {
            Dispose();
        }
    }
}
