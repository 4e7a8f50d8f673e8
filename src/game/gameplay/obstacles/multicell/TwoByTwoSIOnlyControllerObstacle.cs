namespace Kelbrine.Gameplay;

/// <summary>The television: only specials hurt it, once each.</summary>
public sealed class TwoByTwoSIOnlyControllerObstacle : MultiCellControllerObstacle
{
    private ITwoByTwoSIOnlyObstacleView _view = null!;

    protected override HitRule Rule => HitRule.OncePerAction.WithoutBlasts;

    public override void Initialize()
    {
        base.Initialize();
        _view = (ITwoByTwoSIOnlyObstacleView)Item.View;
        _view.SetHealth(CurrentHealth);
    }

    public override void OnDamaged(Damage damage) => _view.SetHealth(CurrentHealth);
}

/// <summary>A further cell of the television.</summary>
public sealed class TwoByTwoSIOnlyDependentObstacle : ForwardingDependentObstacle;

/// <summary>The view of the television.</summary>
public interface ITwoByTwoSIOnlyObstacleView : IBoardItemView
{
    void SetHealth(int health);
}
