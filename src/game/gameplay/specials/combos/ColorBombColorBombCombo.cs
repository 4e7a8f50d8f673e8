namespace Kelbrine.Gameplay;

/// <summary>Two colour bombs: hits every cell of the board, once for each explosion of the view.</summary>
public sealed class ColorBombColorBombCombo : Combo
{
    public override DamageType DamageType => DamageType.ColorBombColorBombCombo;

    public List<ICell> FindAllCellsThatAreAffected() => Board.Block(0, Board.Width, 0, Board.Height);

    protected override void StartCombo()
    {
        var view = (IColorBombColorBombComboView)View;
        var cells = FindAllCellsThatAreAffected();
        var damageIds = Enumerable.Range(0, view.ExplosionCount).Select(i => i == 0 ? DamageId : Damage.GetId()).ToArray();
        var blast = new Blast(Session, LockBinKey);
        blast.Reserve(cells.Count * view.ExplosionCount, cells.Count);
        cells.ForEach(cell => blast.Locks.Close(cell));

        view.Explode(
            Board.GetInGameAreaCellsCount(),
            cells,
            explosion => cells.ForEach(cell => blast.Commit(new Damage(damageIds[explosion], DamageType, cell))),
            (_, cell) => blast.Submit(cell),
            () =>
            {
                blast.Release();
                FinishAndWaitForView();
            });
    }
}
