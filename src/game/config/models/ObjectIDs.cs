/*
 * Numbers the kinds of board object and sorts them into families by numeric range. IsCube and
 * IsSpecialItem compare against the first and last member of a run, so the order of the numbers
 * carries meaning, not just their uniqueness. A new kind belongs after the highest number, where
 * it falls in neither family.
 */
namespace Kelbrine.Config;

/// <summary>The kind of a board object. Stored data keeps these numbers: never renumber one or fill a gap.</summary>
public enum ObjectIDs
{
    /// <summary>
    /// The default value of the enum; it is neither a cube nor a special item.
    /// </summary>
    None = 0,
    /// <summary>
    /// The cubes run unbroken from 1 to 6, which IsCube relies on.
    /// </summary>
    Red = 1,
    Blue = 2,
    Green = 3,
    Yellow = 4,
    Purple = 5,
    Orange = 6,
    /// <summary>
    /// First of the special items, 7 to 11, the bounds used by IsSpecialItem.
    /// </summary>
    SpecialPlusSpecialItem = 7,
    SpecialVertical = 8,
    SpecialHorizontal = 9,
    SpecialBomb = 10,
    SpecialColorBomb = 11,
    ObstacleStatic = 12,
    ObstacleMoveable = 13,
    ObstacleOverlayer = 14,
    ObstacleGenerateCollect = 15,
    ObstacleTwoByTwo = 16,
    Obstacle_Drop = 17,
    /// <summary>
    /// Combinations start above the special range, so IsSpecialItem is false for them.
    /// </summary>
    ComboPlusPlus = 18,
    ComboPlusLine = 19,
    ComboPlusBomb = 20,
    ComboPlusColorBomb = 21,
    ComboLineLine = 22,
    ComboLineBomb = 23,
    ComboLineColorBomb = 24,
    ComboBombBomb = 25,
    ComboBombColorBomb = 26,
    ComboColorBombColorBomb = 27,
    ObstacleCage = 28,
    ObstacleMoveable2 = 29,
    ObstacleOverlayerGenerator = 30,
    ObstacleMoveableSpecial = 31,
    ObstacleTwoByTwoColored = 32,
    ObstacleHide = 33,
    ObstacleColorBrick = 34,
    ObstacleMoveable3 = 40,
    ObstacleLineSegment = 41,
    ObstacleTwoByTwoSIOnly = 42,
    ObstacleMoveableToStatic = 43,
    ObstacleBubbleSpawner = 44,
    ObstacleCurtain = 45,
    ObstaclePlate = 46,
    ObstacleStone = 47,
    ObstacleEightColorExplode = 48,
    ObstacleGenerateCollectAll = 49,
    ObstacleDonutGenerator = 50,
    ObstacleThreeByThreeColorChange = 51,
    ObstacleColorDonut = 52,
    ObstacleToyGenerator = 53,
    ObstacleMoveableSIOnly = 54,
    ObstacleFiveLayerBomb = 55,
    ObstacleConsecutiveMoveable = 56,
}

/// <summary>Sorts object kinds into families.</summary>
public static class ObjectIdExtensions
{
    public static bool IsCube(this ObjectIDs id) => id is >= ObjectIDs.Red and <= ObjectIDs.Orange;

    /// <summary>
    /// True for the same five kinds that SpecialItemMultiplierData.GetMultiplier accepts; others
    /// make that method throw.
    /// </summary>
    public static bool IsSpecialItem(this ObjectIDs id) =>
        id is >= ObjectIDs.SpecialPlusSpecialItem and <= ObjectIDs.SpecialColorBomb;
}

/// <summary>The six cube kinds, in colour order.</summary>
public static class ObjectIDHelper
{
    /// <summary>
    /// Position is the number minus one: Red, 1, is at index 0 and Orange, 6, at index 5.
    /// </summary>
    public static readonly IReadOnlyList<ObjectIDs> ZezurIds =
        [ObjectIDs.Red, ObjectIDs.Blue, ObjectIDs.Green, ObjectIDs.Yellow, ObjectIDs.Purple, ObjectIDs.Orange];
}

/// <summary>Compares object kinds by number.</summary>
public sealed class ObjectIDsComparer : IEqualityComparer<ObjectIDs>
{
    public bool Equals(ObjectIDs x, ObjectIDs y) => x == y;

    /// <summary>
    /// The number itself is the hash, so equal kinds hash alike and different kinds never share a
    /// hash.
    /// </summary>
    public int GetHashCode(ObjectIDs id) => (int)id;
}
