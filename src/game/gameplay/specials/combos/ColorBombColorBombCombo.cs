using Kelbrine.Foundation;

namespace Kelbrine.Gameplay;

/// <summary>Two colour bombs: hits every cell of the board, once for each explosion of the view.</summary>
public sealed class ColorBombColorBombCombo : Combo
{
    public override DamageType DamageType => DamageType.ColorBombColorBombCombo;

    public List<ICell> FindAllCellsThatAreAffected() => Board.Block(0, Board.Width, 0, Board.Height);

    protected override void StartCombo()
    {
        var view = (IColorBombColorBombComboView)View;
        // The cells are a scratch list, given back once the last hit is in: a board's worth of them every combo adds up.
        var cells = ListPool<ICell>.Get();
        Board.Block(0, Board.Width, 0, Board.Height, cells);
        var damageIds = new ulong[view.ExplosionCount];
        for (var i = 0; i < damageIds.Length; i++)
        {
            damageIds[i] = i == 0 ? DamageId : Damage.GetId();
        }

        var blast = new Blast(Session, LockBinKey);
        blast.Reserve(cells.Count * view.ExplosionCount, cells.Count);
        foreach (var cell in cells)
        {
            blast.Locks.Close(cell);
        }

        view.Explode(
            Board.GetInGameAreaCellsCount(),
            cells,
            explosion =>
            {
                foreach (var cell in cells)
                {
                    blast.Commit(new Damage(damageIds[explosion], DamageType, cell));
                }
            },
            (_, cell) => blast.Submit(cell),
            () =>
            {
                blast.Release();
                ListPool<ICell>.Release(cells);
                FinishAndWaitForView();
            });
    }
}
