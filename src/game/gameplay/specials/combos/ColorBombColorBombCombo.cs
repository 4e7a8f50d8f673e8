using Kelbrine.Foundation;

namespace Kelbrine.Gameplay;

/// <summary>Two colour bombs: hits every cell of the board, once for each explosion of the view.</summary>
public sealed class ColorBombColorBombCombo : Combo, IColorBombWaves
{
    // The super twist's view explodes twice; no view explodes more often.
    private const int MostExplosions = 2;

    private readonly ulong[] _damageIds = new ulong[MostExplosions];
    private Blast? _blast;
    private List<ICell>? _cells;

    public override DamageType DamageType => DamageType.ColorBombColorBombCombo;

    public List<ICell> FindAllCellsThatAreAffected() => Board.Block(0, Board.Width, 0, Board.Height);

    public override void Initialize(GameSession session, SpecialItem mainSpecialItem, SpecialItem secondSpecialItem)
    {
        base.Initialize(session, mainSpecialItem, secondSpecialItem);

        // Made with the combo, when it is fired, so that its waves call back on it and allocate nothing while they play.
        _blast = new Blast(Session, LockBinKey);
    }

    void IColorBombWaves.Commit(int explosion)
    {
        foreach (var cell in _cells!)
        {
            _blast!.Commit(new Damage(_damageIds[explosion], DamageType, cell));
        }
    }

    void IColorBombWaves.Hit(int explosion, ICell cell) => _blast!.Submit(cell);

    void IColorBombWaves.Unlock()
    {
        _blast!.Release();
        ListPool<ICell>.Release(_cells!);
        _cells = null;
        FinishAndWaitForView();
    }

    protected override void StartCombo()
    {
        var view = (IColorBombColorBombComboView)View;

        // The cells are a scratch list, given back once the last hit is in: a board's worth of them every combo adds up.
        var cells = _cells = ListPool<ICell>.Get();
        Board.Block(0, Board.Width, 0, Board.Height, cells);
        for (var i = 0; i < view.ExplosionCount; i++)
        {
            _damageIds[i] = i == 0 ? DamageId : Damage.GetId();
        }

        var blast = _blast!;
        blast.Reserve(cells.Count * view.ExplosionCount, cells.Count);
        foreach (var cell in cells)
        {
            blast.Locks.Close(cell);
        }

        view.Explode(Board.GetInGameAreaCellsCount(), cells, this);
    }
}
