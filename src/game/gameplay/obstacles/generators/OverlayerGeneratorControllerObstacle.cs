namespace Kelbrine.Gameplay;

/// <summary>The aquarium: when it bursts, bubbles cover its two-by-two block and the ring around it.</summary>
public sealed class OverlayerGeneratorControllerObstacle : MultiCellControllerObstacle
{
    /// <summary>Centred on the aquarium only because its anchor is the top-left cell.</summary>
    internal static readonly BubbleSpread Spread = new(Left: -1, Bottom: -2, Size: 4);

    private IOverlayGeneratorObstacleView _view = null!;

    public override void Initialize()
    {
        base.Initialize();
        _view = (IOverlayGeneratorObstacleView)Item.View;
    }

    public override void DestroyItem(Damage damage, Action? unlock, Action? complete)
    {
        OnDestroying(damage);
        _view.GenerateAndDestroyItem(() => Spread.Cover(this, damage), unlock, complete);
    }
}

/// <summary>A further cell of the aquarium.</summary>
public sealed class OverlayerGeneratorDependentObstacle : ForwardingDependentObstacle;

/// <summary>The view of the aquarium.</summary>
public interface IOverlayGeneratorObstacleView : IMultiCellItemView
{
    /// <summary>Plays the destruction and calls <paramref name="spawnItems"/> once, when the bubbles appear.</summary>
    void GenerateAndDestroyItem(Action spawnItems, Action? unlock, Action? complete);
}
