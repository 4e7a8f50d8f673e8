using Kelbrine.Config;
using Kelbrine.Gameplay;

namespace Kelbrine.Playtest;

/// <summary>What firing a special item, alone or with the one beside it, would be worth on a board that stands still.</summary>
internal sealed class SpecialValues(IGameBoard board, BoardValues values)
{
    private const int BombReach = 2;

    // What a jet's hit on each cell is worth, as long as the board stands still.
    private readonly Dictionary<ICell, float> _jetHits = [];

    // The same for firing each kind of special item on a cell, which a combo of two alike weighs on every cell.
    private readonly Dictionary<(ICell, ObjectIDs), float> _firings = [];

    // The cells that a hit reaches, reused by each hit that is weighed.
    private readonly List<ICell> _reached = [];

    private List<ICell>? _commonestCubes;

    /// <summary>A jet finds the best target by itself.</summary>
    private float BestHit => board.Max(JetHit);

    private List<ICell> CommonestCubes => _commonestCubes ??= board.Where(cell => cell.PriorItem is { IsZezur: true })
        .GroupBy(cell => cell.PriorItem!.ObjectID).MaxBy(color => color.Count())?.ToList() ?? [];

    public BoardValues Values => values;

    /// <summary>Forgets what was worked out for the board as it stood, now that it has moved on.</summary>
    public void Forget()
    {
        values.Forget();
        _jetHits.Clear();
        _firings.Clear();
        _commonestCubes = null;
    }

    /// <summary>What firing a special item of the kind on the cell would be worth, kept as a jet's hit is.</summary>
    public float Of(ICell cell, ObjectIDs kind)
    {
        if (_firings.TryGetValue((cell, kind), out var known))
        {
            return known;
        }

        var state = Rng.State;
        var worth = Firing(cell, kind);
        if (Rng.State == state)
        {
            _firings[(cell, kind)] = worth;
        }

        return worth;
    }

    private float Firing(ICell cell, ObjectIDs kind) => kind switch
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

    /// <summary>
    /// Weighing a hit can draw from the game's random numbers, as a brick of several colours guesses which one it would
    /// lose. A worth found without a draw is kept; one that drew is weighed again each time, so that the game draws
    /// exactly as often as if nothing were kept, and plays on the same.
    /// </summary>
    private float JetHit(ICell cell)
    {
        if (_jetHits.TryGetValue(cell, out var known))
        {
            return known;
        }

        var state = Rng.State;
        var worth = values.Of(DamageType.PlusBreaker, [cell]);
        if (Rng.State == state)
        {
            _jetHits[cell] = worth;
        }

        return worth;
    }

    private static ObjectIDs Family(ObjectIDs kind) => kind == ObjectIDs.SpecialHorizontal ? ObjectIDs.SpecialVertical : kind;

    private float Hit(DamageType type, ICell from, Func<int, int, bool> reaches)
    {
        _reached.Clear();
        foreach (var cell in board)
        {
            if (reaches(Math.Abs(cell.Coordinate.X - from.Coordinate.X), Math.Abs(cell.Coordinate.Y - from.Coordinate.Y)))
            {
                _reached.Add(cell);
            }
        }

        return values.Of(type, _reached);
    }
}
