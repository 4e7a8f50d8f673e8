/*
 * Scores damages by how far the items they collect would open the curtains. Initialize takes the
 * curtain list from ICurtainSystem. IsTargetCell pairs a curtain with a live item of its goal
 * type, and Calculate sums PointsFor over the curtains, which relies on CountGoalUnits for what
 * the damages would collect. Curtains that earn nothing are left out of the returned items.
 */
using Kelbrine.Config;
using Kelbrine.Foundation;

namespace Kelbrine.Gameplay;

/// <summary>A roller shutter is worth the cubes whose collection opens it.</summary>
public sealed class CurtainPointCalculator() : ObstaclePointCalculator(ObjectIDs.ObstacleCurtain)
{
    private IReadOnlyList<CurtainControllerObstacle> _curtains = [];

    public override void Initialize(GameSession session)
    {
        base.Initialize(session);
        _curtains = session.RequireSystem<ICurtainSystem>().Curtains;
    }

    public override bool IsTargetCell(ICell cell, Dictionary<IBoardItem, IBoardItem> targetItems)
    {
        for (var i = 0; i < _curtains.Count; i++)
        {
            var curtain = _curtains[i];
            if (Goals.GetGoalsLeft(curtain, true) > 0 && cell.IsPriorItemAndAlive(curtain.GoalType))
            {
                targetItems.Add(curtain.Item, cell.PriorItem!.MainItem);
            }
        }

        return _curtains.Count > 0 && targetItems.Count > 0;
    }

    public override (float Points, List<IBoardItem>? Items) Calculate(List<Damage> damages)
    {
        var total = 0f;
        List<IBoardItem>? items = null;
        // When switched off, the loop does not start, and the result is 0 with no list.
        for (var i = 0; i < _curtains.Count && !IsSwitchedOff; i++)
        {
            var points = PointsFor(_curtains[i], damages);
            if (points > 0)
            {
                total += points;
                (items ??= []).Add(_curtains[i].Item);
            }
        }

        return (total, items);
    }

    private static int CountGoalUnits(GoalType goal, List<Damage> damages)
    {
        using var lease = HashSetPool<IBoardItem>.Get(out var seen);
        var units = 0;
        foreach (var damage in damages)
        {
            // An item that spans several damaged cells is counted once, through its main item,
            // because it is asked about the whole damage list.
            if (damage.Cell.IsPriorItemAndAlive(goal) && seen.Add(damage.Cell.PriorItem!.MainItem))
            {
                units += damage.Cell.PriorItem.MainItem.GetGoalCountWithGivenDamage(damages);
            }
        }

        return units;
    }

    private float PointsFor(CurtainControllerObstacle curtain, List<Damage> damages)
    {
        // Shutters of the same colour that come earlier take their cubes first.
        var arriving = CountGoalUnits(curtain.GoalType, damages) - Goals.GetPrerequisiteGoalsLeft(curtain, true);
        var needed = Goals.GetGoalsLeft(curtain, true);
        var taken = Math.Min(needed, arriving);
        // With 4 units owed to earlier shutters and 5 needed here, 9 collected units leave 5,
        // which earns DamagePoint for 5 and DestroyPoint for the whole area; 6 leave 2 and earn
        // DamagePoint for 2; 3 leave -1 and score 0.
        return taken <= 0 ? 0 : (DamagePoint * taken) + (arriving >= needed ? DestroyPoint * curtain.Width * curtain.Height : 0);
    }
}
