using Kelbrine.Config;

namespace Kelbrine.Gameplay;

/// <summary>The kind of a level goal. Past the six colours its numbers differ from those of <see cref="ObjectIDs"/>.</summary>
public enum GoalType
{
    None = 0,
    Red = 1,
    Blue = 2,
    Green = 3,
    Yellow = 4,
    Purple = 5,
    Orange = 6,
    ObstacleStatic = 7,
    ObstacleMoveable = 8,
    ObstacleOverlayer = 9,
    ObstacleGenerateCollect = 10,
    ObstacleTwoByTwo = 11,
    Obstacle_Drop = 12,
    ObstacleMoveable2 = 13,
    ObstacleOverlayerGenerator = 14,
    ObstacleMoveableSpecial = 15,
    ObstacleTwoByTwoColored = 16,
    ObstacleColorBrick = 17,
    ObstacleMoveable3 = 18,
    ObstacleHide = 19,
    ObstacleLineSegment = 20,
    ObstacleTwoByTwoSIOnly = 21,
    ObstacleMoveableToStatic = 22,
    ObstacleBubbleSpawner = 23,
    ObstaclePlate = 24,
    ObstacleStone = 25,
    ObstacleEightColorExplode = 26,
    ObstacleGenerateCollectAll = 27,
    ObstacleThreeByThreeColorChange = 28,
    ObstacleColorDonut = 29,
    ObstacleToyGenerator = 30,
    ObstacleMoveableSIOnly = 31,
    ObstacleFiveLayerBomb = 32,
    ObstacleConsecutiveMoveable = 33,
}

/// <summary>Sorts goal kinds into families.</summary>
public static class GoalTypeExtensions
{
    public static bool IsCubeGoal(this GoalType goal) => goal is >= GoalType.Red and <= GoalType.Orange;

    public static bool CanFlyToHud(this GoalType goal) => !goal.IsCubeGoal();

    /// <summary>Whether the goal panel shows what is on the board now, not what the level asks for in all.</summary>
    public static bool IsCountingSpawnedItem(this GoalType goal) => goal == GoalType.ObstacleOverlayer;
}

/// <summary>Compares goal kinds by number.</summary>
public sealed class GoalTypesComparer : IEqualityComparer<GoalType>
{
    public static GoalTypesComparer Instance { get; } = new();

    public bool Equals(GoalType x, GoalType y) => x == y;

    public int GetHashCode(GoalType goal) => (int)goal;
}
