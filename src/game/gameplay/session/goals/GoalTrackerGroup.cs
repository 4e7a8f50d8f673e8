namespace Kelbrine.Gameplay;

/// <summary>All trackers of one goal kind, in the order in which they are served: item goals by rank, then the level's.</summary>
internal sealed class GoalTrackerGroup
{
    private List<GoalTracker> _goals = [];

    public bool IsCompleted => _goals.TrueForAll(goal => goal.IsCompleted);
    public bool CanCommit => _goals.Exists(goal => goal.FiniteGoalLeft > 0);
    public int SpawnLeft => _goals.Sum(goal => goal.SpawnLeft);

    public void Add(GoalTracker tracker) =>
        _goals = [.. _goals.Append(tracker).OrderBy(goal => goal.Target is null).ThenBy(goal => goal.Target?.GoalOrder)];

    public int GetGoalsLeft(bool withPotentials, bool withItemGoals)
    {
        var left = 0;
        foreach (var goal in _goals)
        {
            left += withItemGoals || goal.Target is null ? goal.GetLeft(withPotentials) : 0;
        }

        return left;
    }

    public int GetGoalsLeft(IItemGoalSubscriber subscriber, bool withPotentials) =>
        _goals.Find(goal => goal.Target == subscriber)?.GetLeft(withPotentials) ?? 0;

    public int GetPrerequisiteGoalsLeft(IItemGoalSubscriber subscriber, bool withPotentials) =>
        _goals.TakeWhile(goal => goal.Target != subscriber).Sum(goal => goal.GetLeft(withPotentials));

    public void AddSpawned() => (_goals.Find(goal => goal.CanSpawn) ?? _goals[^1]).AddSpawned(1);

    public void RemoveSpawned() => _goals.FindLast(goal => goal.SpawnedCount > 0)?.AddSpawned(-1);

    public void CommitPotential() => FirstWithRoom(0).AddPotential(1);

    public void RollbackPotential() =>
        _goals.FindLast(goal => !goal.IsCompleted && goal.PotentialTransactionCount > 0)?.AddPotential(-1);

    /// <summary>Counts a unit that does not fly.</summary>
    public void AtomicFinite()
    {
        var tracker = _goals.First(goal => !goal.IsCompleted);
        tracker.Collect();
        AdjustPotentials(tracker);
    }

    /// <summary>Reserves a place for a unit that is about to fly.</summary>
    public GoalTracker CommitFinite()
    {
        var tracker = _goals.First(goal => goal.FiniteGoalLeft > 0);
        tracker.CommitFinite();
        AdjustPotentials(tracker);
        return tracker;
    }

    /// <summary>Passes a potential unit that no longer fits the tracker on to a later one.</summary>
    private void AdjustPotentials(GoalTracker tracker)
    {
        if (tracker != _goals[^1] && tracker.CollectedCount + tracker.PotentialTransactionCount > tracker.TotalCount)
        {
            tracker.AddPotential(-1);
            FirstWithRoom(_goals.IndexOf(tracker) + 1).AddPotential(1);
        }
    }

    private GoalTracker FirstWithRoom(int from) =>
        _goals.FindIndex(from, goal => goal.PotentialGoalLeft > 0) is >= 0 and var found ? _goals[found] : _goals[^1];
}
