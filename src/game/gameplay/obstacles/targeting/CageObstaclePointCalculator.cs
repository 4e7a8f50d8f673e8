/*
 * Scores damages by the open goals that lie beneath the cages they hit. CoveredGoal is the shared
 * test: it yields a goal type when a live cage lies over a live item, the cell is not locked and
 * the goal is still open. IsTargetCell uses it to offer the cage as a target, and Calculate to
 * tally the damages by goal and price each tally.
 */
using Kelbrine.Config;
using Kelbrine.Foundation;

namespace Kelbrine.Gameplay;

/// <summary>A net is worth hitting for the goal item caught under it.</summary>
public sealed class CageObstaclePointCalculator() : ObstaclePointCalculator(ObjectIDs.ObstacleCage)
{
    public override bool IsTargetCell(ICell cell, Dictionary<IBoardItem, IBoardItem> targetItems)
    {
        if (CoveredGoal(cell) is null)
        {
            return false;
        }

        targetItems.Add(cell.PriorItem!.MainItem, cell.PriorItem.MainItem);
        return true;
    }

    public override (float Points, List<IBoardItem>? Items) Calculate(List<Damage> damages)
    {
        if (IsSwitchedOff)
        {
            return (0, null);
        }

        using var lease = DictionaryPool<GoalType, int>.Get(out var counts);
        List<IBoardItem>? cages = null;
        foreach (var damage in damages)
        {
            if (CoveredGoal(damage.Cell) is { } goal)
            {
                counts[goal] = counts.GetValueOrDefault(goal) + 1;
                (cages ??= []).Add(damage.Cell.PriorItem!.MainItem);
            }
        }

        var total = 0f;
        foreach (var (goal, count) in counts)
        {
            // Hits beyond the open goals still earn DestroyPoint: 3 hits over a goal with 2 left
            // give twice DamagePoint plus three times DestroyPoint.
            var points = (DamagePoint * Math.Min(OpenGoals(goal), count)) + (DestroyPoint * count);
            if (points == 0)
            {
                // Cages that earn nothing must not be returned. The list exists here, since a
                // counted goal has added a cage, but it may end up empty.
                DropCagesOver(goal, cages!);
            }

            total += points;
        }

        return (total, cages);
    }

    private void DropCagesOver(GoalType goal, List<IBoardItem> cages) => cages.RemoveAll(cage => CoveredGoal(cage.Cell!) == goal);

    /// <summary>The open goal that the item under the cell's net counts for.</summary>
    private GoalType? CoveredGoal(ICell cell) =>
        cell.AllItems is [{ ObjectID: ObjectIDs.ObstacleCage } cage, var covered, ..]
        && cage.IsAlive() && covered.IsAlive() && !InteractionLocks.IsInteractionLocked(cell) && OpenGoals(covered.GoalType) > 0
            ? covered.GoalType
            : null;
}
