using System.Diagnostics.CodeAnalysis;
using System.Runtime.InteropServices;

namespace Kelbrine.Gameplay;

/// <summary>Marks the cubes of each large group with the special item that it would form.</summary>
public interface IZezurSymbolSystem : IGameSystem, ILateTickable;

/// <summary>Keeps the symbols in step while the board moves, and rests once it has settled.</summary>
public sealed class ZezurSymbolSystem : SystemBase<IZezurSymbolSystem>, IZezurSymbolSystem
{
    private const int MostCells = BoardSortingOrders.MaxBoardWidth * BoardSortingOrders.MaxBoardHeight;

    // Groups made as the level loads, each with room for a whole board, so that marking the groups of a board that a blast
    // has cleared and refilled allocates nothing; a group has several cubes, so a board holds fewer groups than this.
    private const int GroupsMadeAhead = MostCells / 4;

    private readonly Dictionary<Zezur, SymbolGroup> _groupLookup = [];
    private readonly List<SymbolGroup> _symbolGroups = [];
    private readonly Stack<SymbolGroup> _spareGroups = [];
    private readonly HashSet<Zezur> _found = [];
    private readonly GroupLabels _labels = new();
    private IZezurGroupingSystem _zezurGroupingSystem = null!;
    private IFallSystem _fallSystem = null!;
    private bool _isAllAssigned;
    private bool _isAllGoalsCompleted;
    private bool _isShuffling;

    public override void Initialize(GameSession gameSession)
    {
        base.Initialize(gameSession);
        _zezurGroupingSystem = Session.RequireSystem<IZezurGroupingSystem>();
        _fallSystem = Session.RequireSystem<IFallSystem>();
        _symbolGroups.EnsureCapacity(GroupsMadeAhead);
        _spareGroups.EnsureCapacity(GroupsMadeAhead);
        while (_symbolGroups.Count + _spareGroups.Count < GroupsMadeAhead)
        {
            _spareGroups.Push(new SymbolGroup());
        }

        _groupLookup.EnsureCapacity(MostCells);
        _found.EnsureCapacity(MostCells);
        _labels.Initialize(Session.RequireSystem<IInteractionLockSystem>());
    }

    public override void Activate()
    {
        _isAllAssigned = _isAllGoalsCompleted = _isShuffling = false;
        Subscribe<ItemFullyDestroyedEvent>(
            message => _isAllAssigned &= message.BoardItem.Cell?.PriorItem is not { IsZezur: true });
        Subscribe<SpecialItemPurchased>(_ => _isAllAssigned = false);
        Subscribe<ShuffledEvent>(_ => _isAllAssigned = _isShuffling = false);
        Subscribe<BoosterShuffledEvent>(_ => _isAllAssigned = _isShuffling = false);
        Subscribe<ShuffleEvent>(_ =>
        {
            _isShuffling = true;
            RemoveAllGroups();
        });
        Subscribe<AllGoalsCompleted>(_ =>
        {
            _isAllGoalsCompleted = true;
            RemoveAllGroups();
        });
    }

    public override void Dispose()
    {
        base.Dispose();
        _symbolGroups.Clear();
        _groupLookup.Clear();
    }

    public void LateTick()
    {
        // The symbols are only shown; where nobody sees the frames, the groups are not looked for.
        if (_isAllGoalsCompleted || _isShuffling || (_isAllAssigned && _fallSystem.IsBoardStabilized) || !Host.ShowsFrames)
        {
            return;
        }

        // The board does not change while the groups are looked for, so each group is found once, whichever cube asks.
        _labels.Begin(Session.Board);
        for (var i = _symbolGroups.Count - 1; i >= 0; i--)
        {
            UpdateGroup(_symbolGroups[i]);
        }

        foreach (var cell in _labels.CellsInBoardOrder)
        {
            if ((BoardItem?)cell.Container?.Item is { GameplayObjectComponent: Zezur cube }
                && cell.IsGameArea
                && !_labels.IsAssigned(cube))
            {
                Assign(cube);
            }
        }

        _isAllAssigned = _fallSystem.IsBoardStabilized;
    }

