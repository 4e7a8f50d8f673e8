using Kelbrine.Config;

namespace Kelbrine.Gameplay;

/// <summary>The item a breaker flies to, the item that makes it worthwhile, and whether the landing scores.</summary>
public readonly record struct PlusBreakerTarget(IBoardItem Pointer, IBoardItem Item, bool HasPoint);

/// <summary>What a landing loses for each special item of one kind that it would set off.</summary>
public readonly record struct PlusBreakerItemPenalty(ObjectIDs ItemId, float Penalty)
{
    /// <summary>The kinds that can carry a penalty.</summary>
    public static IEnumerable<ObjectIDs> SelectableItems => Enum.GetValues<ObjectIDs>().Where(kind => kind.IsSpecialItem());
}

/// <summary>Scores every cell that a breaker could land on and draws one of the best.</summary>
public sealed class TargetSearch(
    GameSession session, IReadOnlyList<PlusBreakerPointCalculator> calculators, IReadOnlyList<PlusBreakerItemPenalty> penalties)
{
    private const int DigitPrecision = 4;

    private readonly IInteractionLockSystem _interactionLockSystem = session.RequireSystem<IInteractionLockSystem>();
    private readonly PlusBreakerPointCalculator[] _calculators = [.. calculators];
    private readonly PlusBreakerItemPenalty[] _penalties = [.. penalties];

    // A goal's calculator looks only at items of its own kind, so each kind of item is weighed by the table's calculators
    // without the goals of other kinds, still in the table's order. A cell without an item has only the others.
    private readonly PlusBreakerPointCalculator[] _kindless = [.. calculators.Where(calculator => calculator is not GoalPointCalculator)];
    private PlusBreakerPointCalculator[]?[] _byKind = [];

    // A breaker with a random target searches every frame, so the records and lists are reused.
    private readonly Dictionary<ICell, PointData> _records = [];
    private readonly List<PointData> _origins = [];
    private readonly List<Damage> _damages = [];

    /// <summary>A scoring target if there is one; otherwise, unless <paramref name="onlyPointed"/>, any hittable item.</summary>
    public PlusBreakerTarget? FindPossibleTarget(IPlusBreakerTracker tracker, ulong landingDamageId, bool onlyPointed)
    {
        GatherAllTargets(tracker, landingDamageId);
        var hasPoint = false;
        foreach (var origin in _origins)
        {
            if (IsTargetCell(origin))
            {
                LoadLandingDamages(tracker, origin, landingDamageId);
                origin.Point = Round(CalculateDamagePoints(origin) - CalculatePenalty());
                hasPoint |= origin.PointGivingItems.Count > 0;
            }
        }

        if (hasPoint)
        {
            return SelectRandomTarget();
        }

        return onlyPointed || _origins.Count == 0 ? null : SelectRandomHittableCell(tracker, landingDamageId);
    }

    private static double Round(double point) => Math.Round(point, DigitPrecision);

    private void GatherAllTargets(IPlusBreakerTracker tracker, ulong landingDamageId)
    {
        _origins.Clear();
        for (var y = 0; y < session.Board.Height; y++)
        {
            for (var x = 0; x < session.Board.Width; x++)
            {
                var cell = session.Board[x, y];
                if (!IsHittable(new Damage(landingDamageId, tracker.DamageType, cell)))
                {
                    continue;
                }

                if (!_records.TryGetValue(cell, out var origin))
                {
                    _records[cell] = origin = new PointData(cell);
                }

                origin.Reset();
                _origins.Add(origin);
            }
        }
    }

    private bool IsHittable(Damage probe)
    {
        if (probe.Cell.PriorItem is not { IsGettingDestroyed: false, GameplayObjectComponent.Active: true } item
            || !item.MainItem.GameplayObjectComponent.Active
            || _interactionLockSystem.IsInteractionLocked(probe.Cell)
            || !item.CanBeDamaged(probe))
        {
            return false;
        }

        _damages.Clear();
        _damages.Add(probe);
        return GetCalculator(item.MainItem)?.CanDamage(item.MainItem, _damages) == true;
    }

    private PlusBreakerPointCalculator? GetCalculator(IBoardItem pointer)
    {
        foreach (var calculator in CalculatorsOf(pointer.ObjectID))
        {
            if (calculator.IsForPointer(pointer))
            {
                return calculator;
            }
        }

        return null;
    }

    private bool IsTargetCell(PointData origin)
    {
        var isTarget = false;
        var weighing = origin.Cell.PriorItem is { } item ? CalculatorsOf(item.ObjectID) : _kindless;
        foreach (var calculator in weighing)
        {
            isTarget |= calculator.IsTargetCell(origin.Cell, origin.TargetItems);
        }

        return isTarget && origin.TargetItems.Count > 0;
    }

    private PlusBreakerPointCalculator[] CalculatorsOf(ObjectIDs kind)
    {
        var index = (int)kind;
        if (index < 0)
        {
            return _calculators;
        }

        if (index >= _byKind.Length)
        {
            Array.Resize(ref _byKind, index + 1);
        }

        return _byKind[index] ??= Array.FindAll(_calculators, calculator => calculator is not GoalPointCalculator goal || goal.ObjectID == kind);
    }

    private void LoadLandingDamages(IPlusBreakerTracker tracker, PointData origin, ulong landingDamageId)
    {
        _damages.Clear();
        tracker.GetLandingDamages(origin.Cell, landingDamageId, _damages);
    }

    private double CalculateDamagePoints(PointData origin)
    {
        double total = 0;
        foreach (var calculator in _calculators)
        {
            if (calculator.Calculate(_damages) is (var points, { Count: > 0 } items))
            {
                total += points;
                origin.PointGivingItems.AddRange(items);
            }
        }

        return total;
    }

    private double CalculatePenalty()
    {
        double total = 0;
        foreach (var damage in _damages)
        {
            foreach (var penalty in _penalties)
            {
                if (damage.Cell.IsPriorItemAndAlive(penalty.ItemId))
                {
                    total += penalty.Penalty;
                    break;
                }
            }
        }

        return total;
    }

    // Each point giver is equally likely, however many of the best cells reach it.
    private PlusBreakerTarget? SelectRandomTarget()
    {
        var bestPoint = _origins.Where(origin => origin.PointGivingItems.Count > 0).Max(origin => origin.Point);
        var best = _origins.FindAll(origin => origin.Point >= bestPoint);
        var originsByGiver = best.SelectMany(origin => origin.PointGivingItems, (origin, giver) => (origin, giver))
            .ToLookup(pair => pair.giver, pair => pair.origin);

        var drawn = Draw(Draw(originsByGiver));
        var (pointer, target) = Draw(drawn.TargetItems);

        var rivals = best.SelectMany(origin => origin.TargetItems.Keys).Where(item => item.ObjectID == pointer.ObjectID).ToList();
        if (rivals.Count > 1
            && GetCalculator(pointer) is { } calculator
            && calculator.TryRedirectTarget(rivals, pointer, out var redirected)
            && redirected is not null)
        {
            // A pointer that gives no points at the best cells cannot be reached from them; the draw then stands.
            var candidates = originsByGiver[redirected].Where(origin => origin.TargetItems.ContainsKey(redirected)).ToList();
            if (candidates.Count > 0)
            {
                drawn = Draw(candidates);
                (pointer, target) = (redirected, drawn.TargetItems[redirected]);
            }
        }

        return NarrowToPart(target, drawn.Cell) is { } part ? new PlusBreakerTarget(pointer, part, HasPoint: true) : null;
    }

    /// <summary>Of an obstacle that covers several cells, the part in the cell that was scored.</summary>
    private static IBoardItem? NarrowToPart(IBoardItem target, ICell cell) =>
        target.GameplayObjectComponent is MultiCellControllerObstacle controller
            ? controller.GetBoardItemAtTheCoordinate(cell.Coordinate)
            : target;

    private PlusBreakerTarget SelectRandomHittableCell(IPlusBreakerTracker tracker, ulong landingDamageId)
    {
        foreach (var origin in _origins)
        {
            LoadLandingDamages(tracker, origin, landingDamageId);
            origin.Point = Round(-CalculatePenalty());
        }

        var bestPoint = _origins.Max(origin => origin.Point);
        var item = Draw(_origins.Where(origin => origin.Point >= bestPoint)).Cell.PriorItem!;
        return new PlusBreakerTarget(item, item, HasPoint: false);
    }

    private static T Draw<T>(IEnumerable<T> choices) => choices.ElementAt(Rng.Range(0, choices.Count()));

    private sealed class PointData(ICell cell)
    {
        public ICell Cell { get; } = cell;

        public List<IBoardItem> PointGivingItems { get; } = [];

        /// <summary>From each pointer credited in this cell to the item to fly to.</summary>
        public Dictionary<IBoardItem, IBoardItem> TargetItems { get; } = [];

        public double Point { get; set; }

        public void Reset()
        {
            Point = 0;
            PointGivingItems.Clear();
            TargetItems.Clear();
        }
    }
}
