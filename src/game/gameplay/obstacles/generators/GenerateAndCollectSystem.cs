/*
 * On activation it gathers the bird houses and takes one of two paths. Without a valid goal they
 * start closed at once; otherwise they stay open until a PotentialGoalChanged message says the
 * goal will be completed.
 */
namespace Kelbrine.Gameplay;

/// <summary>Closes the bird houses once their goal is sure to be met.</summary>
public interface IGenerateAndCollectSystem : IGameSystem;

/// <inheritdoc cref="IGenerateAndCollectSystem"/>
public sealed class GenerateAndCollectSystem : SystemBase<IGenerateAndCollectSystem>, IGenerateAndCollectSystem
{
    private const GoalType Goal = GoalType.ObstacleGenerateCollect;

    private readonly List<GenerateCollectObstacle> _obstacles = [];

    public override void Activate()
    {
        base.Activate();
        _obstacles.AddRange(Session.Board.FindObstacles<GenerateCollectObstacle>());
        if (Session.RequireSystem<IGoalSystem>().IsGoalValid(Goal))
        {
            Subscribe<PotentialGoalChanged>(OnPotentialGoalChanged);
        }
        else
        {
            _obstacles.ForEach(obstacle => obstacle.StartClosed());
        }
    }

    public override void Dispose()
    {
        base.Dispose();
        _obstacles.Clear();
    }

    private void OnPotentialGoalChanged(PotentialGoalChanged message)
    {
        if (message is { Id: Goal, WillBeCompleted: true })
        {
            _obstacles.ForEach(obstacle => obstacle.Close());
            // Emptying the list makes a repeated message do nothing, so no house is told to close
            // twice.
            _obstacles.Clear();
        }
    }
}
