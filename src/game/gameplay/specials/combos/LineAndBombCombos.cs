namespace Kelbrine.Gameplay;

/// <summary>A combo that sends one blast outward through a fixed area.</summary>
public abstract class AreaCombo : Combo
{
    public abstract List<ICell> FindAllCellsThatAreAffected();

    /// <summary>Commits the hits on the cells and takes the fall locks that they need.</summary>
    protected abstract void Cover(Blast blast, List<ICell> cells);

    protected override void StartCombo()
    {
        var cells = FindAllCellsThatAreAffected();
        var blast = new Blast(Session, LockBinKey);
        Cover(blast, cells);
        ((IExplodingComboView)View).Explode(cells, blast.Submit, () =>
        {
            blast.Release();
            FinishAndWaitForView();
        });
    }
}

/// <summary>Two line breakers: clears a row and a column.</summary>
public sealed class LineLineCombo : AreaCombo
{
    public override DamageType DamageType => DamageType.LineLineCombo;

    public override List<ICell> FindAllCellsThatAreAffected() =>
        [.. Board.Rows(Cell.Coordinate.Y).Union(Board.ColumnsAt(Cell.Coordinate.X))];

    protected override void Cover(Blast blast, List<ICell> cells)
    {
        foreach (var cell in cells)
        {
            blast.Commit(new Damage(DamageId, DamageType, cell));
            if (cell.Coordinate.IsOnSameRow(Cell.Coordinate))
            {
                blast.Locks.Close(cell);
            }

            if (cell.Coordinate.IsOnSameColumn(Cell.Coordinate))
            {
                blast.Locks.LockReceiveDiagonal(cell);
            }
        }

        blast.HoldFront(Cell);
    }
}

/// <summary>A line breaker and a bomb: clears three rows and three columns, and hits their crossing twice.</summary>
public sealed class LineBombCombo : AreaCombo
{
    private const int Reach = 1;

    public override DamageType DamageType => DamageType.LineBombCombo;

    public override List<ICell> FindAllCellsThatAreAffected() =>
        [.. Board.Rows(Cell.Coordinate.Y, Reach).Union(Board.ColumnsAt(Cell.Coordinate.X, Reach))];

    protected override void Cover(Blast blast, List<ICell> cells)
    {
        // Obstacles tell the hits apart by direction or by rocket, so each has an id of its own.
        var (verticalId, horizontalId) = (Damage.GetId(), Damage.GetId());
        ulong[] verticalRocketIds = [Damage.GetId(), Damage.GetId(), Damage.GetId()];
        ulong[] horizontalRocketIds = [Damage.GetId(), Damage.GetId(), Damage.GetId()];

        foreach (var cell in cells)
        {
            var offset = cell.Coordinate - Cell.Coordinate;
            if (Math.Abs(offset.X) <= Reach)
            {
                blast.Commit(new Damage(DamageId, DamageType, cell, verticalId, verticalRocketIds[offset.X + Reach]));
                blast.Locks.LockReceiveDiagonal(cell);
                if (offset.Y == 0)
                {
                    blast.HoldFront(cell);
                }
            }

            if (Math.Abs(offset.Y) <= Reach)
            {
                blast.Commit(new Damage(DamageId, DamageType, cell, horizontalId, horizontalRocketIds[offset.Y + Reach]));
                blast.Locks.Close(cell);
            }
        }
    }
}

/// <summary>Two bombs: clears a large square.</summary>
public sealed class BombBombCombo : AreaCombo
{
    /// <summary>How many cells the square reaches from its centre.</summary>
    public int EffectRange { get; init; }

    public override DamageType DamageType => DamageType.BombBombCombo;

    public override List<ICell> FindAllCellsThatAreAffected() => Board.Around(Cell, BlastShapes.Square(EffectRange));

    protected override void Cover(Blast blast, List<ICell> cells) => blast.Cover(cells, DamageId, DamageType);
}
