namespace Kelbrine.Gameplay;

/// <summary>A multi-cell obstacle that shows a set of colours and gives one goal for each that it loses.</summary>
public abstract class ColoredControllerObstacle : MultiCellControllerObstacle
{
    private ColorStock _colorsLeft = null!;

    /// <summary>One entry a hit; a colour may appear more than once.</summary>
    public IReadOnlyList<Color> DamageColors { get; set; } = [];

    public override void Initialize()
    {
        base.Initialize();
        _colorsLeft = new ColorStock(DamageColors);
    }

    public override void OnDamaged(Damage damage)
    {
        ShowLossOf(_colorsLeft.Take(damage));
        CollectOneGoal();
    }

    public override int GetDamageCount(IReadOnlyList<Damage> damages) =>
        CurrentHealth < 1 ? 0 : CountHits(damages, int.MaxValue, _colorsLeft);

    public override int GetGoalCountWithGivenDamage(IReadOnlyList<Damage> damages) => GetDamageCount(damages);

    protected override bool TakesBlastOf(Color color) => _colorsLeft.Contains(color);

    protected abstract void ShowLossOf(Color color);
}
