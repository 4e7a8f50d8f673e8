/*
 * Translates boosters between inventory resources, distributable kinds and the ids of board
 * objects. Both directions of use meet in the kind: resources pass through one private table to
 * become kinds, and a kind becomes a board object when it is placed or counted. The conversions
 * keep no state except for line breakers, whose direction is drawn at random and may be looked at
 * before it is used. That pending direction is static, so callers in the same process share it.
 */
using Kelbrine.Config;

namespace Kelbrine.Gameplay;

/// <summary>Conversions between distributable kinds, board objects and inventory resources.</summary>
public static class SIDistributableExtensions
{
    /// <summary>
    /// Null means that no direction is pending. Checking fills it and requesting empties it, so a
    /// direction that was shown in advance is the one handed out next.
    /// </summary>
    private static Direction? _nextLineDirection;

    /// <summary>Which way a line breaker clears.</summary>
    public enum Direction
    {
        /// <summary>
        /// The draw casts a random number to this enum, so the members must keep the values 0 and
        /// 1.
        /// </summary>
        Horizontal = 0,
        Vertical = 1,
    }

    /// <summary>The direction that the next distributed line breaker will get.</summary>
    public static Direction CheckNextLineDirection() => _nextLineDirection ??= (Direction)Rng.Range(0, 2);

    /// <summary>
    /// Takes the pending direction, or draws one, and clears it. If a check has returned Vertical,
    /// the next request returns Vertical too, and the one after that draws afresh.
    /// </summary>
    public static Direction RequestNextLineDirection()
    {
        var direction = CheckNextLineDirection();
        _nextLineDirection = null;
        return direction;
    }

    /// <summary>The board object for a kind. Each call for a line breaker draws a direction.</summary>
    public static ObjectIDs GetObjectID(this SIDistributable type) => type switch
    {
        SIDistributable.LevelLineBreaker or SIDistributable.EGOLineBreaker =>
            RequestNextLineDirection() == Direction.Horizontal ? ObjectIDs.SpecialHorizontal : ObjectIDs.SpecialVertical,
        SIDistributable.LevelBomb or SIDistributable.EGOBomb => ObjectIDs.SpecialBomb,
        SIDistributable.LevelColorBomb or SIDistributable.EGOColorBomb => ObjectIDs.SpecialColorBomb,
        SIDistributable.LevelPlusBreaker => ObjectIDs.SpecialPlusSpecialItem,
        _ => throw new ArgumentOutOfRangeException(nameof(type), type, null),
    };

    public static bool IsSpecialItemSpawnPurchasable(this SIDistributable type) =>
        type is SIDistributable.EGOLineBreaker or SIDistributable.EGOBomb or SIDistributable.EGOColorBomb;

    /// <summary>
    /// Adds the raw values, so a negative one lowers the total, whereas Flatten counts it as zero:
    /// values 3 and -1 total 2 but flatten to 3 kinds.
    /// </summary>
    public static int GetTotalValue(this IEnumerable<SIDistributableData> items) => items.Sum(item => item.Value);

    /// <summary>
    /// Repeats each kind as often as its value says, in order: two bombs and one line breaker give
    /// bomb, bomb, line breaker. Negative values are clamped because Enumerable.Repeat throws on
    /// them.
    /// </summary>
    public static List<SIDistributable> Flatten(this IEnumerable<SIDistributableData> items) =>
        [.. items.SelectMany(item => Enumerable.Repeat(item.Type, Math.Max(item.Value, 0)))];

    public static SIDistributable ToSIDistributable(this ResourceType resourceType) =>
        Map(resourceType) ?? throw new ArgumentOutOfRangeException(nameof(resourceType), resourceType, null);

    public static SIDistributableData ToSIDistributableData(this ResourceData resource) => Map(resource.Type) is { } type
        ? new(type, resource.Value)
        : throw new ArgumentOutOfRangeException(nameof(resource.Type), resource.Type, null);

    /// <summary>Converts the pre-level boosters among the resources and skips the rest.</summary>
    public static List<SIDistributableData> ToSIDistributableData(this IEnumerable<ResourceData> resources) =>
        [.. resources.Where(resource => Map(resource.Type) is not null).Select(ToSIDistributableData)];

    /// <summary>
    /// Null marks a resource that is not a pre-level booster. The single conversions turn it into
    /// an exception, while the list conversion uses it to filter.
    /// </summary>
    private static SIDistributable? Map(ResourceType type) => type switch
    {
        ResourceType.PreLevelLineBreaker => SIDistributable.LevelLineBreaker,
        ResourceType.PreLevelBomb => SIDistributable.LevelBomb,
        ResourceType.PreLevelColorBomb => SIDistributable.LevelColorBomb,
        _ => null,
    };
}
