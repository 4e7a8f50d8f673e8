/*
 * Runs the fall frame by frame: LateTick applies crossings and arrivals, plans new moves if the
 * board is marked dirty, refreshes the graph and announces when everything has settled. Activate
 * builds the graph, locks, traffic and planner around the same board, and must come before the
 * queries and lock calls that use them. Unlocking, switching the fall back on and disposing of a
 * container can all open a way, so they set the dirty mark that calls for a new plan.
 */
namespace Kelbrine.Gameplay;

/// <summary>Once a frame, applies what the fall view reported and starts whatever can fall next.</summary>
public sealed class FallSystem : SystemBase<IFallSystem>, IFallSystem, ILateTickable, IHoldReporter
{
    private IFallView? _view;
    private FallGraph _fallGraph = null!;
    private FallLocks _locks = null!;
    private FallTraffic _traffic = null!;
    private FallPlanner _planner = null!;
    private bool _isFallEnabled;

    public bool IsBoardStabilized => !_traffic.IsDirty && !IsBusy;

    /// <summary>While it is off, steps under way run to their end and wait there.</summary>
    public bool IsFallEnabled
    {
        get => _isFallEnabled;
        set
        {
            // Only the change from off to on asks for a plan, to catch gaps that opened meanwhile.
            // The old value must be read before the next line overwrites it.
            _traffic.IsDirty |= value && !_isFallEnabled;
            _isFallEnabled = value;
        }
    }

    /// <summary>
    /// A held lock counts as busy, so one forgotten lock keeps the board from ever counting as
    /// stabilized.
    /// </summary>
    private bool IsBusy => _traffic.IsAnyMoving || _locks.IsAnyHeld;

    public override void Activate()
    {
        var board = Session.Board;
        _view = Session.RequireSystem<IFallViewSystem>().Create();
        _fallGraph = new FallGraph(board);
        _locks = new FallLocks(board);
        _traffic = new FallTraffic(board, _locks, _view);
        _planner = new FallPlanner(board, _fallGraph, _locks, _traffic, Session.RequireSystem<IContainerSystem>());
        _isFallEnabled = true;
        Subscribe<ContainerDisposing>(OnContainerDisposing);
    }

    public override void Deactivate() => _isFallEnabled = false;

    public override void Dispose()
    {
        base.Dispose();
        // The view is null if Activate never ran, and then there is no traffic to clear either.
        // Setting it to null afterwards makes a second call harmless.
        if (_view is not null)
        {
            _traffic.Clear();
            Session.RequireSystem<IFallViewSystem>().DisposeView(_view);
            _view = null;
        }
    }

    public void LateTick()
    {
        if (!_isFallEnabled || IsBoardStabilized)
        {
            return;
        }

        // Reported steps are applied before the dirty check, so that what they change can be
        // planned in this same frame.
        _traffic.ProcessEnteringCells();
        _traffic.ProcessMoveFinished();
        if (_traffic.IsDirty)
        {
            // Cleared before planning, not after: a handler that unlocks something while the
            // planner runs then keeps its mark for the next frame.
            _traffic.IsDirty = false;
            _traffic.BeginWave();
            _planner.ProcessColumns();
        }

        // Refreshed before the event, so that handlers asking CanMove get current answers.
        _fallGraph.Refresh();
        // The early return lets only an unsettled board come this far, so the event marks the
        // change to settled and is not repeated each frame. A lock taken and released can bring it
        // again even though nothing fell.
        if (IsBoardStabilized)
        {
            Broker.Publish(new FallStabilizedEvent());
        }
    }

    public bool IsCellTargeted(ICell cell) => _traffic.IsTargeted(cell);

    public bool IsCellSubTargeted(ICell cell) => _traffic.IsSubTargeted(cell);

    public bool IsCellStable(ICell cell) => IsBoardStabilized || !CanMove(cell);

    /// <summary>
    /// Answers from the last Refresh, so changes made since then do not show yet.
    /// </summary>
    public bool CanMove(ICell cell) => _fallGraph.IsUnstable(cell);

    /// <summary>
    /// Adds to the caller's set without clearing it; templates that lack the component are passed
    /// over.
    /// </summary>
    public void GetSpawnableColors(HashSet<Color> colors)
    {
        var spawners = _planner.SpawnerCells.SelectMany(cell => cell.Spawners!);
        foreach (var template in spawners.SelectMany(brush => brush.GetGamePlayCubes()))
        {
            if (template.TryGetComponent<Zezur>(out var cube))
            {
                colors.Add(cube.MatchColor);
            }
        }
    }

    public void LockFall(string key, IContainer container) => _locks.Containers.Lock(key, container);

    public void UnlockFall(string key, IContainer container) => _traffic.IsDirty |= _locks.Containers.Unlock(key, container);

    public void LockReceive(string key, ICell cell, bool lockCurrent) => _locks.Receive.Lock(key, cell, lockCurrent);

    public void UnlockReceive(string key, ICell cell, bool unlockCurrent) => Unlock(_locks.Receive, key, cell, unlockCurrent);

    public void LockReceiveDiagonal(string key, ICell cell, bool lockCurrent) =>
        _locks.ReceiveDiagonal.Lock(key, cell, lockCurrent);

    public void UnlockReceiveDiagonal(string key, ICell cell, bool unlockCurrent) =>
        Unlock(_locks.ReceiveDiagonal, key, cell, unlockCurrent);

    public void LockLeave(string key, ICell cell, bool lockCurrent) => _locks.Leave.Lock(key, cell, lockCurrent);

    public void UnlockLeave(string key, ICell cell, bool unlockCurrent) => Unlock(_locks.Leave, key, cell, unlockCurrent);

    public void ReportHolds(List<string> holds) => holds.AddRange(_locks.Describe());

    private void Unlock(CellFallLocks locks, string key, ICell cell, bool unlockCurrent)
    {
        locks.Unlock(key, cell, unlockCurrent);
        // Marked even if another key still holds the cell; the planner then merely finds nothing
        // to start. Locking needs no mark, as it cannot open a way.
        _traffic.IsDirty = true;
    }

    private void OnContainerDisposing(ContainerDisposing message)
    {
        // Locks left on a container that is gone would keep the board busy for good.
        _locks.Containers.Drop(message.Container);
        _traffic.OnContainerMoveCanceled(message.Container);
        _traffic.IsDirty = true;
    }
}

/// <summary>Makes the one fall view of a level.</summary>
public interface IFallViewSystem : IGameSystem
{
    IFallView Create();

    void DisposeView(IFallView view);
}

/// <summary>Puts the fall view into the level's scene.</summary>
public sealed class FallViewSystem(Func<IFallView> fallViewPrefab) : SystemBase<IFallViewSystem>, IFallViewSystem
{
    public IFallView Create() => Session.SessionScene.AddView(fallViewPrefab());

    public void DisposeView(IFallView view)
    {
        view.Dispose();
        view.Node.Destroy();
    }
}
