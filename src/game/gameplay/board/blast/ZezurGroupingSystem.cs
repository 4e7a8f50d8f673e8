using System.Diagnostics.CodeAnalysis;
using Kelbrine.Foundation;

namespace Kelbrine.Gameplay;

/// <summary>One entry of the blast-size table: what groups of at least this size turn into.</summary>
public sealed record ZezurData(ZezurType Type, int MinimumZezurSize, IReadOnlyList<WeightedItem<GamePlayCube>> ObjectsToSpawn)
    : IComparable<ZezurData>
{
    public int CompareTo(ZezurData? other) => MinimumZezurSize.CompareTo(other?.MinimumZezurSize);
}

/// <summary>Finds groups of same-coloured cubes.</summary>
public interface IZezurGroupingSystem : IGameSystem
{
    /// <summary>Whether a cube is on top of the cell and free to join a group.</summary>
    bool CheckValidZezurObject(ICell? cell, [NotNullWhen(true)] out Zezur? zezur);

    /// <summary>Adds the group to an empty set, in the order found, the cube at <paramref name="start"/> first.</summary>
    void CollectZezurGroup(Color color, BoardCoordinate start, HashSet<Zezur> results);

    /// <summary>Appends every group that is large enough to form a special item.</summary>
    void CollectAllZezurGroups(List<List<Zezur>> results);

    ZezurData GetZezurData(int groupSize);
}

/// <summary>Flood-fills groups of cubes and looks their sizes up in the catalogue's blast-size table.</summary>
public sealed class ZezurGroupingSystem : SystemBase<IZezurGroupingSystem>, IZezurGroupingSystem
{
    private readonly Queue<BoardCoordinate> _queue = new();
    private IInteractionLockSystem _interactionLockSystem = null!;

    // The board's cells by place, in their own sealed type: the symbols look for the groups in every frame that moves.
    private Cell[] _grid = [];
    private IGameBoard? _gridBoard;
    private int _gridWidth;
    private int _gridHeight;

    /// <summary>In ascending order of size, starting at 0.</summary>
    public IReadOnlyList<ZezurData> ZezurDataList { get; set; } = BoardCatalogue.Instance.BlastSizes;

    public override void Initialize(GameSession gameSession)
    {
        base.Initialize(gameSession);
        _interactionLockSystem = Session.RequireSystem<IInteractionLockSystem>();
    }

    public bool CheckValidZezurObject(ICell? cell, [NotNullWhen(true)] out Zezur? zezur)
    {
        zezur = cell is { Type: CellType.GameArea, PriorItem.GameplayObjectComponent: Zezur cube }
            && !_interactionLockSystem.IsInteractionLocked(cell) ? cube : null;
        return zezur is not null;
    }

    public void CollectZezurGroup(Color color, BoardCoordinate start, HashSet<Zezur> results)
    {
        Map(Session.Board);
        _queue.Enqueue(start);
        while (_queue.TryDequeue(out var coordinate))
        {
            if (IsValidZezur(CellAt(coordinate), out var cube)
                && cube.MatchColor == color
                && !cube.IsGettingDestroyed
                && results.Add(cube))
            {
                _queue.Enqueue(coordinate.Up);
                _queue.Enqueue(coordinate.Down);
                _queue.Enqueue(coordinate.Left);
                _queue.Enqueue(coordinate.Right);
            }
        }
    }

    public void CollectAllZezurGroups(List<List<Zezur>> results)
    {
        using var seenLease = HashSetPool<Zezur>.Get(out var seen);
        using var groupLease = HashSetPool<Zezur>.Get(out var group);
        foreach (var cell in Session.Board)
        {
            if (!CheckValidZezurObject(cell, out var cube) || seen.Contains(cube))
            {
                continue;
            }

            group.Clear();
            CollectZezurGroup(cube.MatchColor, cell.Coordinate, group);
            seen.UnionWith(group);
            if (GetZezurData(group.Count).Type != ZezurType.Default)
            {
                results.Add([.. group]);
            }
        }
    }

    /// <summary>The same test as <see cref="CheckValidZezurObject"/>, without going through the board's interfaces.</summary>
    private bool IsValidZezur(Cell? cell, [NotNullWhen(true)] out Zezur? zezur)
    {
        zezur = cell is { Type: CellType.GameArea, PriorItem: BoardItem { GameplayObjectComponent: Zezur cube } }
            && !_interactionLockSystem.IsInteractionLocked(cell) ? cube : null;
        return zezur is not null;
    }

    private void Map(IGameBoard board)
    {
        if (ReferenceEquals(board, _gridBoard))
        {
            return;
        }

        (_gridBoard, _gridWidth, _gridHeight) = (board, board.Width, board.Height);
        _grid = new Cell[board.Width * board.Height];
        foreach (var cell in board)
        {
            _grid[cell.Coordinate.X + cell.Coordinate.Y * board.Width] = (Cell)cell;
        }
    }

    private Cell? CellAt(BoardCoordinate at) =>
        (uint)at.X < (uint)_gridWidth && (uint)at.Y < (uint)_gridHeight ? _grid[at.X + at.Y * _gridWidth] : null;

    public ZezurData GetZezurData(int groupSize)
    {
        var index = ZezurDataList.Count - 1;
        while (index > 0 && ZezurDataList[index].MinimumZezurSize > groupSize)
        {
            index--;
        }

        return ZezurDataList[index];
    }
}
