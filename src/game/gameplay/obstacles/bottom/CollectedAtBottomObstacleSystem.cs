/*
 * Keeps a map from each obstacle flagged to be collected at the bottom to the container that
 * carries it, and collects the obstacle once that container stands on a terminal cell. Activate
 * scans the filled board once for terminal cells and for obstacles already there, and spawn events
 * add later ones. Finished moves, destroyed items and settled falls each lead to the same check,
 * which ends in Collect. The targeting queries read the same map: they walk down from each
 * registered obstacle and tell which cells hold it up or how many of them a set of damages would
 * clear.
 */
namespace Kelbrine.Gameplay;

/// <summary>
/// Collects the obstacles that reach the bottom of their column, and tells the jet which cells are in their way.
/// </summary>
public interface ICollectedAtBottomObstacleSystem : IGameSystem
{
    /// <summary>
    /// A hit also adds the pair of the obstacle's item and the cell's top item to the dictionary;
    /// only the first matching obstacle is reported.
    /// </summary>
    bool IsTargetCell(ICell cell, Dictionary<IBoardItem, IBoardItem> targetItems);

    (float Points, List<IBoardItem>? Items) CalculatePlusBreakerTargetingPoint(
        IReadOnlyList<Damage> damages, float damagePoint, float destroyPoint);

    /// <summary>
    /// Does not look at CollectedAtBottom itself; the event and the board scan check that flag
    /// before they call it.
    /// </summary>
    void RegisterSpawnedObstacle(Obstacle obstacle, IContainer container);

    /// <summary>Whether nothing playable lies below the cell, down to the board's edge or a blocked cell.</summary>
    bool IsTerminalCell(ICell cell);
}

