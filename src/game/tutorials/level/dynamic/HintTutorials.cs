using Kelbrine.Gameplay;

namespace Kelbrine.Tutorials;

/// <summary>Tells a player who keeps swiping plain cubes that they are tapped.</summary>
public sealed class CubeSwipeTutorial : DynamicTutorial
{
    private int _consecutiveCubeSwipeCount;

    public int TriggerThreshold { get; init; } = 3;

    protected override void WatchConditions()
    {
        _consecutiveCubeSwipeCount = 0;
        CheckOn<CubeSwipedEvent>(_ => _consecutiveCubeSwipeCount++);
        CheckOn<ValidInputEvent>(input =>
        {
            if (input.InputsResultingAction > InputsResultingAction.Invalid)
            {
                _consecutiveCubeSwipeCount = 0;
            }
        });
    }

    protected override bool ArePrerequisitesMet() => _consecutiveCubeSwipeCount >= TriggerThreshold;
}

/// <summary>Warns that the moves are running out while most of the goals are open. Both limits are shares from 0 to 1.</summary>
public sealed class MoveGoalRatioTutorial : DynamicTutorial
{
    public float RemainingMovePercent { get; init; } = 0.3f;

    public float RemainingGoalPercent { get; init; } = 0.7f;

    // The session subscribed first, so the move that was just made is counted.
    protected override void WatchConditions() => CheckOn<DecreaseMoveCount>();

    protected override bool ArePrerequisitesMet() =>
        (float)Session.MoveCount / Session.LevelData.MoveCount <= RemainingMovePercent
        && Session.RequireSystem<IGoalSystem>().GetRemainingGoalToStartRatio() > RemainingGoalPercent;
}

/// <summary>Reminds the player of the goals after several moves in a row that achieved nothing.</summary>
public sealed class ThreeIneffectiveMoveDynamicTutorial : DynamicTutorial
{
    private int _ineffectiveMoveCount;

    public int TriggerThreshold { get; init; } = 3;

    protected override void WatchConditions() =>
        CheckOn<IneffectiveMoveMadeEvent>(message => _ineffectiveMoveCount = message.CurrentIneffectiveMoveCount);

    protected override bool ArePrerequisitesMet() => _ineffectiveMoveCount >= TriggerThreshold;
}
