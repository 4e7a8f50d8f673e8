using Kelbrine.Config;

namespace Kelbrine.Gameplay;

/// <summary>Scores a landing for an obstacle whose worth is not its own goal in its own cell.</summary>
public abstract class ObstaclePointCalculator(ObjectIDs objectId) : PlusBreakerPointCalculator
{
    public float DamagePoint { get; init; }

    public float DestroyPoint { get; init; }

    protected IGoalSystem Goals { get; private set; } = null!;

    protected IInteractionLockSystem InteractionLocks { get; private set; } = null!;

    protected bool IsSwitchedOff => DamagePoint == 0 && DestroyPoint == 0;

    public override void Initialize(GameSession session)
    {
        Goals = session.RequireSystem<IGoalSystem>();
        InteractionLocks = session.RequireSystem<IInteractionLockSystem>();
    }

    public override bool IsForPointer(IBoardItem pointerItem) => pointerItem.ObjectID == objectId;

    /// <summary>The units of a level goal that no pending damage promises yet.</summary>
    protected int OpenGoals(GoalType goal) => Goals.IsGoalValid(goal) ? Goals.GetGoalsLeft(goal, true, false) : 0;
}
