/*
 * Each hit that lands collects one goal through OnDamaged, and GetDamageCount limits how many may
 * land. Close and StartClosed both clear Active, after which that count is 0; they differ only in
 * the view call.
 */
namespace Kelbrine.Gameplay;

/// <summary>The bird house: every hit sends out a bird, until the goal has all it needs.</summary>
public sealed class GenerateCollectObstacle : Obstacle
{
    private IGenerateCollectObstacleView _view = null!;

    protected override HitRule Rule => HitRule.OncePerAction;

    public override void Initialize()
    {
        base.Initialize();
        _view = (IGenerateCollectObstacleView)Item.View;
    }

    public void Close()
    {
        Active = false;
        _view.Close();
    }

    public void StartClosed()
    {
        Active = false;
        _view.StartClosed();
    }

    public override void OnDamaged(Damage damage) => CollectOneGoal();

    public override void OnDestroying(Damage damage)
    {
    }

    /// <summary>
    /// The goals left are the limit on the hits counted: with 2 left, three matching hits count as
    /// 2. The goal forecast below reuses this number, so the two cannot disagree.
    /// </summary>
    public override int GetDamageCount(IReadOnlyList<Damage> damages) =>
        Active && CurrentHealth > 0
            ? CountHits(damages, GoalSystem.GetGoalsLeft(GoalType.ObstacleGenerateCollect, false, false))
            : 0;

    public override int GetGoalCountWithGivenDamage(IReadOnlyList<Damage> damages) => GetDamageCount(damages);
}

/// <summary>The view of the bird house.</summary>
public interface IGenerateCollectObstacleView : IBoardItemView
{
    void Close();

    void StartClosed();
}
