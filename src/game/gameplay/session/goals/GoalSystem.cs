/*
 * Routes reported goal units to the counters that need them. Initialize makes a GoalTracker for
 * each goal of the level, and board items can add their own through RegisterGoalTracker; trackers
 * of one kind share a GoalTrackerGroup, which decides who is served. A unit may first be promised
 * with AddPotentialGoal, is counted by CollectGoal, and a flying one is reserved at take-off and
 * collected on landing. The trackers call back into this class, which turns their changes into
 * broker messages. Until Initialize has run, and again after Dispose, no kind is a goal.
 */
using Kelbrine.Foundation;

namespace Kelbrine.Gameplay;

/// <summary>Owns the level's goals, and tells the session when the level may be, or surely is, won.</summary>
public sealed class GoalSystem : SystemBase<IGoalSystem>, IGoalSystem, IHoldReporter
{
    /// <summary>
    /// Indexed by the numeric value of the kind, so that value must be below the number of enum
    /// values. A null entry means that the kind is no goal here.
    /// </summary>
    private readonly GoalTrackerGroup?[] _goalGroupLookup = new GoalTrackerGroup?[Enum.GetValues<GoalType>().Length];
    /// <summary>
    /// The same groups as in the lookup, without its gaps, for sums over the kinds.
    /// </summary>
    private readonly List<GoalTrackerGroup> _goalGroups = [];
    private readonly List<IGoal> _levelGoals = [];
    private readonly TransactionController<GoalTokenData> _transactionController = new(reusesTokens: true);
    private IFlyTweenSystem? _flyTweenSystem;

    public override void Initialize(GameSession gameSession)
    {
        base.Initialize(gameSession);
        // May be null; CollectGoal then counts units without a flight.
        _flyTweenSystem = Session.GetSystem<IFlyTweenSystem>();
        foreach (var (index, goal) in Session.LevelData.LevelGoals.Index())
        {
            var tracker = new GoalTracker(goal.GoalType, null, index, goal.Count, OnChanged, OnCompleted, OnPotentialChanged);
            _levelGoals.Add(tracker);
            RegisterGoalTracker(tracker);
        }

        // Tokens only promise units. Handing one in throws, because a collected unit makes its own
        // reservation in CollectGoal.
        _transactionController.Initialize(
            data => GroupOf(data.Id) is { CanCommit: true },
            token => GroupOf(token.Data.Id)?.CommitPotential(),
            _ => throw new InvalidOperationException("Cannot submit a goal token!. Use CollectGoal instead"),
            token => GroupOf(token.Data.Id)?.RollbackPotential());

        // One goal under way for each cell at most at once, as a blast over the whole board brings, and never more than the goals.
        var cells = BoardSortingOrders.MaxBoardWidth * BoardSortingOrders.MaxBoardHeight;
        // Summed as long, so that large counts cannot overflow before Math.Min brings the result
        // down to the number of cells.
        _transactionController.Reserve((int)Math.Min(cells, Session.LevelData.LevelGoals.Sum(goal => (long)goal.Count)));
    }

    public override void Dispose()
    {
        base.Dispose();
        _levelGoals.Clear();
        _goalGroups.Clear();
        Array.Clear(_goalGroupLookup);
        _transactionController.Dispose();
    }

    public void RegisterGoalTracker(GoalTracker tracker)
    {
        // A ref into the array: assigning the new group below fills the lookup entry too.
        ref var group = ref _goalGroupLookup[(int)tracker.Id];
        if (group is null)
        {
            _goalGroups.Add(group = new GoalTrackerGroup());
        }

        group.Add(tracker);

        // The delegate that its flights land with is made now, as the level loads, and not in the frame of its first flight.
        _ = tracker.FiniteSubmitter;
    }

    public IReadOnlyList<IGoal> GetLevelGoals() => _levelGoals;

    /// <summary>
    /// Stays true once the goal is completed, unlike IsGoalValid.
    /// </summary>
    public bool IsGoal(GoalType id) => GroupOf(id) is not null;

    public bool IsGoalValid(GoalType id) => GroupOf(id) is { IsCompleted: false };

    /// <summary>
    /// Goes to the first tracker that can still spawn. When none can, the last one takes it and may
    /// exceed its total.
    /// </summary>
    public void AddSpawnedItem(GoalType id) => GroupOf(id)?.AddSpawned();

    public void RemoveSpawnedItem(GoalType id) => GroupOf(id)?.RemoveSpawned();

