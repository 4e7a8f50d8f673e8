namespace Kelbrine.Gameplay;

/// <summary>The crate: it stays put, and blasts and specials wear it down.</summary>
public sealed class StaticObstacle : Obstacle
{
    protected override HitRule Rule => HitRule.EverySpecialHit;
}

/// <summary>The gem in its stone: it stays put, and only specials reach it.</summary>
public sealed class StoneObstacle : Obstacle
{
    protected override HitRule Rule => HitRule.EverySpecialHit.WithoutBlasts;
}

/// <summary>The view of the crate.</summary>
public interface IStaticObstacleView : IBoardItemView;
