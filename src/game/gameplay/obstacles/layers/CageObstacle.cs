namespace Kelbrine.Gameplay;

/// <summary>The net: it holds the item under it in place until anything at all hits it.</summary>
public sealed class CageObstacle : Obstacle
{
    protected override HitRule Rule => HitRule.EveryHit;
}

/// <summary>The nets' board system. The cells see to the locking, so it has no operations.</summary>
public interface ICagingSystem : IGameSystem;

/// <inheritdoc cref="ICagingSystem"/>
public sealed class CagingSystem : SystemBase<ICagingSystem>, ICagingSystem;
