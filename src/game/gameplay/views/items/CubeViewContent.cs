/*
 * Tells the board catalogue how to make the pooled cube and coin effects, and adds the two systems
 * that run particles and flights, both at the services stage.
 */
using Kelbrine.Services;

namespace Kelbrine.Gameplay;

/// <summary>The pooled effects and flyers of cubes and coins, and the system that flies them.</summary>
internal sealed class CubeViewContent : IBoardContent
{
    public void Register(BoardCatalogue catalogue)
    {
        catalogue.AddPool(PoolKey.GenericCubeDestroyParticle, () => new CubeDestroyParticle(), capacity: 24, everyLevel: true);
        // Unlike the burst above, this node does not retire by itself; CubeMonoView releases it
        // under the same key.
        catalogue.AddPool(PoolKey.ColorBombPreExplosionParticlesOnCube, CubeDestroyParticle.PreExplosion, capacity: 12, everyLevel: true);
        catalogue.AddPool(PoolKey.CollectedObjectCube, () => new CubeCollectedObject(), capacity: 4, everyLevel: true);
        catalogue.AddPool(PoolKey.CollectedObjectCoin, () => new CoinCollectedObject(), capacity: 8, everyLevel: true);
        catalogue.AddSystem<IndependentParticleSystem>(SystemStage.Services);
        catalogue.AddSystem<FlyTweenSystem>(SystemStage.Services);
    }
}
