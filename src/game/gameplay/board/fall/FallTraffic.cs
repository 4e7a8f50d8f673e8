namespace Kelbrine.Gameplay;

/// <summary>
/// The containers that are on their way down. Each stays in its old cell until the view reports that it has crossed into the
/// next, and is planned afresh after every step, so it never follows a stale plan.
/// </summary>
internal sealed class FallTraffic
{
    private static readonly Comparison<FallPath> BottomUp = (a, b) => ContainerMoveData.Comparison(a.Step, b.Step);

    private readonly IGameBoard _board;
    private readonly FallLocks _locks;
    private readonly IFallView _view;
    private readonly Dictionary<IContainer, FallPath> _paths = [];
    private readonly CellDictionary<FallPath> _targets;
    private readonly CellDictionary<FallPath> _subTargets;
    private readonly Dictionary<int, int> _waveSizes = [];
    private readonly List<FallPath> _batch = [];
    private readonly List<ContainerMoveData> _arrivals = [];
    private readonly Stack<FallPath> _sparePaths = [];
    private readonly Action<IContainer> _onCanceled;
    private int _wave;

    public FallTraffic(IGameBoard board, FallLocks locks, IFallView view)
    {
        (_board, _locks, _view) = (board, locks, view);
        _targets = new(board.Width, board.Height);
        _subTargets = new(board.Width, board.Height);
        _onCanceled = OnContainerMoveCanceled;

        // Every cell may have a container on its way at once: the room for them is made with the level, not in its frames.
        var cells = board.Width * board.Height;
        _paths.EnsureCapacity(cells);
        _waveSizes.EnsureCapacity(cells);
        (_batch.Capacity, _arrivals.Capacity) = (cells, cells);
        for (var i = 0; i < cells; i++)
        {
            _sparePaths.Push(new FallPath());
        }

        view.Reserve(cells);
    }

    /// <summary>Whether the board has changed since it was last planned.</summary>
    public bool IsDirty { get; set; } = true;

    public bool IsAnyMoving => _paths.Count > 0;
    public int StartedCount { get; private set; }

    public bool IsMoving(IContainer container) => _paths.ContainsKey(container);

    public bool IsTargeted(ICell cell) => _targets.ContainsKey(cell);

    public bool IsSubTargeted(ICell cell) => _subTargets.ContainsKey(cell);

    public bool IsTargeted(Cell cell) => _targets.ContainsKey(cell);

    public bool IsSubTargeted(Cell cell) => _subTargets.ContainsKey(cell);

    /// <summary>The steps that are started from now on come to rest as one wave.</summary>
    public void BeginWave() => _wave++;

    public void SetTargetToContainer(IContainer container, MoveType type, ICell next, ICell target)
    {
        container.StartMovement(type, _onCanceled);
        var path = _sparePaths.TryPop(out var spare) ? spare : new FallPath();
        path.Begin(new ContainerMoveData(container, type, container.Coordinate, next.Coordinate), next, target, _wave);
        _paths.Add(container, path);
        _targets.Add(target, path);
        if (type == MoveType.Fall)
        {
            _subTargets.Add(next, path);
        }

        _waveSizes[_wave] = _waveSizes.GetValueOrDefault(_wave) + 1;
        StartedCount++;
        _view.Fall(container.View, next.Coordinate, type, path.ReportCrossing, path.ReportArrival);
    }

    /// <summary>Moves containers over to the cells that they were seen to enter. One that may not enter yet waits.</summary>
    public void ProcessEnteringCells()
    {
        foreach (var path in Collect(static path => path.HasCrossed))
        {
            // What one crossing sets off can cancel a later one.
            if (!IsCurrent(path))
            {
                continue;
            }

            var (container, target) = (path.Step.Container, path.SubTargetCell);
            var source = _board.GetCell(path.Step.SourceCoordinate);
            var isRefused = target.HasContainer
                || _locks.Receive.StopsCurrentMove(target)
                || (source is not null && _locks.Leave.StopsCurrentMove(source));
            SetPaused(container, isRefused);
            if (isRefused)
            {
                continue;
            }

            path.HasCrossed = false;
            IsDirty = true;
            ClearSpawn(path);
            if (source?.Container == container)
            {
                source.Detach(container);
            }

            target.Attach(container);
        }
    }

