using Kelbrine.Audio;

namespace Kelbrine.Gameplay;

/// <summary>Takes the gumball machines off the board in the frame after their goal is sure to be met.</summary>
public sealed class GenerateAndCollectAllSystem : SystemBase<GenerateAndCollectAllSystem>, ITickable
{
    private readonly List<GenerateCollectAllControllerObstacle> _obstacles = [];
    private bool _goalCompleted;

    public override void Activate()
    {
        base.Activate();
        _goalCompleted = false;
        _obstacles.AddRange(Session.Board.FindObstacles<GenerateCollectAllControllerObstacle>());
        Subscribe<PotentialGoalChanged>(
            message => _goalCompleted |= message is { Id: GoalType.ObstacleGenerateCollectAll, WillBeCompleted: true });
    }

    public void Tick()
    {
        if (!_goalCompleted || _obstacles.Count == 0)
        {
            return;
        }

        foreach (var obstacle in _obstacles)
        {
            // Marked, so that a jet on its way here looks for another target.
            obstacle.IsGettingDestroyed = true;
            obstacle.SendDestroyThisBoardItemEvent(default);
        }

        _obstacles.Clear();
        VibrationManager.Vibrate(VibrationType.InGame);
    }

    public override void Dispose()
    {
        base.Dispose();
        _obstacles.Clear();
    }
}
