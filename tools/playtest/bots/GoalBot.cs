using Kelbrine.Config;
using Kelbrine.Gameplay;

namespace Kelbrine.Playtest;

/// <summary>
/// Plays like an attentive person: it waits for the board, weighs every tap against the goals, builds special items and
/// brings them together, and looks one fall ahead. It sees only what is on screen and uses no boosters.
/// </summary>
public sealed class GoalBot(LevelDriver level) : IBot
{
    internal static readonly Vector2Int[] Sides = [new(1, 0), new(0, -1), new(-1, 0), new(0, 1)];

    private const float PromiseWeight = 0.55f;

    /// <summary>What a special item is worth while it is kept, by <see cref="ZezurType"/>.</summary>
    private static readonly float[] KeptWorth = [0, 3.5f, 6, 10, 15];

    private readonly HashSet<(BoardCoordinate, Vector2Int?)> _refused = [];

    // Reused by each weighing, and by each blast that it weighs: the cubes seen, the group, its cells and those beside it.
    private readonly HashSet<Zezur> _seen = [];
    private readonly HashSet<Zezur> _group = [];
    private readonly List<ICell> _cells = [];
    private readonly HashSet<ICell> _beside = [];
    private readonly List<Damage> _besideHits = [];

    // What the board's cells and items are worth, worked out afresh for each weighing.
    private SpecialValues? _specials;

    public void Act()
    {
        if (TutorialGuide.TryFollow(level))
        {
            return;
        }

        if (!level.TrySettle(limitSeconds: 1) || !level.AcceptsInput)
        {
            level.Host.Step();
            return;
        }

        var movesBefore = level.Session.MoveCount;
        var best = Weigh().Where(move => !_refused.Contains((move.Cell, move.Swipe))).DefaultIfEmpty().MaxBy(move => move?.Worth);
        if (best is null)
        {
            _refused.Clear();
            level.Host.Step();
            return;
        }

        if (best.Swipe is { } direction)
        {
            level.Swipe(best.Cell.X, best.Cell.Y, direction);
        }
        else
        {
            level.Tap(best.Cell.X, best.Cell.Y);
        }

        // A tutorial lets only some moves through; the next best is tried then.
        _refused.Add((best.Cell, best.Swipe));
        if (level.Session.MoveCount != movesBefore)
        {
            _refused.Clear();
        }
    }

    /// <summary>Every move that the board offers now, with what it is worth.</summary>
    internal List<Move> Weigh()
    {
        var (board, grouping) = (level.Board, level.Session.RequireSystem<IZezurGroupingSystem>());
        if (_specials?.Values.Session == level.Session)
        {
            _specials.Forget();
        }
        else
        {
            _specials = new SpecialValues(board, new BoardValues(level.Session));
        }

        var (specials, values) = (_specials, _specials.Values);

        // Saving up is pointless on the last move, and worth less just before it.
        var patience = Math.Min(1, (level.Session.MoveCount - 1) / 3f);
        float WorthOfGroup(int size) => size < 2 ? 0 : patience * KeptWorth[(int)grouping.GetZezurData(size).Type];
        var foresight = new Foresight(board, WorthOfGroup);
        var moves = new List<Move>();
        _seen.Clear();
        foreach (var cell in board)
        {
            if (grouping.CheckValidZezurObject(cell, out var cube) && !_seen.Contains(cube))
            {
                _group.Clear();
                grouping.CollectZezurGroup(cube.MatchColor, cell.Coordinate, _group);
                _seen.UnionWith(_group);
                if (_group.Count >= 2)
                {
                    AddBlasts(moves, _group, values, foresight, WorthOfGroup(_group.Count));
                }
            }
            else if (cell.PriorItem is { IsSpecialItem: true })
            {
                AddFirings(moves, cell, specials, PromiseWeight * foresight.Promise([cell]), patience);
            }
        }

        return moves;
    }

    private void AddBlasts(List<Move> moves, HashSet<Zezur> group, BoardValues values, Foresight foresight, float formed)
    {
        var (cells, color) = (_cells, default(Color));
        cells.Clear();
        foreach (var cube in group)
        {
            color = cells.Count == 0 ? cube.MatchColor : color;
            cells.Add(cube.Item.Cell!);
        }

        var worth = formed + values.Of(DamageType.Normal, cells);

        // Each cell beside the group takes one hit of the blast, in the order in which the group's cells meet it.
        _beside.Clear();
        _besideHits.Clear();
        _beside.UnionWith(cells);
        foreach (var cell in cells)
        {
            foreach (var side in Sides)
            {
                if (Beside(cell, side) is { } other && _beside.Add(other))
                {
                    _besideHits.Add(new Damage(ulong.MaxValue, other, color));
                }
            }
        }

        worth += values.Of(_besideHits);

        // Which cube of a group is tapped matters only for where a special item appears.
        if (formed <= 0)
        {
            moves.Add(new Move(cells[0].Coordinate, null, worth + PromiseWeight * foresight.Promise(cells)));
            return;
        }

        foreach (var cell in cells)
        {
            moves.Add(new Move(cell.Coordinate, null, worth + PromiseWeight * foresight.Promise(cells, cell)));
        }
    }

    private void AddFirings(List<Move> moves, ICell cell, SpecialValues specials, float promise, float patience)
    {
        var kind = cell.PriorItem!.ObjectID;
        if (Partner(cell) is { } other)
        {
            moves.Add(new Move(cell.Coordinate, null, promise + specials.OfCombo(cell, kind, other)));
            return;
        }

        var baseline = promise - 1.5f * patience;
        moves.Add(new Move(cell.Coordinate, null, baseline + specials.Of(cell, kind)));
        foreach (var side in Sides)
        {
            if (Beside(cell, side) is { PriorItem.IsZezur: true } end)
            {
                moves.Add(new Move(cell.Coordinate, side, baseline + specials.Of(end, kind) - 0.1f));
            }
        }
    }

    /// <summary>The highest kind of special item beside the cell, which a firing takes along.</summary>
    private ObjectIDs? Partner(ICell cell)
    {
        ObjectIDs? partner = null;
        foreach (var side in Sides)
        {
            if (Beside(cell, side)?.PriorItem is { IsSpecialItem: true } item && (partner is null || item.ObjectID > partner))
            {
                partner = item.ObjectID;
            }
        }

        return partner;
    }

    private ICell? Beside(ICell cell, Vector2Int side) => level.Board.GetCell(cell.Coordinate.X + side.X, cell.Coordinate.Y + side.Y);

    internal sealed record Move(BoardCoordinate Cell, Vector2Int? Swipe, float Worth);
}
