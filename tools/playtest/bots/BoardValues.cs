using Kelbrine.Gameplay;

namespace Kelbrine.Playtest;

/// <summary>What a hit is worth to a player who watches the goals. Clearing one goal cube is worth about 1.</summary>
internal sealed class BoardValues
{
    private const float PlainCube = 0.12f;
    private const float GoalObstacle = 2.5f;
    private const float ObstacleInTheWay = 1;
    private const float CellUnderDrop = 1.6f;

    private readonly IGameBoard _board;
    private readonly IGoalSystem _goals;
    private float _mostLeft;

    // The board stands still while moves are weighed, so what a goal or a cell is worth is worked out once.
    private readonly Dictionary<GoalType, float> _urgencies = [];
    private readonly Dictionary<ICell, float> _freed = [];

    // Reused by each weighing, since one never starts inside another: the hits, and the hits by the item that they land on.
    private readonly List<Damage> _damages = [];
    private readonly Dictionary<IBoardItem, int> _groupOf = [];
    private readonly List<IBoardItem> _items = [];
    private readonly List<List<Damage>> _hitsOf = [];

    public BoardValues(GameSession session)
    {
        (Session, _board, _goals) = (session, session.Board, session.RequireSystem<IGoalSystem>());
        _mostLeft = _goals.GetLevelGoals().Max(ShareLeft);
    }

    public GameSession Session { get; }

    /// <summary>Forgets what was worked out for the board as it stood, now that it has moved on.</summary>
    public void Forget()
    {
        _urgencies.Clear();
        _freed.Clear();
        _mostLeft = _goals.GetLevelGoals().Max(ShareLeft);
    }

    /// <summary>The worth of hits that come from one action.</summary>
    public float Of(IReadOnlyList<Damage> damages)
    {
        var worth = 0f;

        // One hit, as on each cell that a jet might aim at, needs no grouping.
        if (damages is [var only])
        {
            return only.Cell.PriorItem is { } prior ? worth + OfHits(prior.MainItem, only.Cell, damages) : worth;
        }

        // The items in the order of their first hits, each with its hits in order.
        _groupOf.Clear();
        _items.Clear();
        for (var i = 0; i < damages.Count; i++)
        {
            if (damages[i].Cell.PriorItem is not { MainItem: var item })
            {
                continue;
            }

            if (!_groupOf.TryGetValue(item, out var group))
            {
                group = _groupOf[item] = _items.Count;
                _items.Add(item);
                if (group == _hitsOf.Count)
                {
                    _hitsOf.Add([]);
                }

                _hitsOf[group].Clear();
            }

            _hitsOf[group].Add(damages[i]);
        }

        for (var group = 0; group < _items.Count; group++)
        {
            worth += OfHits(_items[group], _hitsOf[group][0].Cell, _hitsOf[group]);
        }

        return worth;
    }

    public float Of(DamageType type, IEnumerable<ICell> cells)
    {
        _damages.Clear();
        if (cells is IReadOnlyList<ICell> list)
        {
            for (var i = 0; i < list.Count; i++)
            {
                _damages.Add(new Damage(ulong.MaxValue, type, list[i]));
            }
        }
        else
        {
            foreach (var cell in cells)
            {
                _damages.Add(new Damage(ulong.MaxValue, type, cell));
            }
        }

        return Of(_damages);
    }

    /// <summary>What the hits on one item are worth, the first of them on the given cell.</summary>
    private float OfHits(IBoardItem item, ICell cell, IReadOnlyList<Damage> hits)
    {
        var count = item.GameplayObjectComponent.GetDamageCount(hits);
        count = item.IsMultiCell ? Math.Max(count, CanAnyBeDamaged(hits) ? 1 : 0) : Math.Min(count, 1);
        return count * (OfItem(item, cell) + (item.IsObstacle && item.GameplayObjectComponent.CurrentHealth > 1 ? 0.3f : 1) * Freed(cell));
    }

    private static bool CanAnyBeDamaged(IReadOnlyList<Damage> hits)
    {
        for (var i = 0; i < hits.Count; i++)
        {
            if (hits[i].Cell.PriorItem!.CanBeDamaged(hits[i]))
            {
                return true;
            }
        }

        return false;
    }

    private static float ShareLeft(IGoal goal) => (float)goal.GoalsLeft / Math.Max(1, goal.TotalCount);

    private float OfItem(IBoardItem item, ICell cell) =>
        item.IsZezur ? PlainCube + Urgency(item.GoalType)
        : item.IsObstacle ? ObstacleInTheWay + (GoalObstacle + Remoteness(cell)) * Urgency(item.GoalType)
        : 0;

    /// <summary>The goal that lags furthest behind counts most; one that is met counts nothing.</summary>
    private float Urgency(GoalType id)
    {
        if (!_urgencies.TryGetValue(id, out var urgency))
        {
            urgency = _urgencies[id] = UrgencyNow(id);
        }

        return urgency;
    }

    private float UrgencyNow(GoalType id)
    {
        if (id == GoalType.None || _goals.GetGoalsLeft(id, withPotentials: false, withItemGoals: true) <= 0)
        {
            return 0;
        }

        var goal = _goals.GetLevelGoals().FirstOrDefault(goal => goal.Id == id && !goal.IsCompleted);
        return goal is null ? 1 : 0.5f + 0.7f * ShareLeft(goal) / _mostLeft;
    }

    /// <summary>An obstacle with few cubes around it is hard to get at, so a chance to hit it is worth more.</summary>
    private float Remoteness(ICell cell)
    {
        var open = 0;
        foreach (var side in GoalBot.Sides)
        {
            open += _board.GetCell(cell.Coordinate.X + side.X, cell.Coordinate.Y + side.Y)?.PriorItem?.IsZezur != true ? 1 : 0;
        }

        return open * 0.3f;
    }

    /// <summary>What clearing the top of a cell does for what lies under it, and for toys that wait to drop through it.</summary>
    private float Freed(ICell cell)
    {
        if (_freed.TryGetValue(cell, out var known))
        {
            return known;
        }

        // The first obstacle under the top item counts, and none below it.
        var (worth, items) = (0f, cell.AllItems);
        for (var i = 1; i < items.Count; i++)
        {
            if (items[i].IsObstacle)
            {
                worth = OfItem(items[i], cell);
                break;
            }
        }

        for (var y = cell.Coordinate.Y + 1; y < _board.Height; y++)
        {
            worth += _board[cell.Coordinate.X, y].Container?.Item is { } above && above.HasComponent<DropObstacle>()
                ? CellUnderDrop * Math.Max(0.5f, Urgency(above.GoalType))
                : 0;
        }

        _freed[cell] = worth;
        return worth;
    }
}
