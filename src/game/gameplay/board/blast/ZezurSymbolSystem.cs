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
    private readonly HashSet<Zezur> _seen = [];
    private HashSet<Zezur> _found = [];
    private HashSet<Zezur> _largest = [];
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
        foreach (var cubes in (HashSet<Zezur>[])[_seen, _found, _largest])
        {
            cubes.EnsureCapacity(MostCells);
        }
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

        for (var i = _symbolGroups.Count - 1; i >= 0; i--)
        {
            UpdateGroup(_symbolGroups[i]);
        }

        _seen.Clear();
        foreach (var cell in Session.Board)
        {
            if ((BoardItem?)((Cell)cell).Container?.Item is { GameplayObjectComponent: Zezur cube }
                && ((Cell)cell).IsGameArea
                && !_seen.Contains(cube))
            {
                Assign(cube);
            }
        }

        _isAllAssigned = _fallSystem.IsBoardStabilized;
    }

    /// <summary>A group that was split keeps its symbol on its largest part, if that is still large enough.</summary>
    private void UpdateGroup(SymbolGroup group)
    {
        _seen.Clear();
        _largest.Clear();
        foreach (var cube in group.ZezurObjects)
        {
            if (!_seen.Contains(cube) && CollectGroupOf(cube) > _largest.Count)
            {
                (_largest, _found) = (_found, _largest);
            }
        }

        var isLargeEnough = _zezurGroupingSystem.GetZezurData(_largest.Count).Type >= group.Type;
        for (var i = group.ZezurObjects.Count - 1; i >= 0; i--)
        {
            if (!isLargeEnough || !_largest.Contains(group.ZezurObjects[i]))
            {
                Unmark(group.ZezurObjects[i]);
            }
        }
    }

    private void Assign(Zezur cube)
    {
        var type = _zezurGroupingSystem.GetZezurData(CollectGroupOf(cube)).Type;
        if (type == ZezurType.Default || !IsFoundGroupStable())
        {
            return;
        }

        // What is left of a group after the update lies within the found one, so the same size means the same cubes.
        if (_groupLookup.TryGetValue(cube, out var known) && known.ZezurObjects.Count == _found.Count)
        {
            return;
        }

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

    private int CollectGroupOf(Zezur cube)
    {
        _found.Clear();
        _zezurGroupingSystem.CollectZezurGroup(cube.MatchColor, cube.Item.Coordinate, _found);
        foreach (var member in _found)
        {
            _seen.Add(member);
        }

        return _found.Count;
    }

    private bool IsFoundGroupStable()
    {
        foreach (var cube in _found)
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

    private sealed class SymbolGroup
    {
        public List<Zezur> ZezurObjects { get; } = new(MostCells);
        public ZezurType Type { get; set; }
    }
}