    /// <summary>A group that was split keeps its symbol on its largest part, if that is still large enough.</summary>
    private void UpdateGroup(SymbolGroup group)
    {
        var (largest, largestSize) = (GroupLabels.None, 0);
        foreach (var cube in group.ZezurObjects)
        {
            var label = _labels.GroupOf(cube);
            if (label != GroupLabels.None && _labels.SizeOf(label) > largestSize)
            {
                (largest, largestSize) = (label, _labels.SizeOf(label));
            }
        }

        var isLargeEnough = _zezurGroupingSystem.GetZezurData(largestSize).Type >= group.Type;
        for (var i = group.ZezurObjects.Count - 1; i >= 0; i--)
        {
            if (!isLargeEnough || !_labels.IsIn(group.ZezurObjects[i], largest))
            {
                Unmark(group.ZezurObjects[i]);
            }
        }
    }

    private void Assign(Zezur cube)
    {
        var label = _labels.GroupOf(cube);
        if (label == GroupLabels.None)
        {
            return;
        }

        _labels.MarkAssigned(label);
        var size = _labels.SizeOf(label);
        var type = _zezurGroupingSystem.GetZezurData(size).Type;
        if (type == ZezurType.Default || !IsGroupStable(_labels.MembersOf(label)))
        {
            return;
        }

        // What is left of a group after the update lies within the found one, so the same size means the same cubes.
        if (_groupLookup.TryGetValue(cube, out var known) && known.ZezurObjects.Count == size)
        {
            return;
        }

        // A new group takes its cubes in the order of a search from this one.
        CollectGroupOf(cube);
        var group = _spareGroups.TryPop(out var spare) ? spare : new SymbolGroup();
        group.Type = type;
        _symbolGroups.Add(group);
        foreach (var member in _found)
        {
            Forget(member);
            member.SetZezurType(type);
            group.ZezurObjects.Add(member);
            _groupLookup.Add(member, group);
        }
    }

    private void CollectGroupOf(Zezur cube)
    {
        _found.Clear();
        _zezurGroupingSystem.CollectZezurGroup(cube.MatchColor, cube.Item.Coordinate, _found);
    }

    private bool IsGroupStable(ReadOnlySpan<Zezur> cubes)
    {
        foreach (var cube in cubes)
        {
            var at = cube.Item.Coordinate;
            if (CanReceive(at) || CanReceive(at.Right) || CanReceive(at.Down) || CanReceive(at.Left) || CanReceive(at.Up))
            {
                return false;
            }
        }

        return true;
    }

    private bool CanReceive(BoardCoordinate at) =>
        Session.Board.GetCell(at) is { IsGameArea: true } cell && !_fallSystem.IsCellStable(cell);

    private void RemoveAllGroups()
    {
        while (_symbolGroups is [.., var group])
        {
            Unmark(group.ZezurObjects[^1]);
        }
    }

    private void Unmark(Zezur cube)
    {
        cube.SetZezurType(ZezurType.Default);
        Forget(cube);
    }

    /// <summary>Takes a cube out of its group, and drops the group with its last cube.</summary>
    private void Forget(Zezur cube)
    {
        if (_groupLookup.Remove(cube, out var group) && group.ZezurObjects.Remove(cube) && group.ZezurObjects.Count == 0)
        {
            _symbolGroups.Remove(group);
            _spareGroups.Push(group);
        }
    }

    /// <summary>
    /// The groups of one pass over the board, each found once by a flood from whichever of its cubes is asked about first. A
    /// cube carries the pass and the group that found it, so that no set of cubes is hashed.
    /// </summary>
    private sealed class GroupLabels
    {
        public const int None = -1;

        private static int s_lastPass;

