namespace Kelbrine.Gameplay;

/// <summary>The gumball machine: each of its cells gives a ball a hit, and all of it goes when the goal is met.</summary>
public sealed class GenerateCollectAllControllerObstacle : MultiCellControllerObstacle
{
    private int GoalsLeft => GoalSystem.GetGoalsLeft(GoalType.ObstacleGenerateCollectAll, false, false);

    public bool IsGenerating() => Parts().Any(part => ((GenerateCollectAllObstacleMonoView)part.View).IsGenerating());

    public override void OnDamaged(Damage damage) => CollectOneGoal();

    public override void OnDestroying(Damage damage)
    {
    }

    public override int GetDamageCount(IReadOnlyList<Damage> damages)
    {
        if (!Active || CurrentHealth < 1)
        {
            return 0;
        }

        var count = CountHits(damages, int.MaxValue, onlyOn: Item.Cell);
        foreach (var dependent in Dependents)
        {
            count += ((GenerateCollectAllDependantObstacle)dependent).CountOwnHits(damages);
        }

        return Math.Min(count, GoalsLeft);
    }

    public override int GetGoalCountWithGivenDamage(IReadOnlyList<Damage> damages) => GetDamageCount(damages);

    public override bool WillBeDestroyed(IReadOnlyList<Damage> damages) =>
        !IsGettingDestroyed && GetDamageCount(damages) >= GoalsLeft;
}

/// <summary>
/// A further cell of the gumball machine. It takes its hits itself, so one blast can get a ball from each cell.
/// </summary>
public sealed class GenerateCollectAllDependantObstacle : SharedHealthDependentObstacle
{
    protected override HitRule Rule => HitRule.OncePerAction;

    public bool IsGenerating() => ((GenerateCollectAllObstacleMonoView)Item.View).IsGenerating();

    public IReadOnlySet<ulong> GetDamagedBy() => DamagedBy;

    public IReadOnlySet<ulong> GetLBDirectionDamagedBy() => LBDirectionDamagedBy;

    // The component's own CollectGoal, not the item's: the ball must leave this cell and not the anchor.
    public override void OnDamaged(Damage damage) => GoalSystem.CollectGoal(CollectGoal());

    public override int GetDamageCount(IReadOnlyList<Damage> damages) => CountAcceptable(damages);

    public override bool WillBeDestroyed(IReadOnlyList<Damage> damages) => Controller?.WillBeDestroyed(damages) ?? false;

    internal int CountOwnHits(IReadOnlyList<Damage> damages) => CountHits(damages, int.MaxValue, onlyOn: Item.Cell);
}
