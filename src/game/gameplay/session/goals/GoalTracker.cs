namespace Kelbrine.Gameplay;

/// <summary>The counter of one level goal or item goal.</summary>
/// <param name="potentialChanged">Told whether the goal will surely be completed, and whether it may be.</param>
public sealed class GoalTracker(
    GoalType id,
    IItemGoalSubscriber? target,
    int index,
    int totalCount,
    Action<IGoal>? changed,
    Action<IGoal>? completed,
    Action<IGoal, bool, bool>? potentialChanged) : IGoal
{
    public GoalType Id => id;
    public IItemGoalSubscriber? Target => target;
    public int Index => index;
    public int TotalCount => totalCount;
    public int SpawnedCount { get; private set; }
    public int CollectedCount { get; private set; }

    /// <summary>The units that are promised to this tracker, those in flight included.</summary>
    public int PotentialTransactionCount { get; private set; }

    /// <summary>The units that are in flight to this tracker.</summary>
    public int FiniteTransactionCount { get; private set; }

    public int GoalsLeft => (Id.IsCountingSpawnedItem() ? SpawnedCount : TotalCount) - CollectedCount;
    public int PotentialGoalLeft => Math.Max(0, TotalCount - CollectedCount - PotentialTransactionCount);
    public int FiniteGoalLeft => Math.Max(0, TotalCount - CollectedCount - FiniteTransactionCount);
    public int SpawnLeft => Math.Max(0, TotalCount - SpawnedCount);
    public bool IsCompleted => CollectedCount >= TotalCount;
    public bool CanSpawn => SpawnedCount < TotalCount;

    internal int GetLeft(bool withPotentials) => withPotentials ? PotentialGoalLeft : FiniteGoalLeft;

    internal void AddSpawned(int count)
    {
        SpawnedCount += count;
        changed?.Invoke(this);
    }

    internal void AddPotential(int count)
    {
        PotentialTransactionCount += count;
        PublishOutlook();
    }

    internal void CommitFinite()
    {
        FiniteTransactionCount++;
        AddPotential(1);
    }

    /// <summary><see cref="SubmitFinite"/>, made once, for the flights that report their unit with it.</summary>
    internal Action FiniteSubmitter => field ??= SubmitFinite;

    internal void SubmitFinite()
    {
        FiniteTransactionCount--;
        PotentialTransactionCount--;
        Collect();
    }

    internal void Collect()
    {
        if (IsCompleted)
        {
            return;
        }

        CollectedCount++;
        PublishOutlook();
        changed?.Invoke(this);
        if (IsCompleted)
        {
            completed?.Invoke(this);
        }
    }

    private void PublishOutlook() => potentialChanged?.Invoke(this, FiniteGoalLeft == 0, PotentialGoalLeft == 0);
}
