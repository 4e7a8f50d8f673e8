namespace Kelbrine.Gameplay;

/// <summary>The iced donut: it falls, and only blasts of its own colour hurt it.</summary>
public sealed class ColorDonutObstacle : Obstacle
{
    public Color DamageColor { get; init; }

    protected override HitRule Rule => HitRule.EverySpecialHit;

    protected override bool TakesBlastOf(Color color) => color == DamageColor;
}
