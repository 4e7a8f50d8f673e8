/*
 * Looks for containers that can move and hands each move to FallTraffic, after checking the cells,
 * the locks and the moves already reserved. ProcessColumns drives it all, and repeats its three
 * stages until a whole pass leaves StartedCount unchanged. Later stages see the reservations of
 * earlier ones, which is how a straight fall gets a cell before a spawner or a slide does.
 */
namespace Kelbrine.Gameplay;

/// <summary>Decides which container goes where: straight falls first, then new items, then diagonal slides.</summary>
/// <remarks>
/// It walks the whole board again whenever anything on it has moved, so it reads the cells through their own sealed type and
/// a grid of its own rather than through the board's interfaces.
/// </remarks>
internal sealed class FallPlanner(
    IGameBoard board, FallGraph graph, FallLocks locks, FallTraffic traffic, IContainerSystem containers)
{
    private readonly int _width = board.Width;
    private readonly int _height = board.Height;
    private readonly Cell[] _cells = Grid(board);

    /// <summary>
    /// Picked once at construction, so a cell that gains the ability to spawn later is not added.
    /// </summary>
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
                // Row 0 has nothing beneath it. Starting at 1 also keeps y - 1 on the board, which
                // At does not check.
                for (var y = 1; y < board.Height; y++)
                {
                    ControlVerticalCell(At(x, y));
                }
            }

            foreach (var cell in SpawnerCells)
            {
                ControlSpawner((Cell)cell);
            }

            for (var y = 1; y < board.Height && GameConfiguration.DIAGONAL_MOVE_ENABLED; y++)
            {
                for (var x = board.Width - 1; x >= 0; x--)
                {
                    ControlDiagonalCell(At(x, y));
                }
            }
        }
        while (traffic.StartedCount != before);
    }

    private static Cell[] Grid(IGameBoard board)
    {
        var cells = new Cell[board.Width * board.Height];
        for (var y = 0; y < board.Height; y++)
        {
            for (var x = 0; x < board.Width; x++)
            {
                // Row by row: on a board 9 wide, the cell at (2, 3) has index 2 + 3 * 9 = 29. At
                // and CellAt rely on the same formula.
                cells[x + y * board.Width] = (Cell)board[x, y];
            }
        }

        return cells;
    }

    private static bool IsSolid(Cell cell) => cell is { IsGameArea: true, PriorItem: BoardItem { IsAllowingDiagonalMovement: false } };

    /// <summary>
    /// A container that is falling does not count as filling its cell, so those above can follow
    /// without waiting for it to leave.
    /// </summary>
    private static bool IsVacant(Cell cell) => (Container?)cell.Container is not { } container || container.MoveType.IsFall();

    /// <summary>
    /// An empty container may go anywhere, while an item without gravity may go nowhere, since null
    /// == true is false.
    /// </summary>
    private static bool Allows(Container container, Vector2Int direction) =>
        (BoardItem?)container.Item is not { } item || item.Gravity?.IsDirectionAllowed(direction) == true;

    private Container? GetLeavingContainer(Cell cell) =>
        (Container?)cell.Container is { MoveType: MoveType.Stable, Item: null or BoardItem { IsGettingDestroyed: false } } container
        && !cell.IsUnderCage
        && !locks.Leave.StopsNewMove(cell)
        && !locks.Containers.IsLocked(container)
        && !traffic.IsMoving(container)
            ? container
            : null;

    /// <summary>
    /// Voids pass this test too, so that a fall can cross them; a caller that needs a resting place
    /// must check for a playable cell itself.
    /// </summary>
    private bool CanEnterCell(Cell cell) =>
        IsVacant(cell)
        && cell.Type != CellType.Blocked
        && !cell.IsUnderCage
        && !locks.Receive.StopsNewMove(cell)
        && !traffic.IsTargeted(cell);

    /// <summary>Aims at the lowest playable cell that can be reached, through voids and items that are falling too.</summary>
    private void ControlVerticalCell(Cell cell)
    {
        var (x, y) = cell.Coordinate;
        var next = At(x, y - 1);
        if (!IsVacant(next) || GetLeavingContainer(cell) is not { } container || !Allows(container, Gravity.Down))
        {
            return;
        }

        Cell? target = null;
        // From y = 5, with 4 and 3 free, 2 a void, 1 free and 0 filled, the target becomes 4, then
        // 3, stays 3 across the void, becomes 1, and the loop stops at 0. If only voids can be
        // reached, it stays null and nothing starts.
        while (--y >= 0 && CanEnterCell(At(x, y)))
        {
            target = At(x, y).IsGameArea ? At(x, y) : target;
        }

        if (target is not null && !traffic.IsSubTargeted(next))
        {
            traffic.SetTargetToContainer(container, MoveType.Fall, next, target);
        }
    }

    private void ControlSpawner(Cell cell)
    {
        if (!CanEnterCell(cell))
        {
            return;
        }

        // A container spawned earlier and still waiting is used first; spawning again would put a
        // second item in the same place.
        if (cell.SpawnedContainer is { } pending)
        {
            if (!traffic.IsMoving(pending))
            {
                traffic.SetTargetToContainer(pending, MoveType.Fall, cell, cell);
            }

            return;
        }

        var container = containers.Create();
        // Placed one row above the spawner, so that its first step leads into the spawner's own
        // cell.
        container.SetCoordinate(cell.Coordinate.Up);
        var item = cell.Spawn();
        container.Attach(item);
        cell.SetSpawnedContainer(container);
        Broker.Publish(new ItemSpawnedEvent(item, container));
        traffic.SetTargetToContainer(container, MoveType.SpawnFall, cell, cell);
    }

    private void ControlDiagonalCell(Cell cell)
    {
        // The left side is tried first, and the right only when the left offers no target.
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
    private bool StandsFirm(Cell cell)
    {
        // A cell that is not playable has no node, and nothing slides from it.
        if (!graph.TryGetNode(cell.Coordinate, out var node))
        {
            return false;
        }

        for (var below = node.DownNode; below is { Cell.IsUnderCage: false }; below = below.DownNode)
        {
            if (IsVacant((Cell)below.Cell))
            {
                return false;
            }

            // An item that gravity cannot move holds up all above it, so gaps further down do not
            // matter. With such an item at y = 2 and a gap at y = 1, the container at y = 3 may
            // slide; if the item could fall, the gap would forbid it.
            if (below.Cell.Container?.Item is BoardItem { Gravity: not { IsGravityAllowed: true } })
            {
                break;
            }
        }

        return true;
    }

    private Cell? FindSlide(Cell cell, int sideways)
    {
        var (x, y) = cell.Coordinate;
        // CellAt is needed here because the column may lie off the board. Once the target is known
        // to exist, At is enough for the cell beside.
        if (CellAt(x + sideways, y - 1) is not { Type: CellType.GameArea } target
            || !CanEnterCell(target)
            || locks.ReceiveDiagonal.StopsNewMove(target))
        {
            return null;
        }

        var (down, side) = (At(x, y - 1), At(x + sideways, y));
        // From (4, 5) to the left, the side is (3, 5) and the cell below is (4, 4). Both being
        // solid shuts the corner, as does a solid side over an unplayable cell; a side that is not
        // solid leaves it open.
        var isCornerShut = IsSolid(side) && (!down.IsGameArea || IsSolid(down));
        return isCornerShut || IsFedFromAbove(side) ? null : target;
    }

    /// <summary>Whether a straight fall or a spawner is going to come down through the cell.</summary>
    private bool IsFedFromAbove(Cell from)
    {
        // Climbs from the side cell itself. The first item met decides the answer, and a wall, a
        // cage or the top edge means that nothing will come.
        for (Cell? cell = from;
            cell is { Type: not CellType.Blocked, IsUnderCage: false };
            cell = CellAt(cell.Coordinate.X, cell.Coordinate.Y + 1))
        {
            if ((BoardItem?)cell.Container?.Item is { } item)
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

    /// <summary>The cell at a place that the caller knows to lie on the board.</summary>
    private Cell At(int x, int y) => _cells[x + y * _width];

    /// <summary>
    /// The cast turns a negative number into a huge one, so -1 fails the same single comparison as
    /// a number past the far edge.
    /// </summary>
    private Cell? CellAt(int x, int y) => (uint)x < (uint)_width && (uint)y < (uint)_height ? _cells[x + y * _width] : null;
}
