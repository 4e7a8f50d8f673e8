/*
 * Scores landings on cells whose top item covers a bubble in the underlayer. Target selection and
 * scoring share one reach test and the same count of open goals, so a cell that is no target earns
 * nothing either.
 */
using Kelbrine.Config;

namespace Kelbrine.Gameplay;

/// <summary>A cell is worth the bubble under it. Here the destroy point is a share added on top of the damage points.</summary>
public sealed class OverlayerObstaclePointCalculator() : ObstaclePointCalculator(ObjectIDs.ObstacleOverlayer)
{
    private const GoalType GoalId = GoalType.ObstacleOverlayer;

    public override bool IsTargetCell(ICell cell, Dictionary<IBoardItem, IBoardItem> targetItems)
    {
        if (!IsBubbleWithinReach(cell) || OpenGoals(GoalId) == 0)
        {
            return false;
        }

        targetItems.Add(cell.UnderLayeredItem!, cell.UnderLayeredItem!);
        return true;
    }

    public override (float Points, List<IBoardItem>? Items) Calculate(List<Damage> damages)
    {
        var goalsLeft = OpenGoals(GoalId);
        List<IBoardItem>? bubbles = null;
        foreach (var damage in damages)
        {
            if (goalsLeft > 0 && IsBubbleWithinReach(damage.Cell))
            {
                (bubbles ??= []).Add(damage.Cell.UnderLayeredItem!.MainItem);
            }
        }

        // Bubbles beyond the open goals add no points, though they stay in the list. With
        // DamagePoint 2, DestroyPoint 0.5, three bubbles and two goals left, the score is 2 * 2 *
        // 1.5 = 6.
        return (DamagePoint * Math.Min(goalsLeft, bubbles?.Count ?? 0) * (1 + DestroyPoint), bubbles);
    }

    private bool IsBubbleWithinReach(ICell cell) =>
        cell is { HasUnderlayer: true, PriorItem: { GameplayObjectComponent: Zezur or SpecialItem or OverlayerObstacle } top }
        && !InteractionLocks.IsInteractionLocked(cell)
        && top.IsAlive();
}
