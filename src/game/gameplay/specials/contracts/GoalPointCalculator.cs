using Kelbrine.Config;

namespace Kelbrine.Gameplay;

/// <summary>Scores a landing by the progress it makes on the goal that counts one kind of item.</summary>
public abstract class GoalPointCalculator(ObjectIDs objectID, GoalType goalID) : PlusBreakerPointCalculator
{
    private readonly HashSet<IBoardItem> _seen = [];
    private readonly List<ICell> _cells = [];

    /// <summary>Points for each hit on a goal item, counted up to the goals still left.</summary>
    public float DamagePoint { get; init; }

    /// <summary>Points for each cell beyond the first that a landing frees.</summary>
    public float DestroyPoint { get; init; }

    public ObjectIDs ObjectID { get; } = objectID;

    public GoalType GoalID { get; } = goalID;

    protected IGoalSystem GoalSystem { get; private set; } = null!;

    protected IInteractionLockSystem InteractionLockSystem { get; private set; } = null!;

    /// <summary>Whether cells that are doomed anyway are left out of the destroy count.</summary>
    protected virtual bool DynamicDestroyPoint => false;

    /// <summary>The goal units that no pending damage promises yet; 0 when the goal is not open.</summary>
    protected int GoalsLeft =>
        GoalSystem.IsGoalValid(GoalID) ? GoalSystem.GetGoalsLeft(GoalID, withPotentials: true, withItemGoals: false) : 0;

    public override void Initialize(GameSession session)
    {
        GoalSystem = session.RequireSystem<IGoalSystem>();
        InteractionLockSystem = session.RequireSystem<IInteractionLockSystem>();
    }

    public sealed override bool IsForPointer(IBoardItem pointerItem) => pointerItem.ObjectID == ObjectID;

    /// <remarks>
    /// Takes only a cell whose prior item is of <see cref="ObjectID"/>, and so must an override: the target search asks a
    /// goal's calculator about no other cells.
    /// </remarks>
    public override bool IsTargetCell(ICell cell, Dictionary<IBoardItem, IBoardItem> targetItems)
    {
        if (cell.PriorItem is not { } item || item.ObjectID != ObjectID || GoalsLeft == 0)
        {
            return false;
        }

        targetItems.Add(item.MainItem, item.MainItem);
        return true;
    }

    public override (float Points, List<IBoardItem>? Items) Calculate(List<Damage> damages)
    {
        var goalsLeft = GoalsLeft;
        if ((DamagePoint == 0 && DestroyPoint == 0) || goalsLeft == 0)
        {
            return (0, null);
        }

        var (hits, destroyedCells) = (0, 0);
        List<IBoardItem>? items = null;
        foreach (var damage in damages)
        {
            if (GetScoringItem(damage.Cell) is not { } item || !_seen.Add(item))
            {
                continue;
            }

            if (DamagePoint != 0)
            {
                hits += item.GetDamageCountWithGivenDamage(damages) - item.GetCurrentDamageCount();
                if (hits == 0)
                {
                    continue;
                }
            }

            if (DestroyPoint != 0)
            {
                destroyedCells += CountExtraDestroyedCells(item, damages);
            }

            (items ??= []).Add(item);
        }

        _seen.Clear();
        return ((DamagePoint * Math.Min(goalsLeft, hits)) + (DestroyPoint * destroyedCells), items);
    }

    private IBoardItem? GetScoringItem(ICell cell) =>
        cell.PriorItem is { } item
        && item.ObjectID == ObjectID
        && !InteractionLockSystem.IsInteractionLocked(cell)
        && item.IsAlive()
        && item.MainItem.GameplayObjectComponent.Active
            ? item.MainItem
            : null;

    private int CountExtraDestroyedCells(IBoardItem item, List<Damage> damages)
    {
        if (DynamicDestroyPoint)
        {
            item.DestroyedCellsWithCurrentDamage(_cells);
        }

        var doomed = _cells.Count;
        _cells.Clear();
        item.DestroyedCellsWithThisDamage(damages, _cells);
        var destroyed = _cells.Count;
        _cells.Clear();
        return Math.Max(0, destroyed - doomed - 1);
    }
}
