namespace Kelbrine.Gameplay;

/// <summary>The four bulbs: a blast breaks one of its own colour, a special any one.</summary>
public sealed class TwoByTwoColoredControllerObstacle : ColoredControllerObstacle
{
    private ITwoByTwoColoredObstacleView _view = null!;

    public override void Initialize()
    {
        base.Initialize();
        _view = (ITwoByTwoColoredObstacleView)Item.View;
        _view.Initialize(DamageColors, DamageColors.Count);
    }

    public override void OnDestroying(Damage damage)
    {
    }

    protected override void ShowLossOf(Color color) => _view.DamageToColor(color);
}

/// <summary>A further cell of the four bulbs.</summary>
public sealed class TwoByTwoColoredDependentObstacle : ForwardingDependentObstacle;

/// <summary>The view of the four bulbs.</summary>
public interface ITwoByTwoColoredObstacleView : IMultiCellItemView
{
    void Initialize(IReadOnlyList<Color> damageColors, int health);

    void DamageToColor(Color color);
}
