namespace Kelbrine.Gameplay;

/// <summary>A booster that hits every cell of a line, and keeps the fall out of its way until it has left the board.</summary>
public abstract class LineBooster<TView> : BoosterBase<TView> where TView : LineBoosterMonoView, new()
{
    protected FallHold Hold => field ??= new FallHold(FallSystem, LockBinKey);

    public override void Activate(ICell? cell)
    {
        ArgumentNullException.ThrowIfNull(cell);
        var (damageId, line) = (Damage.GetId(), FindAllCellsThatAreAffectedInSpecifiedCell(cell));
        var waits = Session.RequireSystem<IWaitStateSystem>();
        View.Activate();
        View.UseBooster(cell.Coordinate, line, OnStarted, Hit, ReleaseLocks, OnFinished).Forget();

        Damage DamageOf(ICell target) => new(damageId, GetDamageType(), target);

        void OnStarted()
        {
            waits.AddNewWait(LockBinKey);
            line.ForEach(target => DamagingSystem.CommitDamage(DamageOf(target)));
            TakeLocks(cell, line);
        }

        void Hit(ICell target)
        {
            OnReached(target);
            DamagingSystem.SubmitDamage(DamageOf(target));
        }

        void OnFinished()
        {
            waits.RemoveWait(LockBinKey);
            Finish();
        }
    }

    /// <summary>From the left or from the bottom, empty cells and holes included.</summary>
    protected abstract List<ICell> FindAllCellsThatAreAffectedInSpecifiedCell(ICell cell);

    protected abstract void TakeLocks(ICell tapped, List<ICell> line);

    protected virtual void OnReached(ICell cell)
    {
    }

    protected virtual void ReleaseLocks() => Hold.Release();
}

/// <summary>The toy car: hits a row.</summary>
public sealed class HorizontalBooster : LineBooster<HorizontalBoosterMonoView>
{
    public override DamageType GetDamageType() => DamageType.HorizontalBooster;

    protected override List<ICell> FindAllCellsThatAreAffectedInSpecifiedCell(ICell cell) =>
        [.. Session.Board.Where(other => other.Coordinate.Y == cell.Coordinate.Y)];

    protected override void TakeLocks(ICell tapped, List<ICell> line)
    {
        Hold.Close(tapped, current: true);
        line.ForEach(cell => Hold.Close(cell));
    }
}

/// <summary>The bowling ball: hits a column.</summary>
public sealed class VerticalBooster : LineBooster<VerticalBoosterMonoView>
{
    private ICell _topDamagedCell = null!;

    /// <summary>Keeps the column from refilling; it lies on the highest cell that has been hit.</summary>
    private FallHold Lid => field ??= new FallHold(FallSystem, LockBinKey);

    public override DamageType GetDamageType() => DamageType.VerticalBooster;

    protected override List<ICell> FindAllCellsThatAreAffectedInSpecifiedCell(ICell cell) =>
        [.. Session.Board.Where(other => other.Coordinate.X == cell.Coordinate.X)];

    protected override void TakeLocks(ICell tapped, List<ICell> line)
    {
        MoveLid(line[0]);
        line.ForEach(Hold.LockReceiveDiagonal);
    }

    protected override void OnReached(ICell cell)
    {
        if (_topDamagedCell.Coordinate.Y < cell.Coordinate.Y)
        {
            MoveLid(cell);
        }
    }

    protected override void ReleaseLocks()
    {
        Lid.Release();
        base.ReleaseLocks();
    }

    private void MoveLid(ICell cell)
    {
        Lid.Release();
        Lid.LockReceive(_topDamagedCell = cell, current: true);
    }
}
