using Kelbrine.Config;
using Kelbrine.Gameplay;

namespace Kelbrine.Playtest;

/// <summary>What firing a special item, alone or with the one beside it, would be worth.</summary>
internal sealed class SpecialValues(IGameBoard board, BoardValues values)
{
    private const int BombReach = 2;

    /// <summary>A jet finds the best target by itself.</summary>
    private float BestHit => board.Max(cell => values.Of(DamageType.PlusBreaker, [cell]));

    private List<ICell> CommonestCubes => board.Where(cell => cell.PriorItem is { IsZezur: true })
        .GroupBy(cell => cell.PriorItem!.ObjectID).MaxBy(color => color.Count())?.ToList() ?? [];

    public float Of(ICell cell, ObjectIDs kind) => kind switch
    {
        ObjectIDs.SpecialHorizontal => Hit(DamageType.HorizontalLineBreaker, cell, (_, y) => y == 0),
        ObjectIDs.SpecialVertical => Hit(DamageType.VerticalLineBreaker, cell, (x, _) => x == 0),
        ObjectIDs.SpecialBomb => Hit(DamageType.Bomb, cell, (x, y) => Math.Max(x, y) <= BombReach),
        ObjectIDs.SpecialColorBomb => values.Of(DamageType.ColorBomb, CommonestCubes) + 0.4f * CommonestCubes.Count,
        _ => Hit(DamageType.PlusBreaker, cell, (x, y) => x + y <= 1) + BestHit,
    };

    public float OfCombo(ICell cell, ObjectIDs one, ObjectIDs other) => (Family(one), Family(other)) switch
    {
        var (first, second) when first < second => OfCombo(cell, other, one),
        (ObjectIDs.SpecialColorBomb, ObjectIDs.SpecialPlusSpecialItem) => 0.8f * CommonestCubes.Count * BestHit,
        (ObjectIDs.SpecialColorBomb, _) => 1.2f * values.Of(DamageType.ColorBombColorBombCombo, board),
        (ObjectIDs.SpecialBomb, ObjectIDs.SpecialBomb) => Hit(DamageType.BombBombCombo, cell, (x, y) => Math.Max(x, y) <= 2 * BombReach),
        (ObjectIDs.SpecialBomb, ObjectIDs.SpecialVertical) => Hit(DamageType.LineBombCombo, cell, (x, y) => Math.Min(x, y) <= 1),
        (ObjectIDs.SpecialVertical, ObjectIDs.SpecialVertical) => Hit(DamageType.LineLineCombo, cell, (x, y) => Math.Min(x, y) == 0),
        (ObjectIDs.SpecialPlusSpecialItem, _) => Of(cell, one) + 2 * BestHit,
        _ => board.Max(target => Of(target, one)),
    };

    private static ObjectIDs Family(ObjectIDs kind) => kind == ObjectIDs.SpecialHorizontal ? ObjectIDs.SpecialVertical : kind;

    private float Hit(DamageType type, ICell from, Func<int, int, bool> reaches) => values.Of(
        type, board.Where(cell => reaches(Math.Abs(cell.Coordinate.X - from.Coordinate.X), Math.Abs(cell.Coordinate.Y - from.Coordinate.Y))));
}
