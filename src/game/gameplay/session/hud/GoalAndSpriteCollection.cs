/*
 * Pairs goal kinds with their icon paths and keeps them in a fixed order. The constructor builds a
 * lookup from kind to list position, which GetIndex reads and GetSprite uses to reach the icon.
 */
namespace Kelbrine.Gameplay;

/// <summary>The icon of one kind of goal.</summary>
public readonly record struct GoalSprite(GoalType Id, string Sprite);

/// <summary>The icons of the goal kinds, in the order in which the goal panel lists them.</summary>
public sealed class GoalAndSpriteCollection(IReadOnlyList<GoalSprite> goalSprites)
{
    /// <summary>
    /// Built once from the list, so the list must not change afterwards. A kind that is listed
    /// twice makes ToDictionary throw.
    /// </summary>
    private readonly Dictionary<GoalType, int> _indexLookup = goalSprites.Index().ToDictionary(entry => entry.Item.Id, entry => entry.Index);

    /// <summary>
    /// The position in this list is the index that GetIndex returns: Red is 0 and ObstacleStatic is
    /// 6. Moving an entry therefore changes the order, and a kind that a level uses as a goal needs
    /// an entry here.
    /// </summary>
    public static GoalAndSpriteCollection Default { get; } = new(
    [
        Icon(GoalType.Red, "red"),
        Icon(GoalType.Blue, "blue"),
        Icon(GoalType.Green, "green"),
        Icon(GoalType.Yellow, "yellow"),
        Icon(GoalType.Purple, "purple"),
        Icon(GoalType.Orange, "orange"),
        Icon(GoalType.ObstacleStatic, "crate"),
        Icon(GoalType.ObstacleMoveable, "donut"),
        Icon(GoalType.ObstacleOverlayer, "bubble"),
        Icon(GoalType.ObstacleGenerateCollect, "bird"),
        Icon(GoalType.ObstacleTwoByTwo, "can"),
        Icon(GoalType.Obstacle_Drop, "toy"),
        Icon(GoalType.ObstacleMoveable2, "snow-globe"),
        Icon(GoalType.ObstacleOverlayerGenerator, "aquarium"),
        Icon(GoalType.ObstacleMoveableSpecial, "hedgehog"),
        Icon(GoalType.ObstacleTwoByTwoColored, "bulb"),
        Icon(GoalType.ObstacleColorBrick, "brick"),
        Icon(GoalType.ObstacleMoveable3, "egg"),
        Icon(GoalType.ObstacleHide, "ivy"),
        Icon(GoalType.ObstacleLineSegment, "beaver"),
        Icon(GoalType.ObstacleTwoByTwoSIOnly, "tv"),
        Icon(GoalType.ObstacleMoveableToStatic, "jam"),
        Icon(GoalType.ObstacleBubbleSpawner, "soap"),
        Icon(GoalType.ObstaclePlate, "plate"),
        Icon(GoalType.ObstacleStone, "stone"),
        Icon(GoalType.ObstacleEightColorExplode, "time-bomb"),
        Icon(GoalType.ObstacleGenerateCollectAll, "gumball"),
        Icon(GoalType.ObstacleThreeByThreeColorChange, "tubes"),
        Icon(GoalType.ObstacleColorDonut, "color-donut"),
        Icon(GoalType.ObstacleToyGenerator, "toy-maker"),
        Icon(GoalType.ObstacleMoveableSIOnly, "clam"),
        Icon(GoalType.ObstacleFiveLayerBomb, "ice-bomb"),
        Icon(GoalType.ObstacleConsecutiveMoveable, "cake"),
    ]);

    public IReadOnlyList<GoalSprite> GoalSprites => goalSprites;

    public string GetSprite(GoalType goal) => goalSprites[GetIndex(goal)].Sprite;

    /// <summary>
    /// Throws KeyNotFoundException for a kind that is not listed, and so does GetSprite.
    /// </summary>
    public int GetIndex(GoalType goal) => _indexLookup[goal];

    /// <summary>
    /// The name is a path below the goals folder: "crate" becomes "goals/crate".
    /// </summary>
    private static GoalSprite Icon(GoalType goal, string name) => new(goal, $"goals/{name}");
}
