using Kelbrine.Config;

namespace Kelbrine.Gameplay;

/// <summary>Finds designs that break no rule of the file format, but in which an obstacle could not work.</summary>
internal static class ObstacleChecks
{
    /// <summary>What is wrong with the obstacle that is anchored on this cell; none when it is sound.</summary>
    public static string? FindProblem(LevelData level, BoardCoordinate at)
    {
        var grid = level.Grid;
        return grid.GetCell(at)?.Brush switch
        {
            GenerateAndCollectAllBrush
                when !level.LevelGoals.Exists(goal => goal.GoalType == GoalType.ObstacleGenerateCollectAll) =>
                $"a gumball machine needs the goal {GoalType.ObstacleGenerateCollectAll}",

            // The shutter would hide the whole obstacle, and take hits that the obstacle had counted on.
            MultiCellControllerItemBrush anchor
                when anchor.WhereToFindDependents.Exists(offset => ShutterOver(grid, at + offset) != ShutterOver(grid, at)) =>
                "the obstacle that starts here must lie wholly under one shutter, or under none",
            _ => null,
        };
    }

    /// <summary>The anchor of the shutter that covers the cell.</summary>
    private static BoardCoordinate? ShutterOver(DesignGrid grid, BoardCoordinate at) =>
        grid.GetCell(at)!.AboveBrushes.Find(IsShutter) switch
        {
            null => null,
            MultiCellDependentItemBrush part => at + part.WhereToFindMain,
            _ => at,
        };

    private static bool IsShutter(IBrush brush) => brush is ItemBrush { TargetObject.ObjectID: ObjectIDs.ObstacleCurtain };
}
