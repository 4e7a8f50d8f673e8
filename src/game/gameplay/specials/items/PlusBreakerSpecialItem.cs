namespace Kelbrine.Gameplay;

/// <summary>The jet: hits the cells around it, flies to a target that the targeting system picks, and hits that.</summary>
public sealed class PlusBreakerSpecialItem : SpecialItem, IPlusBreakerTracker
{
    private const int FlightSortingOrder = 15;
    private const int SortingStepPerComboIndex = 5;

    private ulong _landingDamageId;
    private IBoardItem? _target;

    public event Action? MoveFinished;

    /// <summary>Hit at take-off. Unless empty it must hold (0, 0): the flight starts with the hit on the own cell.</summary>
    public IReadOnlyList<Vector2Int> EffectTakeOffPattern { get; set; } = [];

    public IReadOnlyList<Vector2Int> EffectLandingPattern { get; init; } = [];

    /// <summary>The number, from 1, of a breaker released by two merged plus breakers; otherwise 0.</summary>
    public int PbPbComboIndex { get; set; }

    private ISpecialItemPlusBreakerView View => (ISpecialItemPlusBreakerView)Item.View;

    public void ClearTakeOffPattern() => EffectTakeOffPattern = [];

    public override List<ICell> FindAllCellsThatAreAffectedInSpecifiedCell(ICell specifiedCell) =>
        Board.Around(specifiedCell, EffectTakeOffPattern);

    public override void InteractWithTheTargetedItems()
    {
        FireOnSpecialItemProgressStartedEvent();
        _landingDamageId = Damage.GetId();
        var cells = FindAllCellsThatAreAffected();
        Cell.DetachItem(Item);

        var takeOff = new Blast(Session, LockBinKey);
        takeOff.Cover(cells, DamageId, DamageType);
        Item.SetMovementState(MoveType.PBMovement);
        View.IncreaseAdditionalSortingOrder(FlightSortingOrder - (SortingStepPerComboIndex * PbPbComboIndex));
        View.ExplodeOnTakeoff(Session, EffectTakeOffPattern.Count > 0, cells, Hit, takeOff.Release);
        if (cells.Count == 0)
        {
            StartFlight();
        }

        void Hit(ICell cell)
        {
            // Aim first, so that the choice sees the take-off hits as damage on its way.
            if (cell == Cell)
            {
                StartFlight();
            }

            takeOff.Submit(cell);
        }
    }

    public void SetTarget(IBoardItem target)
    {
        if (target != _target)
        {
            _target = target;
            View.SetTarget(target.View, () => Land(target.Cell));
        }
    }

    public void WaitForTarget()
    {
        // Forgotten, or being sent to the same item again would not restart the flight.
        _target = null;
        View.WaitForTarget();
    }

    public void AbandonFlight() => Land(null);

    public void GetLandingDamages(ICell landingCell, ulong landingDamageId, List<Damage> damages)
    {
        foreach (var cell in Board.Around(landingCell, EffectLandingPattern))
        {
            damages.Add(new Damage(landingDamageId, DamageType, cell));
        }
    }

    private void StartFlight() => Session.RequireSystem<IPlusBreakerTargetingSystem>().GuideTracker(this, _landingDamageId);

    private void Land(ICell? centre)
    {
        MoveFinished?.Invoke();
        var cells = centre is null ? [] : Board.Around(centre, EffectLandingPattern);
        var landing = new Blast(Session, LockBinKey);
        foreach (var cell in cells)
        {
            var type = cell == centre ? DamageType.PlusBreakerLandingOrigin : DamageType;
            landing.Commit(new Damage(_landingDamageId, type, cell));
            landing.Locks.LockReceive(cell, current: false);
            landing.Locks.LockLeave(cell, current: true);
        }

        View.ExplodeOnLandTarget(Session, cells, landing.Submit, () =>
        {
            landing.Release();
            FireOnSpecialItemProgressFinishedEvent();
            FireOnSpecialItemFullyFinished();
        });
    }
}
