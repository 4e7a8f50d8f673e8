/*
 * Tracks a tray in which a cell can be hit once. CanBeDamaged turns away cells that OnDamaged has
 * recorded, and GetDamageCount uses the same test to predict hits without changing the tray's own
 * state. The views are reached through ForEachView, which visits the parts for shaking, for
 * particles and for the callback set up in SetDependentItems.
 */
namespace Kelbrine.Gameplay;

/// <summary>The tray of plates: any shape, one plate and one goal a cell. The tray goes with the last plate.</summary>
public sealed class PlateControllerObstacle : MultiCellControllerObstacle
{
    /// <summary>
    /// Scratch set shared by all trays: GetDamageCount empties it before use, so nothing carries
    /// over, but calls must not overlap.
    /// </summary>
    private static readonly HashSet<ICell> CountedCells = [];

    private readonly HashSet<ICell> _damagedCells = [];
    private readonly HashSet<ulong> _damageSources = [];

    protected override HitRule Rule => HitRule.EveryHit;

    protected override bool LocksCellsWhileDestroyed => true;

    public override void SetDependentItems()
    {
        base.SetDependentItems();
        DrawOutline();
        ForEachView(view => view.SetNonInteractionCallback(PlayShakeAnimations));
    }

    public override bool CanBeDamaged(Damage damage) => !_damagedCells.Contains(damage.Cell) && base.CanBeDamaged(damage);

    public override void OnDamaged(Damage damage)
    {
        _damagedCells.Add(damage.Cell);
        GetBoardItemAtTheCoordinate(damage.Cell.Coordinate)?.View.OnDamaged(damage);
        // Add is false for a source seen before, so an action that hits three plates shakes the
        // tray once yet collects three goals.
        if (_damageSources.Add(damage.SourceId))
        {
            PlayShakeAnimations();
        }

        CollectOneGoal();
    }

    public override void OnDestroying(Damage damage) => ForEachView(view => view.PlayDestroyParticles());

    public override int GetDamageCount(IReadOnlyList<Damage> damages)
    {
        CountedCells.Clear();
        for (var i = 0; i < damages.Count; i++)
        {
            if (CanBeDamaged(damages[i]))
            {
                CountedCells.Add(damages[i].Cell);
            }
        }

        // Damages on one cell merge in the set: hits on fresh cells A, A and B give 2, or 1 when
        // CurrentHealth is 1. Negative health counts as 0.
        return Math.Min(CountedCells.Count, Math.Max(0, CurrentHealth));
    }

    public override int GetGoalCountWithGivenDamage(IReadOnlyList<Damage> damages) => GetDamageCount(damages);

    private void PlayShakeAnimations() => ForEachView(view => view.PlayShakeAnimation());

    private void ForEachView(Action<IPlateObstacleView> action)
    {
        foreach (var part in Parts())
        {
            action((IPlateObstacleView)part.View);
        }
    }
}

/// <summary>A further cell of the tray of plates.</summary>
public sealed class PlateDependentObstacle : ForwardingDependentObstacle;

/// <summary>The view of one cell of the tray of plates.</summary>
public interface IPlateObstacleView : IOutlinedObstacleView
{
    void PlayShakeAnimation();

    void PlayDestroyParticles();

    void SetNonInteractionCallback(Action callback);
}
