namespace Kelbrine.Gameplay;

/// <summary>The main component of every obstacle. A kind states what hurts it in <see cref="Rule"/>.</summary>
public abstract class Obstacle : GameplayObjectComponent
{
    // Predictions run for every cell of every target search, so they share their working sets.
    private static readonly HashSet<ulong> CountedSources = [];
    private static readonly HashSet<ulong> CountedDirections = [];

    public bool HidesTheItemUnder { get; init; }

    public bool LocksTheItemUnder { get; init; }

    public bool Collectable { get; init; }

    public bool CollectedAtBottom { get; init; }

    protected virtual HitRule Rule => HitRule.Untouchable;

    public override bool CanBeDamaged(Damage damage) =>
        IsWithinLimit(damage, DamagedBy, LBDirectionDamagedBy) && (!IsBlast(damage) || TakesBlastOf(damage.DamagedCubeColor));

    public override int GetDamageCount(IReadOnlyList<Damage> damages) => CountHits(damages, CurrentHealth);

    protected virtual bool TakesBlastOf(Color color) => true;

    protected static bool IsBlast(Damage damage) => damage.DamageType == DamageType.NeighbourCubeDestroyed;

    /// <summary>How many of the damages would land if they arrived in order. Changes nothing.</summary>
    /// <param name="colors">When given, a hit only counts while it can take one of these colours.</param>
    /// <param name="onlyOn">When given, damages on other cells are left out.</param>
    protected int CountHits(IReadOnlyList<Damage> damages, int cap, ColorStock? colors = null, ICell? onlyOn = null)
    {
        CountedSources.Clear();
        CountedDirections.Clear();
        colors?.BeginPrediction();

        var count = 0;
        for (var i = 0; i < damages.Count && count < cap; i++)
        {
            var damage = damages[i];
            if ((onlyOn is not null && !onlyOn.Equals(damage.Cell))
                || !CanBeDamaged(damage)
                || !IsWithinLimit(damage, CountedSources, CountedDirections)
                || colors?.PredictTake(damage) == false)
            {
                continue;
            }

            CountedSources.Add(damage.SourceId);
            if (damage.DamageType == DamageType.LineBombCombo)
            {
                CountedDirections.Add(damage.LBDirectionSourceId);
            }

            count++;
        }

        return count;
    }

    /// <summary>The plain count, with no memory of the damages earlier in the list.</summary>
    protected int CountAcceptable(IReadOnlyList<Damage> damages) => base.GetDamageCount(damages);

    protected void CollectOneGoal() => GoalSystem.CollectGoal(Item.CollectGoal());

    protected static void RequestDestruction(Damage damage, IBoardItem item, bool lockDamages = false) =>
        Broker.Publish(new DestroyThisBoardItemEvent(damage, item, lockDamages));

    private bool IsWithinLimit(Damage damage, HashSet<ulong> sources, HashSet<ulong> directions) =>
        Rule.LimitFor(damage, MainComponent.Item) switch
        {
            HitLimit.Always => true,
            HitLimit.OncePerSource => !sources.Contains(damage.SourceId),
            HitLimit.OncePerDirection => !directions.Contains(damage.LBDirectionSourceId),
            _ => false,
        };
}
