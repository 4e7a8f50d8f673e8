namespace Kelbrine.Gameplay;

/// <summary>Decides which container goes where: straight falls first, then new items, then diagonal slides.</summary>
internal sealed class FallPlanner(
    IGameBoard board, FallGraph graph, FallLocks locks, FallTraffic traffic, IContainerSystem containers)
{
    public ICell[] SpawnerCells { get; } = [.. board.Where(cell => cell.CanSpawn).OrderBy(cell => cell.Coordinate.X)];

    /// <summary>Starts every move that is possible now. One move can make room for another, so it repeats.</summary>
    public void ProcessColumns()
    {
        int before;
        do
        {
            before = traffic.StartedCount;
            for (var x = 0; x < board.Width; x++)
            {
                for (var y = 1; y < board.Height; y++)
                {
                    ControlVerticalCell(board[x, y]);
                }
            }

            foreach (var cell in SpawnerCells)
            {
                ControlSpawner(cell);
            }

            for (var y = 1; y < board.Height && GameConfiguration.DIAGONAL_MOVE_ENABLED; y++)
            {
                for (var x = board.Width - 1; x >= 0; x--)
                {
                    ControlDiagonalCell(board[x, y]);
                }
            }
        }
        while (traffic.StartedCount != before);
    }

    private static bool IsSolid(ICell cell) => cell is { IsGameArea: true, PriorItem.IsAllowingDiagonalMovement: false };

    private static bool IsVacant(ICell cell) => cell.Container is not { } container || container.MoveType.IsFall();

    private static bool Allows(IContainer container, Vector2Int direction) =>
        container.Item is not { } item || item.Gravity?.IsDirectionAllowed(direction) == true;

    private IContainer? GetLeavingContainer(ICell cell) =>
        cell.Container is { MoveType: MoveType.Stable, Item: null or { IsGettingDestroyed: false } } container
        && !cell.IsUnderCage
        && !locks.Leave.StopsNewMove(cell)
        && !locks.Containers.IsLocked(container)
        && !traffic.IsMoving(container)
            ? container
            : null;

    private bool CanEnterCell(ICell cell) =>
        IsVacant(cell)
        && cell.Type != CellType.Blocked
        && !cell.IsUnderCage
        && !locks.Receive.StopsNewMove(cell)
        && !traffic.IsTargeted(cell);

    /// <summary>Aims at the lowest playable cell that can be reached, through voids and items that are falling too.</summary>
    private void ControlVerticalCell(ICell cell)
    {
        var (x, y) = cell.Coordinate;
        var next = board[x, y - 1];
        if (!IsVacant(next) || GetLeavingContainer(cell) is not { } container || !Allows(container, Gravity.Down))
        {
            return;
        }

        ICell? target = null;
        while (--y >= 0 && CanEnterCell(board[x, y]))
        {
            target = board[x, y].IsGameArea ? board[x, y] : target;
        }

        if (target is not null && !traffic.IsSubTargeted(next))
        {
            traffic.SetTargetToContainer(container, MoveType.Fall, next, target);
        }
    }

    private void ControlSpawner(ICell cell)
    {
        if (!CanEnterCell(cell))
        {
            return;
        }

        if (cell.SpawnedContainer is { } pending)
        {
            if (!traffic.IsMoving(pending))
            {
                traffic.SetTargetToContainer(pending, MoveType.Fall, cell, cell);
            }

            return;
        }

        var container = containers.Create();
        container.SetCoordinate(cell.Coordinate.Up);
        var item = cell.Spawn();
        container.Attach(item);
        cell.SetSpawnedContainer(container);
        Broker.Publish(new ItemSpawnedEvent(item, container));
        traffic.SetTargetToContainer(container, MoveType.SpawnFall, cell, cell);
    }

    private void ControlDiagonalCell(ICell cell)
    {
        if (cell.Container is null || (FindSlide(cell, -1) ?? FindSlide(cell, 1)) is not { } target)
        {
            return;
        }

        if (GetLeavingContainer(cell) is { } container
            && (Allows(container, Gravity.DownLeft) || Allows(container, Gravity.DownRight))
            && StandsFirm(cell)
            && !traffic.IsSubTargeted(target))
        {
            traffic.SetTargetToContainer(container, MoveType.DiagonalFall, target, target);
        }
    }

    /// <summary>Whether no gap lies anywhere under the cell, which a straight fall would take first.</summary>
    private bool StandsFirm(ICell cell)
    {
        if (!graph.TryGetNode(cell.Coordinate, out var node))
        {
            return false;
        }

        for (var below = node.DownNode; below is { Cell.IsUnderCage: false }; below = below.DownNode)
        {
            if (IsVacant(below.Cell))
            {
                return false;
            }

            if (below.Cell.Container?.Item is { Gravity: not { IsGravityAllowed: true } })
            {
                break;
            }
        }

        return true;
    }

    private ICell? FindSlide(ICell cell, int sideways)
    {
        var (x, y) = cell.Coordinate;
        if (board.GetCell(x + sideways, y - 1) is not { Type: CellType.GameArea } target
            || !CanEnterCell(target)
            || locks.ReceiveDiagonal.StopsNewMove(target))
        {
            return null;
        }

        var (down, side) = (board[x, y - 1], board[x + sideways, y]);
        var isCornerShut = IsSolid(side) && (!down.IsGameArea || IsSolid(down));
        return isCornerShut || IsFedFromAbove(side) ? null : target;
    }

    /// <summary>Whether a straight fall or a spawner is going to come down through the cell.</summary>
    private bool IsFedFromAbove(ICell from)
    {
        for (var cell = from;
            cell is { Type: not CellType.Blocked, IsUnderCage: false };
            cell = board.GetCell(cell.Coordinate.Up))
        {
            if (cell.Container?.Item is { } item)
            {
                return item.Gravity is { IsGravityAllowed: true } gravity
                    && (cell.CanSpawn || gravity.IsDirectionAllowed(Gravity.Down));
            }

            if (cell.CanSpawn)
            {
                return true;
            }
        }

        return false;
    }
}
