namespace Kelbrine.Gameplay;

/// <summary>Steers everything that flies like a plus breaker.</summary>
public interface IPlusBreakerTargetingSystem : IGameSystem
{
    /// <summary>True while any tracker flies or waits for a target.</summary>
    bool HasMovingTracker { get; }

    void GuideTracker(IPlusBreakerTracker tracker, ulong landingDamageId);
}

/// <summary>Something that flies under the targeting system.</summary>
public interface IPlusBreakerTracker
{
    /// <summary>Raised when the flight ends, before any landing damage is committed.</summary>
    event Action? MoveFinished;

    ICell Cell { get; }

    DamageType DamageType { get; }

    void SetTarget(IBoardItem target);

    void WaitForTarget();

    /// <summary>Ends the flight without hitting anything, because nothing on the board can be hit.</summary>
    void AbandonFlight();

    /// <summary>Appends the damages that a landing on the cell would deal.</summary>
    void GetLandingDamages(ICell landingCell, ulong landingDamageId, List<Damage> damages);
}
