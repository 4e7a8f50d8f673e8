/*
 * Stores a level's cells in one flat array and answers lookups, searches and counts on them. The
 * constructor takes its systems from the session, creates the cells, splits the columns into runs
 * and then hands the board to its view. Items come in a separate step,
 * InitializeAndSetLevelOnTheBoard, which leaves the work to LevelPainter. GetCell and the searches
 * built on it skip positions off the board, while the indexer throws for them.
 */
using Kelbrine.Config;
using Kelbrine.Foundation;

namespace Kelbrine.Gameplay;

/// <summary>The board of one level. It owns its cells, and through them every container and item.</summary>
public sealed class GameBoard : IGameBoard
{
    public static readonly IReadOnlyList<Vector2Int> Neighbours = BoardCoordinate.FourNeighbours;

    private readonly GameSession _session;
    private readonly IZezurInteractionSystem _zezurInteractionSystem;
    private readonly IShuffleSystem _shuffleSystem;
    /// <summary>
    /// This system and the booster system are optional. When one is null, CheckForNoMatch treats it
    /// as not busy.
    /// </summary>
    private readonly ISIDistributionSystem? _siDistributionSystem;
    private readonly IBoosterSystem? _boosterSystem;
    /// <summary>
    /// Row by row from Y 0, at index x + y * Width. On a board 9 wide, the cell (2, 3) is at 2 + 3
    /// * 9 = 29.
    /// </summary>
    private readonly ICell[] _cells;
    private readonly int _inGameAreaCellsCount;

    public GameBoard(GameSession session, IGameBoardView view)
    {
        _session = session;
        _zezurInteractionSystem = session.RequireSystem<IZezurInteractionSystem>();
        _shuffleSystem = session.RequireSystem<IShuffleSystem>();
        _siDistributionSystem = session.GetSystem<ISIDistributionSystem>();
        _boosterSystem = session.GetSystem<IBoosterSystem>();

        var grid = session.LevelData.Grid;
        var cellSystem = session.RequireSystem<ICellSystem>();
        (Width, Height) = (grid.Width, grid.Height);
        _cells = new ICell[Width * Height];
        for (var i = 0; i < _cells.Length; i++)
        {
            _cells[i] = cellSystem.Create(grid.GetBoardCoordinate(i), grid.Cells[i].GetCellType());
        }

        _inGameAreaCellsCount = _cells.Count(cell => cell.IsGameArea);
        // Needs the size and the filled array, since it reads cells through the indexer. The view
        // comes after it and so receives a board that has its columns.
        Columns = SplitColumns();
        View = view;
        view.Initialize(session, this);
    }

    public int Width { get; }
    public int Height { get; }
    public IGameBoardView View { get; }
    public IReadOnlyList<ColumnData> Columns { get; }
    public bool DidAppear => View.DidAppear;

    public ICell this[int x, int y] => CheckBounds(x, y)
        ? _cells[x + y * Width]
        : throw new ArgumentOutOfRangeException(
            null, $"Coordinate ({x}, {y}) is out of bounds for grid of size {Width}x{Height}");

    public bool CheckBounds(int x, int y) => x >= 0 && x < Width && y >= 0 && y < Height;

    public ICell? GetCell(int x, int y, bool @throw = false) => @throw || CheckBounds(x, y) ? this[x, y] : null;

    public void GetNeighbours(BoardCoordinate coordinate, List<ICell> results) => GetCells(coordinate, Neighbours, results);

    public void GetCells(BoardCoordinate coordinate, IReadOnlyList<Vector2Int> relativePositions, List<ICell> results)
    {
        // A centre off the board gives no cells, even if some of the relative positions would land
        // on it.
        if (!CheckBounds(coordinate.X, coordinate.Y))
        {
            return;
        }

        for (var i = 0; i < relativePositions.Count; i++)
        {
            var (x, y) = coordinate + relativePositions[i];
            if (GetCell(x, y) is { } cell)
            {
                results.Add(cell);
            }
        }
    }

    /// <summary>
    /// Spreads outwards from the start, breadth first, through cells that pass the test. The start
    /// must pass too, or nothing is added.
    /// </summary>
    public void GetConnectedCells(BoardCoordinate coordinate, Func<ICell, bool> isConnected, List<ICell> results)
    {
        if (GetCell(coordinate.X, coordinate.Y) is not { } start)
        {
            return;
        }

        using var queueLease = ListPool<ICell>.Get(out var queue);
        using var visitedLease = HashSetPool<ICell>.Get(out var visited);
        queue.Add(start);
        // The list serves as the queue: head moves forward while GetNeighbours appends behind it,
        // so Count has to be read again on each pass.
        for (var head = 0; head < queue.Count; head++)
        {
            var cell = queue[head];
            // A cell can be queued by several neighbours. With A beside B, B queues A again, and
            // visited drops it before the test is repeated.
            if (visited.Add(cell) && isConnected(cell))
            {
                results.Add(cell);
                GetNeighbours(cell.Coordinate, queue);
            }
        }
    }

    public void InitializeAndSetLevelOnTheBoard(LevelData levelData) => new LevelPainter(_session, this, levelData).Paint();

    public void CheckForNoMatch()
    {
        // The checks run from left to right, so the search for a match is skipped while a booster
        // is at work.
        if (_boosterSystem is not { HasOngoingBooster: true }
            && !_zezurInteractionSystem.CheckIsThereAnyMatch()
            && _siDistributionSystem is not { IsDistributing: true })
        {
            _shuffleSystem.Shuffle();
        }
    }

    public int CountObjectsWithId(ObjectIDs objectID)
    {
        var count = 0;
        foreach (var cell in _cells)
        {
            if (!cell.IsGameArea || cell.IsBlockedOrStaticObject)
            {
                continue;
            }

            // An item still on its way counts for the cell it was spawned for, in addition to the
            // items the cell already holds. Without a container or item, the null matches no id
            // and adds 0.
            count += cell.SpawnedContainer?.Item?.ObjectID == objectID ? 1 : 0;
            for (var i = 0; i < cell.AllItems.Count; i++)
            {
                count += cell.AllItems[i].IsType(objectID) ? 1 : 0;
            }
        }

        return count;
    }

    public int GetInGameAreaCellsCount() => _inGameAreaCellsCount;

    public BoardEnumerator GetEnumerator() => new(_cells);

    public void Dispose()
    {
        foreach (var cell in _cells)
        {
            cell.Dispose();
        }

        View.Dispose();
    }

    private List<ColumnData> SplitColumns()
    {
        var runs = new List<ColumnData>();
        for (var x = 0; x < Width; x++)
        {
            // Starts afresh for each column, so a run never continues into the next one.
            ColumnData? run = null;
            for (var y = Height - 1; y >= 0; y--)
            {
                // Cells of type None end a run just as blocked ones do. In a column of height 5
                // with Y 2 blocked, the runs are Y 4, 3 and Y 1, 0.
                if (this[x, y].Type is CellType.None or CellType.Blocked)
                {
                    run = null;
                    continue;
                }

                // A run is made only when a cell needs it, so no run is empty and a fully blocked
                // column adds none.
                if (run is null)
                {
                    runs.Add(run = new ColumnData());
                }

                run.ColumnCells.Add(this[x, y]);
            }
        }

        return runs;
    }
}
