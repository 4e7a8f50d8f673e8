/*
 * Flies a fresh item of the merged partner's kind to a target and sets it off there along with a
 * landing blast. Initialize builds the carried item, StartCombo plays the take-off blast, and the
 * hit on the combo's own cell hands the flight to the targeting system, with this object as the
 * tracker. The flight ends in OnMoveFinished or AbandonFlight; both go through Land, and
 * _runningBlasts decides when the combo is over.
 */
using Kelbrine.Config;

namespace Kelbrine.Gameplay;

/// <summary>A plus breaker that carries the other special item to its target and fires it there.</summary>
public abstract class PlusBreakerCourierCombo : Combo, IPlusBreakerTracker
{
    private SpecialItem? _carried;
    private IBoardItem? _target;
    private int _runningBlasts;

    /// <summary>
    /// Raised before the landing blast starts, for an abandoned flight as well as an arrival.
    /// </summary>
    public event Action? MoveFinished;

    /// <summary>Must hold (0, 0): the flight starts with the hit on the combo's own cell.</summary>
    public IReadOnlyList<Vector2Int> EffectTakeOffPattern { get; init; } = [];

    public IReadOnlyList<Vector2Int> EffectLandingPattern { get; init; } = [];

    /// <summary>The source id of the landing, shared by the courier's hits and the carried item's.</summary>
    public ulong LandingDamageId { get; private set; }

    private IPlusBreakerCourierComboView CourierView => (IPlusBreakerCourierComboView)View;

    private SpecialItem Carried => _carried ?? throw new InvalidOperationException($"{LockBinKey} carries nothing");

    /// <summary>
    /// AttachView must have run before this, since building the carried item reaches for the view;
    /// the base call comes first because it sets Session.
    /// </summary>
    public override void Initialize(GameSession session, SpecialItem mainSpecialItem, SpecialItem secondSpecialItem)
    {
        base.Initialize(session, mainSpecialItem, secondSpecialItem);
        // Interact disposes both merged items, so only the partner's kind is taken here and a new
        // item is made from it.
        var kind = (mainSpecialItem is PlusBreakerSpecialItem ? secondSpecialItem : mainSpecialItem).Item.ObjectID;
        _carried = CreateCourieredItem(kind);
    }

    public List<ICell> FindAllCellsThatAreAffected() => Board.Around(Cell, EffectTakeOffPattern);

    public void SetTarget(IBoardItem target)
    {
        if (target != _target)
        {
            _target = target;
            CourierView.SetTarget(target.View, () => OnMoveFinished(target));
        }
    }

    public void WaitForTarget()
    {
        // Forgotten, or being sent to the same item again would not restart the flight.
        _target = null;
        CourierView.WaitForTarget();
    }

    /// <summary>
    /// Lands on no cells and does not fire the carried item, so the landing is the one blast
    /// counted; Dispose gets rid of the item.
    /// </summary>
    public void AbandonFlight()
    {
        MoveFinished?.Invoke();
        Land([]);
    }

    /// <summary>
    /// Lists the hits of both landing areas under one id; the union gives a cell that lies in both
    /// a single damage.
    /// </summary>
    public void GetLandingDamages(ICell landingCell, ulong landingDamageId, List<Damage> damages)
    {
        var carriedCells = Carried.FindAllCellsThatAreAffectedInSpecifiedCell(landingCell);
        foreach (var cell in carriedCells.Union(Board.Around(landingCell, EffectLandingPattern)))
        {
            damages.Add(new Damage(landingDamageId, DamageType, cell));
        }
    }

    public override void Dispose()
    {
        _carried?.Item.Dispose();
        _carried = null;
        base.Dispose();
    }

    protected override void StartCombo()
    {
        LandingDamageId = Damage.GetId();
        var cells = FindAllCellsThatAreAffected();
        var takeOff = new Blast(Session, LockBinKey);
        takeOff.Cover(cells, DamageId, DamageType);
        CourierView.ExplodeOnTakeoff(Session, cells, Hit, Unlock);

        void Hit(ICell cell)
        {
            takeOff.Submit(cell);
            if (cell == Cell)
            {
                Session.RequireSystem<IPlusBreakerTargetingSystem>().GuideTracker(this, LandingDamageId);
            }
        }

        void Unlock()
        {
            takeOff.Release();
            // The origin cells are freed after the take-off, while the wait and any input lock
            // last until FinishCombo runs after the landing.
            UnlockOriginCells();
        }
    }

    private SpecialItem CreateCourieredItem(ObjectIDs kind)
    {
        var carried = Session.CreateSpecialItem(kind);
        carried.Item.SetMovementState(MoveType.PBMovement);
        carried.DamageType = DamageType;
        CourierView.AttachSpecialItem(carried.Item.View, kind);
        return carried;
    }

    private void OnMoveFinished(IBoardItem target)
    {
        MoveFinished?.Invoke();
        TriggerOtherSpecialItem(target.Coordinate);
        Land(GetCourierOnlyLandingDamageCells(Board[target.Coordinate]));
    }

    private void TriggerOtherSpecialItem(BoardCoordinate coordinate)
    {
        CourierView.DetachSpecialItem(Carried.Item.View);
        Carried.Item.SetCoordinate(coordinate);
        // Counted and subscribed before the item fires, so that its end is not missed.
        _runningBlasts++;
        Carried.OnSpecialItemFullyFinished += _ => OnBlastFinished();
        Carried.ForceInteract(LandingDamageId);
    }

    /// <summary>
    /// The carried item hits its own cells, so the courier takes only the rest: of five pattern
    /// cells with three in the carried area, two remain.
    /// </summary>
    private List<ICell> GetCourierOnlyLandingDamageCells(ICell landingCell)
    {
        var carriedCells = Carried.FindAllCellsThatAreAffectedInSpecifiedCell(landingCell);
        return [.. Board.Around(landingCell, EffectLandingPattern).Except(carriedCells)];
    }

    private void Land(List<ICell> cells)
    {
        _runningBlasts++;
        var landing = new Blast(Session, LockBinKey);
        landing.Cover(cells, LandingDamageId, DamageType);
        CourierView.ExplodeOnLandTarget(Session, cells, landing.Submit, () =>
        {
            landing.Release();
            OnBlastFinished();
        });
    }

    /// <summary>
    /// With both blasts of an arrival running the count is 2, and the one that ends later finishes
    /// the combo.
    /// </summary>
    private void OnBlastFinished()
    {
        if (--_runningBlasts == 0)
        {
            FinishCombo();
            View.WaitFullyFinished(FullyFinished);
        }
    }
}

/// <summary>A plus breaker that carries a line breaker.</summary>
public sealed class PlusLineCombo : PlusBreakerCourierCombo
{
    public override DamageType DamageType => DamageType.PlusLineCombo;
}

/// <summary>A plus breaker that carries a bomb.</summary>
public sealed class PlusBombCombo : PlusBreakerCourierCombo
{
    public override DamageType DamageType => DamageType.PlusBombCombo;
}
