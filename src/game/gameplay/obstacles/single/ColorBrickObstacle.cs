namespace Kelbrine.Gameplay;

/// <summary>The brick wall: a blast only hurts it with a colour that it still carries.</summary>
public sealed class ColorBrickObstacle : Obstacle
{
    private ColorStock _colorsLeft = null!;

    /// <summary>One entry a hit; a colour may appear more than once.</summary>
    public IReadOnlyList<Color> DamageColors { get; set; } = [];

    protected override HitRule Rule => HitRule.EverySpecialHit;

    public override void Initialize()
    {
        base.Initialize();
        _colorsLeft = new ColorStock(DamageColors);
    }

    public override void OnDamaged(Damage damage)
    {
        _colorsLeft.Take(damage);
        base.OnDamaged(damage);
    }

    public override int GetDamageCount(IReadOnlyList<Damage> damages) => CountHits(damages, CurrentHealth, _colorsLeft);

    protected override bool TakesBlastOf(Color color) => _colorsLeft.Contains(color);
}

/// <summary>The view of the brick wall.</summary>
public interface IColorBrickObstacleView : IBoardItemView;
