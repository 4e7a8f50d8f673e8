/*
 * Blasts the cells around the merge and, when that blast hits the combo's own cell, launches
 * SpawnCount plus breakers from it. Two counts run side by side: remaining frees the fall locks
 * and origin cells once the view has reported as many cells destroyed as were covered, and _flying
 * ends the combo when the last breaker has finished.
 */
using Kelbrine.Config;

namespace Kelbrine.Gameplay;

/// <summary>Two plus breakers: a take-off blast that releases several breakers at once.</summary>
public sealed class PlusPlusCombo : Combo
{
    private const int MergedBreakers = 2;

    private int _flying;

    /// <summary>Must hold (0, 0): the breakers are released by the hit on the combo's own cell.</summary>
    public IReadOnlyList<Vector2Int> EffectTakeOffPattern { get; init; } = [];

    /// <summary>
    /// Must be at least 1, because only a finishing breaker ends the combo.
    /// </summary>
    public int SpawnCount { get; init; }

    public override DamageType DamageType => DamageType.PlusPlusCombo;

    public List<ICell> FindAllCellsThatAreAffected() => Board.Around(Cell, EffectTakeOffPattern);

    protected override void StartCombo()
    {
        var cells = FindAllCellsThatAreAffected();
        var remaining = cells.Count;
        var takeOff = new Blast(Session, LockBinKey);
        takeOff.Cover(cells, DamageId, DamageType);
        ((IPlusPlusComboView)View).Explode(cells, Hit, OnCellDestroyed);

        void Hit(ICell cell)
        {
            takeOff.Submit(cell);
            // The cell test is part of the loop condition, so a hit on another cell spawns
            // nothing.
            for (var index = 0; cell == Cell && index < SpawnCount; index++)
            {
                SpawnAndFireSubPlusBreaker(index);
            }
        }

        void OnCellDestroyed(ICell cell)
        {
            if (--remaining == 0)
            {
                takeOff.Release();
                UnlockOriginCells();
            }
        }
    }

    private void SpawnAndFireSubPlusBreaker(int index)
    {
        var breaker = (PlusBreakerSpecialItem)Session.CreateSpecialItem(ObjectIDs.SpecialPlusSpecialItem);
        // The combo's own blast serves as the take-off, so the breaker's is cleared before it is
        // fired.
        breaker.ClearTakeOffPattern();
        breaker.DamageType = DamageType;
        breaker.PbPbComboIndex = ++_flying;
        breaker.Item.SetCoordinate(Cell.Coordinate);
        ((IPlusPlusComboView)View).AttachSubPlusBreaker(breaker.Item.View);
        breaker.OnSpecialItemProgressFinished += OnSubPlusBreakerFinished;
        breaker.ForceInteract(DamageId);

        // With a SpawnCount of 3, indexes 0 and 1 are reported as recreated and index 2 as new.
        var reason = index < MergedBreakers
            ? SpecialItemCreated.Reason.PlusPlusComboRecreate
            : SpecialItemCreated.Reason.PlusPlusComboNew;
        Broker.Publish(new SpecialItemCreated(reason, breaker));
    }

    private void OnSubPlusBreakerFinished(SpecialItem breaker)
    {
        if (--_flying == 0)
        {
            // Both endings are reported at once, without waiting for the combo's view.
            FinishCombo();
            FullyFinished();
        }
    }
}
