/*
 * Clears a whole line of the board. The horizontal item only supplies its row and inherits the
 * firing from AreaSpecialItem. The vertical item fires by itself: it commits damage to the column
 * up front, then the view calls Hit for a cell and Unlock at the end.
 */
namespace Kelbrine.Gameplay;

/// <summary>Clears its row.</summary>
public sealed class HorizontalLineSpecialItem : AreaSpecialItem
{
    public static List<ICell> FindAllCellsThatAreAffectedInSpecifiedCellStatic(IGameBoard board, ICell specifiedCell) =>
        board.Rows(specifiedCell.Coordinate.Y);

    public override List<ICell> FindAllCellsThatAreAffectedInSpecifiedCell(ICell specifiedCell) =>
        FindAllCellsThatAreAffectedInSpecifiedCellStatic(Board, specifiedCell);
}

/// <summary>Clears its column. Items may keep falling inside the column, but not past the blast.</summary>
public sealed class VerticalLineSpecialItem : SpecialItem
{
    public static List<ICell> FindAllCellsThatAreAffectedInSpecifiedCellStatic(IGameBoard board, ICell specifiedCell) =>
        board.ColumnsAt(specifiedCell.Coordinate.X);

    public override List<ICell> FindAllCellsThatAreAffectedInSpecifiedCell(ICell specifiedCell) =>
        FindAllCellsThatAreAffectedInSpecifiedCellStatic(Board, specifiedCell);

    public override void InteractWithTheTargetedItems()
    {
        FireOnSpecialItemProgressStartedEvent();
        var ownCell = new FallHold(Session.RequireSystem<IFallSystem>(), LockBinKey);
        // The item's own cell is closed separately from the blast's locks, so that Hit can reopen
        // it.
        ownCell.Close(Cell, current: true);

        var cells = FindAllCellsThatAreAffected();
        var blast = new Blast(Session, LockBinKey);
        foreach (var cell in cells)
        {
            blast.Commit(new Damage(DamageId, DamageType, cell));
            blast.Locks.LockReceiveDiagonal(cell);
        }

        // Indexing needs a column with at least one cell.
        blast.HoldFront(cells[0]);
        ((ISpecialVerticalLineBreakerView)Item.View).Explode(DamageType, cells, Hit, Unlock, FireOnSpecialItemFullyFinished);

        void Hit(ICell cell)
        {
            // Only the item's own cell was closed in this hold, so a hit elsewhere in the column
            // has nothing to release here.
            ownCell.Release(cell);
            blast.Submit(cell);
        }

        void Unlock()
        {
            blast.Release();
            FireOnSpecialItemProgressFinishedEvent();
        }
    }
}
