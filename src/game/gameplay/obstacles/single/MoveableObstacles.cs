namespace Kelbrine.Gameplay;

/// <summary>An obstacle that falls with the cubes and takes blasts and specials.</summary>
public sealed class MoveableObstacle : Obstacle
{
    protected override HitRule Rule => HitRule.EverySpecialHit;
}

/// <summary>The hedgehog: it falls, and blasts never hurt it.</summary>
public sealed class MoveableSpecialObstacle : Obstacle
{
    protected override HitRule Rule => HitRule.OncePerAction.WithoutBlasts;
}

/// <summary>The clam: a special must open it, and then anything hurts it.</summary>
public sealed class MoveableSIOnlyObstacle : Obstacle
{
    protected override HitRule Rule =>
        CurrentHealth == TotalHealth ? HitRule.OncePerAction.WithoutBlasts : HitRule.EverySpecialHit;
}

/// <summary>The jam jar: it falls until it is broken, and then sticks where it is.</summary>
public sealed class MoveableToStaticObstacle : Obstacle
{
    /// <summary>The health at or below which the obstacle stops falling.</summary>
    public int TransformToStaticHealth { get; init; } = 1;

    protected override HitRule Rule => HitRule.EverySpecialHit;

    public override void OnDamaged(Damage damage)
    {
        base.OnDamaged(damage);
        if (CurrentHealth <= TransformToStaticHealth)
        {
            Item.Gravity?.DontAllowGravity();
        }
    }
}

/// <summary>The view of a falling obstacle that a generator can throw.</summary>
public interface IMovableObstacleView : IBoardItemView
{
    Task Bounce();
}

/// <summary>The view of the dinosaur egg.</summary>
public interface IMovable3ObstacleView : IBoardItemView;

/// <summary>The view of the hedgehog.</summary>
public interface IMovableSpecialObstacleView : IBoardItemView;

/// <summary>The view of the jam jar.</summary>
public interface IMoveableToStaticObstacleView : IBoardItemView;
