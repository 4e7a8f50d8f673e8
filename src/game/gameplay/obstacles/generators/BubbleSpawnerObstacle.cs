namespace Kelbrine.Gameplay;

/// <summary>The soap bottle: when it goes, it leaves bubbles on its own cell and the eight around it.</summary>
public sealed class BubbleSpawnerObstacle : Obstacle
{
    internal static readonly BubbleSpread Spread = new(Left: -1, Bottom: -1, Size: 3);

    private IBubbleSpawnerObstacleView _view = null!;

    protected override HitRule Rule => HitRule.EverySpecialHit;

    public override void Initialize()
    {
        base.Initialize();
        _view = (IBubbleSpawnerObstacleView)Item.View;
    }

    public override void DestroyItem(Damage damage, Action? unlock, Action? complete)
    {
        OnDestroying(damage);
        _view.GenerateAndDestroyItem(() => Spread.Cover(this, damage), unlock, complete);
    }
}

/// <summary>The view of the soap bottle.</summary>
public interface IBubbleSpawnerObstacleView : IBoardItemView
{
    /// <summary>Calls <paramref name="spawnItems"/> at once, then plays the usual destruction.</summary>
    void GenerateAndDestroyItem(Action spawnItems, Action? unlock, Action? complete);
}
