/*
 * Makes board items by drawing from a weighted list whose odds are worked out again for each draw.
 * Initialize must come first, since it binds the session, the goal system and the count limits
 * that the rest reads. Spawn then runs Weigh, which fills the two scratch lists from the current
 * board, lets WeightedRandom pick from one of them, and has Create build the item and report it to
 * the goals. ReinitializeCell uses the same weighing to swap an item already in a cell, but takes
 * the first match without a draw.
 */
using Kelbrine.Config;
using Kelbrine.Foundation;

namespace Kelbrine.Gameplay;

/// <summary>Draws each item at random from a weighted list, within the level's goals and count limits.</summary>
public sealed class GroupBrush(int groupId, List<WeightedItem<GamePlayCube>> weightedItems) : IBrush, IEquatable<GroupBrush>
{
    private readonly List<WeightedItem<GamePlayCube>> _choices = [];
    private readonly List<WeightedItem<GamePlayCube>> _belowMinimum = [];
    private Dictionary<ObjectIDs, ItemCountConstraint> _constraints = [];
    private GameSession _session = null!;
    private IGoalSystem _goalSystem = null!;

    public GroupBrush() : this(0, [])
    {
    }

    /// <summary>
    /// The list is copied, so adding or removing choices in the clone leaves the source alone; the
    /// choices themselves are shared.
    /// </summary>
    public GroupBrush(GroupBrush source) : this(source.GroupId, [.. source.WeightedItems])
    {
    }

    public int GroupId => groupId;
    public List<WeightedItem<GamePlayCube>> WeightedItems => weightedItems;
    public bool IsEditable => true;
    public bool IsValidSpawner => WeightedItems.TrueForAll(choice => choice.Item.HasGravity);
    public int LayerOrder => 0;

    /// <summary>Whether a template is drawn only while its goal still wants more of it.</summary>
    public static bool IsLimitedByGoal(GamePlayCube template) =>
        template.Type <= ObjectType.DynamicNonInteractive && template.HasComponent<Obstacle>();

    public void Initialize(GameSession session)
    {
        _session = session;
        _goalSystem = session.RequireSystem<IGoalSystem>();
        // ToDictionary throws if two constraints name the same kind.
        _constraints = session.LevelData.LevelConstraints.ToDictionary(constraint => constraint.ObjectID);
    }

    public CellType GetCellType() => CellType.GameArea;

    public List<GamePlayCube> GetGamePlayCubes() => WeightedItems.ConvertAll(choice => choice.Item);

    public IBoardItem Spawn() => Create(GetRandomData());

    /// <summary>Draws a template. While some kinds are below their minimum, it draws only among those.</summary>
    public GamePlayCube GetRandomData()
    {
        Weigh();
        return WeightedRandom.GetRandom(_belowMinimum.Count > 0 ? _belowMinimum : _choices);
    }

    /// <summary>Replaces a cell's item by the group's first allowed choice among the given kinds, if it has one.</summary>
    public void ReinitializeCell(ICell cell, IReadOnlyCollection<ObjectIDs> possibleKinds)
    {
        if (cell.Container is not { Item: { } old } container)
        {
            return;
        }

        // The old item leaves the goal count before the weighing, so that its own place does not
        // bar a successor. If no choice fits, the else branch attaches and counts it again.
        _goalSystem.RemoveSpawnedItem(old.GoalType);
        container.Detach(old);
        Weigh(allowance: 1);
        // The weight test skips barred choices, and list order decides among the rest. Minimums
        // play no part here.
        if (_choices.Find(choice => choice.Weight > 0 && possibleKinds.Contains(choice.Item.ObjectID)) is { } match)
        {
            old.Dispose();
            container.Attach(Create(match.Item));
        }
        else
        {
            container.Attach(old);
            _goalSystem.AddSpawnedItem(old.GoalType);
        }
    }

    public IBrush Clone() => new GroupBrush(this);

    public bool Equals(GroupBrush? other) =>
        other?.GroupId == GroupId
        && other.WeightedItems.Count == WeightedItems.Count
        && WeightedItems.Zip(
            other.WeightedItems, (a, b) => a.Item.ObjectID == b.Item.ObjectID && a.Weight.ApproximatelyEqual(b.Weight))
            .All(same => same);

    public override bool Equals(object? obj) => Equals(obj as GroupBrush);

    /// <summary>
    /// Equal groups share an id, so the id alone is a valid hash.
    /// </summary>
    public override int GetHashCode() => GroupId;

    private IBoardItem Create(GamePlayCube template)
    {
        var item = _session.RequireSystem<IBoardItemSystem>().Create(template);
        _goalSystem.AddSpawnedItem(item.GoalType);
        return item;
    }

    /// <summary>Lists the choices as the board stands now, the barred ones with no weight.</summary>
    private void Weigh(int allowance = 0)
    {
        _choices.Clear();
        _belowMinimum.Clear();
        foreach (var choice in WeightedItems)
        {
            var isBarred = IsLimitedByGoal(choice.Item) && !_goalSystem.CanSpawnForGoalItem(choice.Item.GoalType);
            if (!isBarred && _constraints.TryGetValue(choice.Item.ObjectID, out var limits))
            {
                var count = _session.Board.CountObjectsWithId(limits.ObjectID);
                // With Max 5 and 5 on the board, a normal draw bars the kind (5 >= 5), while a
                // swap with allowance 1 lets it through (4 >= 5 is false).
                isBarred = count - allowance >= limits.Max;
                if (!isBarred && count < limits.Min)
                {
                    _belowMinimum.Add(choice);
                }
            }

            // Barred choices stay in the list at zero weight, which keeps a group of several from
            // shrinking to a lone choice that would be returned regardless.
            _choices.Add(isBarred ? choice with { Weight = 0 } : choice);
        }
    }
}
