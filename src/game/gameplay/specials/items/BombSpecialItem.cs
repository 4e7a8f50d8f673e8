namespace Kelbrine.Gameplay;

/// <summary>Hits a pattern of cells around itself, ring by ring.</summary>
public sealed class BombSpecialItem : AreaSpecialItem
{
    public IReadOnlyList<Vector2Int> EffectPattern { get; set; } = [];

    /// <summary>A frozen bomb accepts no damage; a combo freezes its bombs to keep them for a second wave.</summary>
    public bool Frozen { get; set; }

    public override void Initialize()
    {
        base.Initialize();
        ToggleCtExplosionVfx(false);
    }

    public override bool CanBeDamaged(Damage damage) => !Frozen && base.CanBeDamaged(damage);

    public override List<ICell> FindAllCellsThatAreAffectedInSpecifiedCell(ICell specifiedCell) =>
        Board.Around(specifiedCell, EffectPattern);

    public void ToggleCtExplosionVfx(bool enable) => ((ISpecialItemBombView)Item.View).ToggleCtExplosionVfx(enable);

    /// <summary>Shrinks the blast to the bomb's own cell.</summary>
    public void ClearEffectPattern() => EffectPattern = BlastShapes.Centre;
}