/// <inheritdoc cref="ICollectedAtBottomObstacleSystem"/>
public sealed class CollectedAtBottomObstacleSystem
    : SystemBase<ICollectedAtBottomObstacleSystem>, ICollectedAtBottomObstacleSystem
{
    /// <summary>
    /// The container's coordinate is read afresh at each check, so the map needs no update when an
    /// obstacle falls. Entries leave only through Collect or Dispose.
    /// </summary>
    private readonly Dictionary<Obstacle, IContainer> _containers = [];
    private readonly HashSet<GoalType> _goalTypes = [];
    private readonly HashSet<BoardCoordinate> _terminalCoordinates = [];
    /// <summary>
    /// Working sets for the targeting walk, cleared before each use, so nothing in them outlives a
    /// single call.
    /// </summary>
    private readonly HashSet<IBoardItem> _itemsMet = [];
    private readonly List<ICell> _destroyedCells = [];
    private IGoalSystem _goals = null!;
    private IInteractionLockSystem _interaction = null!;

    public override void Initialize(GameSession gameSession)
    {
        base.Initialize(gameSession);
        _goals = gameSession.RequireSystem<IGoalSystem>();
        _interaction = gameSession.RequireSystem<IInteractionLockSystem>();
        Subscribe<ItemSpawnedEvent>(message => RegisterIfCollectable(message.Item, message.Container));
        Subscribe<ContainerMoveFinished>(message => CollectIfAtBottom(message.Container.Item));
        // An obstacle covered by another item is not collected, so the item left on top of the
        // cell is checked again after each destruction.
        Subscribe<ItemFullyDestroyedEvent>(message => CollectIfAtBottom(message.BoardItem.Cell?.PriorItem));
        Subscribe<FallStabilizedEvent>(_ =>
        {
            // The keys are copied first because Collect removes entries from the map while the
            // loop runs.
            foreach (var obstacle in _containers.Keys.ToArray())
            {
                CollectIfAtBottom(obstacle.Item);
            }
        });
    }

    public override void Activate()
    {
        base.Activate();
        var isOnFloor = true;
        foreach (var cell in Session.Board.ByColumns())
        {
            // The flag carries over cells outside the game area, so the first playable cell above
            // a gap is still terminal. With a gap at 0, playable cells at 1 and 2, a blocked cell
            // outside the game area at 3 and a playable one at 4, the terminal cells are 1 and 4.
            // This relies on ByColumns going upwards, with row 0 starting each column.
            isOnFloor |= cell.Coordinate.Y == 0 || cell.Type == CellType.Blocked;
            if (!cell.IsGameArea)
            {
                continue;
            }

            if (cell.Container?.Item is { } item)
            {
                RegisterIfCollectable(item, cell.Container);
            }

            if (isOnFloor)
            {
                _terminalCoordinates.Add(cell.Coordinate);
            }

            isOnFloor = false;
        }
    }

    public void RegisterSpawnedObstacle(Obstacle obstacle, IContainer container)
    {
        // A second registration of the same obstacle is ignored and the first container stays.
        _containers.TryAdd(obstacle, container);
        _goalTypes.Add(obstacle.Item.GoalType);
    }

    public bool IsTerminalCell(ICell cell) => _terminalCoordinates.Contains(cell.Coordinate);

    public bool IsTargetCell(ICell cell, Dictionary<IBoardItem, IBoardItem> targetItems)
    {
        if (_containers.Count == 0 || !IsAnyGoalLeftForSpawnedItems())
        {
            return false;
        }

        foreach (var (obstacle, container) in _containers)
        {
            if (obstacle.Item.IsPriorItem() && IsInTheWay(cell, container))
            {
                targetItems.Add(obstacle.Item, cell.PriorItem!);
                return true;
            }
        }

        return false;
    }

    public (float Points, List<IBoardItem>? Items) CalculatePlusBreakerTargetingPoint(
        IReadOnlyList<Damage> damages, float damagePoint, float destroyPoint)
    {
        if ((damagePoint == 0 && destroyPoint == 0) || !IsAnyGoalLeftForSpawnedItems())
        {
            return (0, null);
        }

        var points = 0f;
        List<IBoardItem>? items = null;
        foreach (var (obstacle, container) in _containers)
        {
            // An obstacle that is covered or whose cell is locked adds no points.
            if (!obstacle.Item.IsPriorItem() || _interaction.IsInteractionLocked(obstacle.Item.Cell))
            {
                continue;
            }

            var (count, reachesBottom) = GetPBTargetingValueForAffectedCells(container, damages);
            if (count > 0)
            {
                // With 3 cells cleared, a damage point of 2 and a destroy point of 10, this adds
                // 16 if the way to the floor is open and 6 if not.
                points += (count * damagePoint) + (reachesBottom ? destroyPoint : 0);
                (items ??= []).Add(obstacle.Item);
            }
        }

        return (points, items);
    }

    public override void Dispose()
    {
        base.Dispose();
        _terminalCoordinates.Clear();
        _containers.Clear();
        _goalTypes.Clear();
    }

    private static bool CanFall(IBoardItem item) => item.Gravity is { IsGravityAllowed: true };

    private void RegisterIfCollectable(IBoardItem item, IContainer container)
    {
        if (item.GameplayObjectComponent is Obstacle { CollectedAtBottom: true } obstacle)
        {
            RegisterSpawnedObstacle(obstacle, container);
        }
    }

    private void CollectIfAtBottom(IBoardItem? item)
    {
        if (item?.GameplayObjectComponent is Obstacle obstacle && HasReachedBottomCell(obstacle))
        {
            Collect(obstacle);
        }
    }

    /// <summary>
    /// An obstacle already collected is no longer in the map, so late events for it find nothing
    /// and give false.
    /// </summary>
    private bool HasReachedBottomCell(Obstacle obstacle) =>
        _containers.TryGetValue(obstacle, out var container) && obstacle.Item.IsPriorItem()
        && _terminalCoordinates.Contains(container.Coordinate);

    private void Collect(Obstacle obstacle)
    {
        var container = _containers[obstacle];
        // The entry goes before the goal is reported, so an event raised on the way cannot collect
        // the obstacle twice. The detaching then runs from the outside in, before both are
        // disposed.
        _containers.Remove(obstacle);
        _goals.CollectGoal(obstacle.Item.CollectGoal());
        Session.Board.GetCell(container.Coordinate, false)?.Detach(container);
        container.Detach(obstacle.Item);
        container.Dispose();
        obstacle.Item.Dispose();
    }

    private bool IsAnyGoalLeftForSpawnedItems()
    {
        foreach (var goal in _goalTypes)
        {
            if (_goals.IsGoalValid(goal) && _goals.GetGoalsLeft(goal, true, false) > 0)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>The next cell further down whose item will still be there; none past the floor.</summary>
    private ICell? NextOccupiedBelow(BoardCoordinate coordinate)
    {
        // The walk steps over gaps, empty cells and items no longer alive; a blocked cell or the
        // end of the board stops it.
        while (Session.Board.GetCell(coordinate.Down, false) is { Type: not CellType.Blocked } cell)
        {
            if (cell.IsGameAreaAndHasItem && cell.Container!.Item!.IsAlive())
            {
                return cell;
            }

            coordinate = cell.Coordinate;
        }

        return null;
    }

    private bool IsInTheWay(ICell target, IContainer drop)
    {
        if (target.Coordinate.X != drop.Coordinate.X)
        {
            return false;
        }

        // Other registered obstacles are skipped, even as the target. Everything else counts down
        // to and including the first item that cannot fall: under a drop at 5, with a falling cube
        // at 4, a fixed item at 3 and a cube at 2, only 4 and 3 are in the way.
        for (var cell = NextOccupiedBelow(drop.Coordinate); cell is not null; cell = NextOccupiedBelow(cell.Coordinate))
        {
            var item = cell.Container!.Item!;
            if (item.GameplayObjectComponent is Obstacle obstacle && _containers.ContainsKey(obstacle))
            {
                continue;
            }

            if (cell.Equals(target) || !CanFall(item))
            {
                return cell.Equals(target);
            }
        }

        return false;
    }

    /// <summary>How many cells under the drop the damages clear, and whether that is all of them.</summary>
    private (int Count, bool ReachesBottom) GetPBTargetingValueForAffectedCells(IContainer drop, IReadOnlyList<Damage> damages)
    {
        var count = 0;
        var isClear = true;
        _itemsMet.Clear();
        for (var cell = NextOccupiedBelow(drop.Coordinate); cell is not null; cell = NextOccupiedBelow(cell.Coordinate))
        {
            var item = cell.PriorItem!.MainItem;
            // An item of changing size is asked about this very cell; one of fixed size is asked
            // as a whole when first met, and its further cells count without asking again.
            if (item.IsDynamicSize
                ? WillLoseCell(item, cell, damages)
                : !_itemsMet.Add(item) || item.WillDestroyWithGivenDamage(damages))
            {
                count++;
            }
            else if (!item.IsDynamicSize && CanFall(item))
            {
                // A survivor that can fall does not end the walk, but the floor no longer counts
                // as reached. Cleared, falling survivor, cleared gives 2 and false; with a fixed
                // survivor in the middle it gives 1 and false.
                isClear = false;
            }
            else
            {
                return (count, false);
            }
        }

        // With nothing to clear below the drop, the count is 0 and the floor is not reported as
        // reached.
        return (count, isClear && count > 0);
    }

    private bool WillLoseCell(IBoardItem item, ICell cell, IReadOnlyList<Damage> damages)
    {
        _destroyedCells.Clear();
        item.DestroyedCellsWithThisDamage(damages, _destroyedCells);
        return _destroyedCells.Contains(cell);
    }
}
