namespace Kelbrine.Gameplay;

/// <summary>The roller shutter: no damage touches it, and it opens when enough cubes of its colour have flown into it.</summary>
public sealed class CurtainControllerObstacle : MultiCellControllerObstacle, IItemGoalSubscriber
{
    private ICurtainSystem _curtainSystem = null!;
    private GoalTracker _goalTracker = null!;
    private ICurtainView _view = null!;

    /// <summary>Of the shutters of one colour, the one with the lower order fills first.</summary>
    public int GoalOrder { get; private set; }

    public GoalType GoalType { get; private set; }

    public int TotalGoalCount { get; private set; }

    public IGoalSubscriberView GoalSubscriberView => _view;

    protected override HitRule Rule => HitRule.Untouchable;

    protected override bool LocksCellsWhileDestroyed => true;

    /// <summary>Called once, before <see cref="Initialize"/>.</summary>
    public void SetData(int order, GoalType targetObjectType, int targetObjectCount)
    {
        GoalOrder = order;
        GoalType = targetObjectType;
        TotalGoalCount = targetObjectCount;
        _goalTracker = new GoalTracker(targetObjectType, this, -1, targetObjectCount, GoalChanged, null, null);
    }

    public override void Initialize()
    {
        base.Initialize();
        _curtainSystem = Session.RequireSystem<ICurtainSystem>();
        _view = (ICurtainView)Item.View;
        _curtainSystem.RegisterCurtain(this);
        GoalSystem.RegisterGoalTracker(_goalTracker);
    }

    public override void OnDestroying(Damage damage)
    {
    }

    public override void Dispose()
    {
        base.Dispose();
        _curtainSystem.UnregisterCurtain(this);
    }

    private void GoalChanged(IGoal goal)
    {
        if (CurrentHealth == goal.GoalsLeft)
        {
            return;
        }

        CurrentHealth = goal.GoalsLeft;
        if (CurrentHealth < 1)
        {
            IsGettingDestroyed = true;
            SendDestroyThisBoardItemEvent(new Damage(Damage.GetId(), DamageType.ItemCollect, Item.Cell!, 0, 0));
        }

        _view.Collect();
    }
}

/// <summary>A further cell of the roller shutter.</summary>
public sealed class CurtainDependentObstacle : ForwardingDependentObstacle;

/// <summary>The view of the roller shutter.</summary>
public interface ICurtainView : IMultiCellItemView, IGoalSubscriberView
{
    /// <summary>True once the shutter has rolled up and its cells may be used.</summary>
    bool IsDestroyUnlocked { get; }

    void Collect();

    void RefreshSize();
}
