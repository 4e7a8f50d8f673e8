/*
 * Connects two obstacle systems to the targeting of the plus breaker. Each calculator fetches its
 * system in Initialize, which must run before any target check or scoring, and then passes those
 * questions on. The scoring rules therefore live in the systems, while the weights are set here at
 * construction.
 */
using Kelbrine.Config;

namespace Kelbrine.Gameplay;

/// <summary>Aims at whatever lies between a toy and the bottom of its column.</summary>
public sealed class CollectableAtBottomPointCalculator : PlusBreakerPointCalculator
{
    private ICollectedAtBottomObstacleSystem _system = null!;

    public float DamagePoint { get; init; }

    public float DestroyPoint { get; init; }

    public override void Initialize(GameSession session) => _system = session.RequireSystem<ICollectedAtBottomObstacleSystem>();

    /// <summary>
    /// Matches on a property of the obstacle and not on one ObjectID, so different kinds can share
    /// this calculator. An item whose component is no Obstacle gives false.
    /// </summary>
    public override bool IsForPointer(IBoardItem pointerItem) =>
        pointerItem.GameplayObjectComponent is Obstacle { CollectedAtBottom: true };

    public override bool IsTargetCell(ICell cell, Dictionary<IBoardItem, IBoardItem> targetItems) =>
        _system.IsTargetCell(cell, targetItems);

    public override (float Points, List<IBoardItem>? Items) Calculate(List<Damage> damages) =>
        _system.CalculatePlusBreakerTargetingPoint(damages, DamagePoint, DestroyPoint);
}

/// <summary>Aims at donut machines while the level still needs what they throw.</summary>
public sealed class DonutGeneratorPointCalculator : PlusBreakerPointCalculator
{
    private IDonutGeneratorSystem _system = null!;

    public float DamagePoint { get; init; }

    public override void Initialize(GameSession session) => _system = session.RequireSystem<IDonutGeneratorSystem>();

    public override bool IsForPointer(IBoardItem pointerItem) => pointerItem.ObjectID == ObjectIDs.ObstacleDonutGenerator;

    public override bool IsTargetCell(ICell cell, Dictionary<IBoardItem, IBoardItem> targetItems) =>
        _system.IsTargetCell(cell, targetItems);

    public override (float Points, List<IBoardItem>? Items) Calculate(List<Damage> damages) =>
        _system.CalculateTargetingPoints(damages, DamagePoint);

    /// <summary>
    /// The choice among the alternative pointers is left to the system, and the redirected pointer
    /// may be null, so check the returned flag before using it.
    /// </summary>
    public override bool TryRedirectTarget(
        List<IBoardItem> alternativePointers, IBoardItem currentPointer, out IBoardItem? redirectedPointer) =>
        _system.TryRedirectTarget(alternativePointers, currentPointer, out redirectedPointer);
}