        private readonly List<Zezur> _members = new(MostCells);
        private readonly List<BoardCoordinate> _places = new(MostCells);
        private readonly int[] _starts = new int[MostCells + 1];
        private readonly bool[] _isAssigned = new bool[MostCells];
        private IInteractionLockSystem _locks = null!;
        // Room for the largest board, so that a new level's board is mapped without allocating.
        private readonly Cell?[] _grid = new Cell?[MostCells];
        private readonly Cell[] _order = new Cell[MostCells];
        private IGameBoard? _board;
        private int _width;
        private int _height;
        private int _cellCount;
        private int _pass;
        private int _count;

        public ReadOnlySpan<Cell> CellsInBoardOrder => _order.AsSpan(0, _cellCount);

        public void Initialize(IInteractionLockSystem locks) => _locks = locks;

        /// <summary>Forgets the groups of the last pass. Passes are numbered across sessions, as cubes go from one to the next.</summary>
        public void Begin(IGameBoard board)
        {
            if (!ReferenceEquals(board, _board))
            {
                (_board, _width, _height, _cellCount) = (board, board.Width, board.Height, 0);
                Array.Clear(_grid);
                foreach (var cell in board)
                {
                    _grid[cell.Coordinate.X + cell.Coordinate.Y * _width] = _order[_cellCount++] = (Cell)cell;
                }
            }

            _pass = Interlocked.Increment(ref s_lastPass);
            (_count, _starts[0]) = (0, 0);
            _members.Clear();
            _places.Clear();
        }

        public int SizeOf(int group) => _starts[group + 1] - _starts[group];

        public ReadOnlySpan<Zezur> MembersOf(int group) =>
            CollectionsMarshal.AsSpan(_members).Slice(_starts[group], SizeOf(group));

        public bool IsIn(Zezur cube, int group) => group != None && cube.SymbolGroupMark == (_pass, group);

        public bool IsAssigned(Zezur cube) => cube.SymbolGroupMark is var (pass, group) && pass == _pass && _isAssigned[group];

        public void MarkAssigned(int group) => _isAssigned[group] = true;

        /// <summary>The group that a flood of the cube's colour from its place finds; none when its place does not hold such a cube.</summary>
        public int GroupOf(Zezur cube)
        {
            var at = cube.Item.Coordinate;
            if (!IsOpen(at, cube.MatchColor, out var found))
            {
                return None;
            }

            return found.SymbolGroupMark is var (pass, group) && pass == _pass ? group : Flood(found, at);
        }

        private int Flood(Zezur start, BoardCoordinate at)
        {
            var group = _count++;
            _isAssigned[group] = false;
            Add(start, at, group);
            for (var i = _starts[group]; i < _members.Count; i++)
            {
                var place = _places[i];
                Visit(place.Up, start.MatchColor, group);
                Visit(place.Down, start.MatchColor, group);
                Visit(place.Left, start.MatchColor, group);
                Visit(place.Right, start.MatchColor, group);
            }

            _starts[group + 1] = _members.Count;
            return group;
        }

        private void Visit(BoardCoordinate at, Color color, int group)
        {
            if (IsOpen(at, color, out var cube) && cube.SymbolGroupMark.Pass != _pass)
            {
                Add(cube, at, group);
            }
        }

        private void Add(Zezur cube, BoardCoordinate at, int group)
        {
            cube.SymbolGroupMark = (_pass, group);
            _members.Add(cube);
            _places.Add(at);
        }

        /// <summary>The test of the group search: a cube of the colour, not going, on a playable cell that no one holds.</summary>
        private bool IsOpen(BoardCoordinate at, Color color, [NotNullWhen(true)] out Zezur? cube)
        {
            var cell = (uint)at.X < (uint)_width && (uint)at.Y < (uint)_height ? _grid[at.X + at.Y * _width] : null;
            cube = cell is { Type: CellType.GameArea, PriorItem: BoardItem { GameplayObjectComponent: Zezur found } }
                && found.MatchColor == color
                && !found.IsGettingDestroyed
                && !_locks.IsInteractionLocked(cell) ? found : null;
            return cube is not null;
        }
    }

    private sealed class SymbolGroup
    {
        public List<Zezur> ZezurObjects { get; } = new(MostCells);
        public ZezurType Type { get; set; }
    }
}
