using Kelbrine.Foundation;

namespace Kelbrine.Gameplay;

/// <summary>
/// Counts the level's goals. Besides the collected units it knows the finite ones, which are in flight and will land, and
/// the potential ones, which committed damage may still yield. Item goals are served before the level goal of their kind.
/// </summary>
public interface IGoalSystem : IGameSystem
{
    void AddSpawnedItem(GoalType id);

    void RemoveSpawnedItem(GoalType id);

    bool CanSpawnForGoalItem(GoalType id);

    IReadOnlyList<IGoal> GetLevelGoals();

    bool IsGoal(GoalType id);

    /// <summary>Whether the kind is a goal that is not completed yet.</summary>
    bool IsGoalValid(GoalType id);

    int GetSpawnLeft(GoalType id);

    int GetGoalsLeft(GoalType id, bool withPotentials, bool withItemGoals);

    int GetGoalsLeft(IItemGoalSubscriber subscriber, bool withPotentials);

    /// <summary>The units that others will take before the subscriber gets any.</summary>
    int GetPrerequisiteGoalsLeft(IItemGoalSubscriber subscriber, bool withPotentials);

    float GetRemainingGoalToStartRatio();

    bool AreAllGoalsFinished(bool withPotentials, bool withItemGoals);

    /// <summary>Null when the goal needs no more units.</summary>
    TransactionToken<GoalTokenData>? AddPotentialGoal(GoalType id);

    bool RemovePotentialGoal(TransactionToken<GoalTokenData> token);

    /// <summary>Counts one unit, and returns the board item that it flies to, if any.</summary>
    IItemGoalSubscriber? CollectGoal(IGoalCollectData collectData);

    void RegisterGoalTracker(GoalTracker tracker);
}

/// <summary>The counts of one goal.</summary>
public interface IGoal
{
    GoalType Id { get; }

    /// <summary>The board item that waits for the units; null for a level goal.</summary>
    IItemGoalSubscriber? Target { get; }

    /// <summary>The place in the level's list of goals; -1 for an item goal.</summary>
    int Index { get; }

    int TotalCount { get; }
    int SpawnedCount { get; }
    int CollectedCount { get; }

    /// <summary>The number to show.</summary>
    int GoalsLeft { get; }

    int SpawnLeft { get; }
    bool IsCompleted { get; }
    bool CanSpawn { get; }
}

/// <summary>A board item that waits for goal units of its own, such as a curtain.</summary>
public interface IItemGoalSubscriber : IComponent
{
    /// <summary>Among the item goals of one kind, the lowest is served first.</summary>
    int GoalOrder { get; }

    GoalType GoalType { get; }
    int TotalGoalCount { get; }
    IGoalSubscriberView GoalSubscriberView { get; }
}

/// <summary>The view of an item that waits for goal units.</summary>
public interface IGoalSubscriberView
{
    /// <summary>Where the units fly to.</summary>
    Node GoalTargetTransform { get; }
}

/// <summary>One reported goal unit.</summary>
public interface IGoalCollectData
{
    GoalType Id { get; }

    /// <summary>Where the unit flies from. Without one it is counted at once.</summary>
    IGoalTweenSourceData? TweenSourceData { get; set; }
}

/// <summary>One reported goal unit.</summary>
public sealed class GoalCollectData(GoalType id, IGoalTweenSourceData? tweenSourceData = null) : IGoalCollectData
{
    public GoalType Id { get; set; } = id;
    public IGoalTweenSourceData? TweenSourceData { get; set; } = tweenSourceData;
}

/// <summary>What a token for a potential goal unit stands for.</summary>
public readonly record struct GoalTokenData(GoalType Id);
