/*
 * Scores candidate damages against frozen bombs, so that a targeting item can compare landings.
 * IsTargetCell collects the bombs that may be aimed at, CanDamage tells whether a landing would
 * change anything, and Calculate puts a number on it. All scoring compares the damage already
 * pending on a cell with the same damage plus the candidate. That comparison runs through two
 * reused lists, and Initialize must have fetched the damaging system first.
 */
using Kelbrine.Config;
using Kelbrine.Foundation;

namespace Kelbrine.Gameplay;

/// <summary>Judges each frozen bomb by the damage on its own cell; thawing one is worth all the others.</summary>
public sealed class FiveLayerBombObstaclePointCalculator()
    : GoalPointCalculator(ObjectIDs.ObstacleFiveLayerBomb, GoalType.ObstacleFiveLayerBomb)
{
    private readonly List<ICell> _oneCell = [];
    private readonly List<Damage> _cellDamages = [];
    private IDamagingSystem _damaging = null!;

    public override void Initialize(GameSession session)
    {
        base.Initialize(session);
        _damaging = session.RequireSystem<IDamagingSystem>();
    }

    public override bool IsTargetCell(ICell cell, Dictionary<IBoardItem, IBoardItem> targetItems)
    {
        if (!cell.IsPriorItem(ObjectID) || GoalsLeft == 0)
        {
            return false;
        }

        // Dictionary.Add throws on a key that is already present, so a caller must offer each
        // prior item only once per dictionary.
        targetItems.Add(cell.PriorItem!, cell.PriorItem!);
        return true;
    }

    public override bool CanDamage(IBoardItem mainItem, List<Damage> damages)
    {
        foreach (var damage in damages)
        {
            if (damage.Cell.PriorItem is { } block && ExtraHits(block.GameplayObjectComponent, damage) != 0)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// With DamagePoint 2 and DestroyPoint 3, one extra hit that destroys a bomb of four positions
    /// scores 3 * (4 - 1) + 2 * 1 = 11. The destroyed set lets a bomb add its freed cells only
    /// once, however many of its cells are hit.
    /// </summary>
    public override (float Points, List<IBoardItem>? Items) Calculate(List<Damage> damages)
    {
        if ((DamagePoint == 0 && DestroyPoint == 0) || GoalsLeft == 0)
        {
            return (0, null);
        }

        using var lease = HashSetPool<IBoardItem>.Get(out var destroyed);
        List<IBoardItem>? touched = null;
        int hits = 0, freedCells = 0;
        foreach (var damage in damages)
        {
            if (LivingBlock(damage.Cell) is not { } block)
            {
                continue;
            }

            var bomb = block.Item.MainItem;
            if (!(touched ??= []).Contains(bomb))
            {
                touched.Add(bomb);
            }

            hits += ExtraHits(block, damage);
            if ((hits > 0 || DamagePoint == 0) && block.WillBeDestroyed(DamagesOn(damage.Cell, damage)) && destroyed.Add(bomb))
            {
                freedCells += bomb.GameplayObjectComponent.GetItemPositions().Count - 1;
            }
        }

        return ((DestroyPoint * freedCells) + (DamagePoint * hits), touched);
    }

    /// <summary>
    /// A bomb that pending damage will already destroy yields null here, so no further landing is
    /// credited for it.
    /// </summary>
    private GameplayObjectComponent? LivingBlock(ICell cell) =>
        cell.IsPriorItem(ObjectID)
        && !InteractionLockSystem.IsInteractionLocked(cell)
        && cell.PriorItem!.GameplayObjectComponent is { Active: true, IsGettingDestroyed: false } block
        && !block.WillBeDestroyed(DamagesOn(cell))
            ? block
            : null;

    /// <summary>
    /// If pending damage counts 1 and the candidate raises it to 2, the result is 1. Each count is
    /// taken before DamagesOn runs again, because both calls fill the same list.
    /// </summary>
    private int ExtraHits(GameplayObjectComponent block, Damage damage) =>
        (block.IsGettingDestroyed ? 0 : block.GetDamageCount(DamagesOn(damage.Cell, damage)))
        - block.GetDamageCount(DamagesOn(damage.Cell));

    /// <summary>What is already on its way to this one cell. The list is reused by the next call.</summary>
    private List<Damage> DamagesOn(ICell cell, Damage? extra = null)
    {
        _oneCell.Clear();
        _oneCell.Add(cell);
        _cellDamages.Clear();
        _damaging.GetFutureDamages(_oneCell, _cellDamages);
        if (extra is { } damage)
        {
            _cellDamages.Add(damage);
        }

        return _cellDamages;
    }
}