    public bool CanSpawnForGoalItem(GoalType id) => GetSpawnLeft(id) > 0;

    public int GetSpawnLeft(GoalType id) => GroupOf(id)?.SpawnLeft ?? 0;

    public int GetGoalsLeft(GoalType id, bool withPotentials, bool withItemGoals) =>
        GroupOf(id)?.GetGoalsLeft(withPotentials, withItemGoals) ?? 0;

    public int GetGoalsLeft(IItemGoalSubscriber subscriber, bool withPotentials) =>
        GroupOf(subscriber.GoalType)?.GetGoalsLeft(subscriber, withPotentials) ?? 0;

    /// <summary>
    /// Sums the trackers that stand before the subscriber's. If it has no tracker in the group, the
    /// whole group is summed.
    /// </summary>
    public int GetPrerequisiteGoalsLeft(IItemGoalSubscriber subscriber, bool withPotentials) =>
        GroupOf(subscriber.GoalType)?.GetPrerequisiteGoalsLeft(subscriber, withPotentials) ?? 0;

    /// <summary>Item goals count as left but not as part of the start, so this can exceed 1. Without goals it is 0.</summary>
    public float GetRemainingGoalToStartRatio() => _levelGoals.Sum(goal => goal.TotalCount) is > 0 and var atStart
        ? (float)CountLeft(withPotentials: false, withItemGoals: true) / atStart
        : 0;

    /// <summary>
    /// True when nothing is registered, as the sum is then 0.
    /// </summary>
    public bool AreAllGoalsFinished(bool withPotentials, bool withItemGoals) => CountLeft(withPotentials, withItemGoals) == 0;

    /// <summary>
    /// Only collected and flying units use up room here, so a goal of 3 can have 5 promises; the
    /// potential count left then stops at 0.
    /// </summary>
    public TransactionToken<GoalTokenData>? AddPotentialGoal(GoalType id) => _transactionController.Commit(new GoalTokenData(id));

    public bool RemovePotentialGoal(TransactionToken<GoalTokenData> token) => _transactionController.Rollback(token);

    public IItemGoalSubscriber? CollectGoal(IGoalCollectData collectData)
    {
        if (GroupOf(collectData.Id) is not { CanCommit: true } group)
        {
            return null;
        }

        if (collectData.TweenSourceData is not { } source || _flyTweenSystem is null)
        {
            group.AtomicFinite();
            return null;
        }

        // Reserved before the flight starts, so that its landing finds a reservation to settle.
        // CollectedCount rises only when FiniteSubmitter runs.
        var tracker = group.CommitFinite();
        _flyTweenSystem.FlyGoalToGoalUI(source, tracker.Target, tracker.FiniteSubmitter, CancellationToken.None);
        return tracker.Target;
    }

    /// <summary>Items keep their tokens for a completed goal, where they count for nothing.</summary>
    public void ReportHolds(List<string> holds) => holds.AddRange(_transactionController.GetCommittedData()
        .Where(token => IsGoalValid(token.Id))
        .Select(token => $"potential goal {token.Id}"));

    private static void OnChanged(IGoal goal) => Broker.Publish(new GoalChanged(goal));

    private GoalTrackerGroup? GroupOf(GoalType id) => _goalGroupLookup[(int)id];

    /// <summary>
    /// Units in flight are deducted in both cases. With a total of 10, 7 collected, 2 flying and 1
    /// more promised, 1 is left without potentials and 0 with them.
    /// </summary>
    private int CountLeft(bool withPotentials, bool withItemGoals)
    {
        var left = 0;
        foreach (var group in _goalGroups)
        {
            left += group.GetGoalsLeft(withPotentials, withItemGoals);
        }

        return left;
    }

    private void OnCompleted(IGoal goal)
    {
        Broker.Publish(new GoalCompleted(goal.Id));
        // Item goals are left out, so one that is still waiting does not hold back the message.
        if (AreAllGoalsFinished(withPotentials: false, withItemGoals: false))
        {
            Broker.Publish(new AllGoalsCompleted());
        }
    }

    private void OnPotentialChanged(IGoal goal, bool willBeCompleted, bool mayBeCompleted)
    {
        Broker.Publish(new PotentialGoalChanged(goal.Id, willBeCompleted, mayBeCompleted));
        Broker.Publish(new PotentialAllGoalsChanged(
            WillBeCompleted: AreAllGoalsFinished(withPotentials: false, withItemGoals: false),
            MayBeCompleted: AreAllGoalsFinished(withPotentials: true, withItemGoals: false)));
    }
}