    public void ProcessMoveFinished()
    {
        _arrivals.Clear();
        foreach (var path in Collect(static path => path is { HasArrived: true, HasCrossed: false }))
        {
            if (!IsCurrent(path))
            {
                continue;
            }

            var step = path.Step;
            if (path.IsSubTargetAvailable)
            {
                _arrivals.Add(step);
            }

            _view.StopFall(step.Container.View);
            var endsWave = Remove(path);
            step.Container.FinishMovement();
            AnnounceWaveEnd(endsWave);
            Broker.Publish(
                new ContainerMoveFinished(step.Container, step.MovementType, step.SourceCoordinate, step.EnterCoordinate));
        }

        foreach (var step in _arrivals)
        {
            ClearMovementPathsContainingCell(step.EnterCoordinate);
        }
    }

    /// <summary>Lets go of a container whose movement somebody else has taken over, or which is being disposed.</summary>
    public void OnContainerMoveCanceled(IContainer container)
    {
        _view.CancelFall(container.View);
        if (_paths.TryGetValue(container, out var path))
        {
            SetPaused(container, false);
            ClearSpawn(path);
            AnnounceWaveEnd(Remove(path));
        }
    }

    /// <summary>Forgets every descent without a word, because the level is over.</summary>
    public void Clear() => _paths.Clear();

    private static void ClearSpawn(FallPath path)
    {
        if (path.SubTargetCell.SpawnedContainer == path.Step.Container)
        {
            path.SubTargetCell.SetSpawnedContainer(null);
        }
    }

    private static void Unmark(CellDictionary<FallPath> marks, ICell cell, FallPath owner)
    {
        if (marks[cell] == owner)
        {
            marks.Remove(cell);
        }
    }

    private static void AnnounceWaveEnd(bool hasEnded)
    {
        if (hasEnded)
        {
            Broker.Publish(new OneSetOfMovesFinished());
        }
    }

    private bool IsCurrent(FallPath path) => _paths.GetValueOrDefault(path.Step.Container) == path;

    private List<FallPath> Collect(Predicate<FallPath> isDue)
    {
        _batch.Clear();
        foreach (var path in _paths.Values)
        {
            if (isDue(path))
            {
                _batch.Add(path);
            }
        }

        _batch.Sort(BottomUp);
        return _batch;
    }

    private void SetPaused(IContainer container, bool isPaused)
    {
        if (isPaused && !container.IsMovementPaused)
        {
            container.PauseMovement();
            _view.PauseFall(container.View);
        }
        else if (!isPaused && container.IsMovementPaused)
        {
            container.ResumeMovement();
            _view.ResumeFall(container.View);
        }
    }

    /// <summary>Says whether the path was the last of its wave.</summary>
    private bool Remove(FallPath path)
    {
        Unmark(_targets, path.TargetCell, path);
        Unmark(_subTargets, path.SubTargetCell, path);
        _paths.Remove(path.Step.Container);
        _sparePaths.Push(path);
        IsDirty = true;
        return --_waveSizes[path.Wave] == 0 && _waveSizes.Remove(path.Wave);
    }

    /// <summary>Those above a container that stopped short give up the cells that they had reserved under it.</summary>
    private void ClearMovementPathsContainingCell(BoardCoordinate stop)
    {
        for (var y = stop.Y; y < _board.Height; y++)
        {
            if (_subTargets[_board[stop.X, y]] is { IsSubTargetAvailable: true } path)
            {
                Unmark(_targets, path.TargetCell, path);
                path.InvalidatePath();
                _targets.Add(path.TargetCell, path);
            }
        }
    }
}
