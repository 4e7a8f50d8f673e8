namespace Kelbrine.Gameplay;

/// <summary>The axis along which a log lies.</summary>
public enum Direction
{
    Horizontal = 0,
    Vertical = 1,
}

/// <summary>The beaver: every hit makes it eat the far end of its log, and it leaves with the last bite.</summary>
public sealed class LineSegmentControllerObstacle : MultiCellControllerObstacle
{
    private IFallSystem _fallSystem = null!;
    private ILineSegmentObstacleView _view = null!;
    private string _lockId = "";

    public Direction Direction { get; set; }

    /// <summary>The beaver sits at the low end of its axis: at the left, or at the bottom.</summary>
    public bool StartsAtBeginning { get; set; }

    public override void Initialize()
    {
        base.Initialize();
        _fallSystem = Session.RequireSystem<IFallSystem>();
        _view = (ILineSegmentObstacleView)Item.View;
        _lockId = "LineSegmentControllerObstacle_" + Item.Id;
    }

    public override void SetDependentItems()
    {
        base.SetDependentItems();
        CurrentHealth = TotalHealth;
    }

    public bool WillDependentDestroy(IReadOnlyList<Damage> damages, LineSegmentDependentObstacle dependent) =>
        GetDamageCount(damages) >= Dependents.Count - Dependents.IndexOf(dependent);

    public override void OnDamaged(Damage damage)
    {
        if (Dependents is not [.., LineSegmentDependentObstacle segment])
        {
            return;
        }

        var cell = segment.Item.Cell!;
        _fallSystem.LockReceive(_lockId, cell, true);
        _view.OnDamaged(() => _fallSystem.UnlockReceive(_lockId, cell, true));

        // The freed cell is no longer ours: a hit announced there must not be predicted as a bite.
        Dependents.RemoveAt(Dependents.Count - 1);
        ItemCoordinates.RemoveAt(ItemCoordinates.Count - 1);
        segment.MarkAsGettingDestroyed();
        RequestDestruction(damage, segment.Item);
    }

    public override void DestroyedCellsWithThisDamage(IReadOnlyList<Damage> damages, List<Vector2Int> positions)
    {
        var bites = GetDamageCount(damages);
        for (var i = 0; i < Math.Min(bites, Dependents.Count); i++)
        {
            positions.Add(WhereToFindDependents[Dependents.Count - 1 - i]);
        }

        if (bites >= CurrentHealth)
        {
            positions.Add(default);
        }
    }
}

/// <summary>One piece of the beaver's log.</summary>
public sealed class LineSegmentDependentObstacle : ForwardingDependentObstacle
{
    private bool _isGettingDestroyed;

    public override bool IsGettingDestroyed
    {
        get => _isGettingDestroyed;
        set { }
    }

    public void MarkAsGettingDestroyed() => _isGettingDestroyed = true;

    public override bool WillBeDestroyed(IReadOnlyList<Damage> damages) =>
        Controller is LineSegmentControllerObstacle beaver && beaver.WillDependentDestroy(damages, this);
}

/// <summary>The view of the beaver and its log.</summary>
public interface ILineSegmentObstacleView : IMultiCellItemView
{
    bool FlipX { get; }

    /// <summary>Plays one bite and calls back when it has been shown.</summary>
    void OnDamaged(Action onComplete);

    void SetDirectionOnInitialize(int totalHealth, Direction direction, bool startsAtBeginning);

    void WaitForDependantsDestroyComplete(Action callback);
}
