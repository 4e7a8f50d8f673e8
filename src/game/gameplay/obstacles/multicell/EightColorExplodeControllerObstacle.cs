/*
 * Runs a coloured obstacle whose destruction damages the whole board. The base class tracks the
 * remaining colours and reports a lost one through ShowLossOf, while OnDestroying starts Explode.
 * Explode commits the damage and locks the cells first, then hands the view two callbacks: one
 * submits the damage cell by cell, the other releases the locks. Input stays disabled until the
 * view calls the second one.
 */
namespace Kelbrine.Gameplay;

/// <summary>The time bomb: every hit cuts a cable, and the last one sends a blast over the whole board.</summary>
public sealed class EightColorExplodeControllerObstacle : ColoredControllerObstacle
{
    private IEightColorExplodeObstacleView? _view;

    /// <summary>
    /// Fetched on first use and kept in the field, so that Dispose has nothing to release if it was
    /// never asked for.
    /// </summary>
    private IEightColorExplodeObstacleView View => _view ??= (IEightColorExplodeObstacleView)Item.View;

    public override void Initialize()
    {
        // The base fills its colour stock from DamageColors, so these must be set before this
        // call.
        base.Initialize();
        View.Initialize(DamageColors, DamageColors.Count);
    }

    public override void OnDestroying(Damage damage) => Explode();

    public List<ICell> FindAllCellsThatAreAffected() => [.. Board.ByColumns()];

    public void Explode()
    {
        var damaging = Session.RequireSystem<IDamagingSystem>();
        var fall = Session.RequireSystem<IFallSystem>();
        var waits = Session.RequireSystem<IWaitStateSystem>();
        var lockKey = "ColorBombColorBombCombo_" + Item.Id;

        View.SetCoordinate(Item.Coordinate);
        Session.DisableInput(lockKey);
        waits.AddNewWait(lockKey);

        // One id serves the committed and the later submitted damage, which ties the two phases
        // together.
        var damageId = Damage.GetId();
        var cells = FindAllCellsThatAreAffected();
        foreach (var cell in cells)
        {
            damaging.CommitDamage(DamageOn(cell));
            fall.LockReceive(lockKey, cell, false);
            fall.LockLeave(lockKey, cell, false);
        }

        View.Explode(cells, cell => damaging.SubmitDamage(DamageOn(cell)), Unlock);

        Damage DamageOn(ICell cell) => new(damageId, DamageType.EightColorObstacleExplode, cell, 0, 0);

        void Unlock()
        {
            // Walks the same list that was locked, under the same key; a fresh look at the board
            // could differ and leave a lock behind.
            foreach (var cell in cells)
            {
                fall.UnlockReceive(lockKey, cell, false);
                fall.UnlockLeave(lockKey, cell, false);
            }

            waits.RemoveWait(lockKey);
            Session.EnableInput(lockKey);
        }
    }

    public override void Dispose()
    {
        _view?.Dispose();
        _view = null;
        base.Dispose();
    }

    protected override void ShowLossOf(Color color) => View.DamageToCable(color);
}

/// <summary>A further cell of the time bomb.</summary>
public sealed class EightColorExplodeDependentObstacle : ForwardingDependentObstacle;

/// <summary>The view of the time bomb.</summary>
public interface IEightColorExplodeObstacleView : IBoardItemView
{
    void Initialize(IReadOnlyList<Color> damageColors, int health);

    void DamageToCable(Color color);

    void SetCoordinate(BoardCoordinate coordinate);

    /// <summary>Starts the blast wave: every cell is reported once, nearer cells first, and then it unlocks.</summary>
    void Explode(IReadOnlyList<ICell> affectedCells, Action<ICell> damageCell, Action unlock);
}
