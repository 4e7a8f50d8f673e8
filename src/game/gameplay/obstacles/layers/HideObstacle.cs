namespace Kelbrine.Gameplay;

/// <summary>The ivy: it hides a cell, and items fall on through beneath it.</summary>
public sealed class HideObstacle : Obstacle
{
    private IHideObstacleSystem.HideVariation _variation;

    public required string Mask1 { get; init; }

    public required string Mask2 { get; init; }

    protected override HitRule Rule => new(HitLimit.OncePerSource, HitLimit.OncePerSource, HitLimit.OncePerSource);

    public void SetVariation(IHideObstacleSystem.HideVariation variation) => _variation = variation;

    public override string? GetMask() => _variation == IHideObstacleSystem.HideVariation.H1 ? Mask1 : Mask2;

    public override int GetDamageCount(IReadOnlyList<Damage> damages) => CountAcceptable(damages);
}

/// <summary>The view of the ivy.</summary>
public interface IHideObstacleView : IBoardItemView
{
    void SetVariation(IHideObstacleSystem.HideVariation variation);

    void AnimateItemPassTrough();
}
