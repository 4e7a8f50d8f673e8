using Kelbrine.Foundation;

namespace Kelbrine.Gameplay;

/// <summary>The only way in which hits reach items. Every commit needs exactly one submit or rollback.</summary>
public interface IDamagingSystem : IGameSystem
{
    /// <summary>Announces a hit that is on its way, so that items and goals can predict its effect.</summary>
    void CommitDamage(Damage damage);

    void SubmitDamage(Damage damage);

    void RollbackDamage(Damage damage);

    /// <summary>Delivers a hit at once, without committing it.</summary>
    void AtomicDamage(Damage damage);

    bool IsThereFutureDamage(ICell cell);

    void GetFutureDamages(IReadOnlyList<ICell> cells, List<Damage> results);

    /// <summary>Hits on a locked cell are lost, not delayed.</summary>
    void LockDamage(string lockKey, ICell cell);

    void UnlockDamage(string lockKey, ICell cell);

    bool IsDamageLocked(ICell cell);
}

/// <summary>Keeps the committed hits and the damage locks of every cell.</summary>
public sealed class DamagingSystem : SystemBase<IDamagingSystem>, IDamagingSystem, IHoldReporter
{
    private const int CommittedRoom = 4;

    private CellDictionary<List<Damage>> _futureDamageMap = new(0, 0);
    private CellDictionary<LockBin> _damageLocks = new(0, 0);

    public override void Activate()
    {
        // A combo commits a hit on every cell for each of its explosions; the room for them is made with the level.
        _futureDamageMap = new(Session.Board, () => new(CommittedRoom));
        _damageLocks = new(Session.Board, LockBin.Get);
    }

    public override void Dispose()
    {
        base.Dispose();
        _futureDamageMap.Clear();
        _damageLocks.ReleaseAll();
    }

    public void CommitDamage(Damage damage)
    {
        if (!_futureDamageMap.TryGetValue(damage.Cell, out var committed))
        {
            throw new InvalidOperationException("Cannot add damage for invalid cell coordinate");
        }

        committed.Add(damage);
        damage.Cell.CheckFutureDamages();
    }

    public void SubmitDamage(Damage damage)
    {
        Withdraw(damage, "Cannot submit damage that is not committed");
        AtomicDamage(damage);
    }

    public void RollbackDamage(Damage damage) => Withdraw(damage, "Cannot remove damage that is not committed");

    public void AtomicDamage(Damage damage)
    {
        if (damage.Cell.PriorItem is not { } item)
        {
            return;
        }

        if (IsDamageLocked(damage.Cell))
        {
            damage.Cell.CheckFutureDamages();
        }
        else
        {
            item.ReceiveDamage(damage);
        }
    }

    public bool IsThereFutureDamage(ICell cell) => _futureDamageMap.TryGetValue(cell, out var committed) && committed.Count > 0;

    public void GetFutureDamages(IReadOnlyList<ICell> cells, List<Damage> results)
    {
        for (var i = 0; i < cells.Count; i++)
        {
            if (_futureDamageMap.TryGetValue(cells[i], out var committed))
            {
                results.AddRange(committed);
            }
        }
    }

    public void LockDamage(string lockKey, ICell cell) => _damageLocks[cell]!.Increase(lockKey);

    public void UnlockDamage(string lockKey, ICell cell) => _damageLocks[cell]!.Decrease(lockKey);

    public bool IsDamageLocked(ICell cell) => _damageLocks.TryGetValue(cell, out var bin) && bin;

    public void ReportHolds(List<string> holds)
    {
        foreach (var cell in Session.Board)
        {
            holds.AddRange(_futureDamageMap[cell]!.Select(damage => $"committed damage {damage}"));
            holds.AddRange(_damageLocks[cell]!.GetLocks().Select(key => $"damage lock {key} on {cell.Coordinate}"));
        }
    }

    private void Withdraw(Damage damage, string notCommitted)
    {
        if (!_futureDamageMap.TryGetValue(damage.Cell, out var committed))
        {
            throw new InvalidOperationException("Cannot remove damage for invalid cell coordinate");
        }

        if (!committed.Remove(damage))
        {
            throw new InvalidOperationException(notCommitted);
        }

        damage.Cell.CheckFutureDamages();
    }
}
