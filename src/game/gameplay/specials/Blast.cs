using Kelbrine.Foundation;

namespace Kelbrine.Gameplay;

/// <summary>The hits that one effect has committed, and the fall locks that keep their cells still until they land.</summary>
public sealed class Blast(GameSession session, string key)
{
    private readonly IDamagingSystem _damagingSystem = session.RequireSystem<IDamagingSystem>();
    private readonly FallHold _frontLocks = new(session.RequireSystem<IFallSystem>(), key);
    private readonly Dictionary<int, ICell> _frontByColumn = [];

    // Taken from the scratch lists when first needed and given back on release, so that a blast over the whole board
    // finds the room its hits need already made by the last one.
    private List<Damage>? _pending;

    public FallHold Locks { get; } = new(session.RequireSystem<IFallSystem>(), key);

    /// <summary>Makes room at once for the hits and the closed cells of an effect that covers many cells.</summary>
    public void Reserve(int hits, int closedCells)
    {
        Pending.EnsureCapacity(hits);
        Locks.Reserve(2 * closedCells);
    }

    public void Commit(Damage damage)
    {
        Pending.Add(damage);
        _damagingSystem.CommitDamage(damage);
    }

    /// <summary>Commits one hit on each cell and closes the cells to new falls.</summary>
    public void Cover(IEnumerable<ICell> cells, ulong sourceId, DamageType type)
    {
        foreach (var cell in cells)
        {
            Commit(new Damage(sourceId, type, cell));
            Locks.Close(cell);
        }
    }

    /// <summary>Keeps items from dropping into a column: the lock climbs from this cell with the highest hit so far.</summary>
    public void HoldFront(ICell cell)
    {
        _frontLocks.LockReceive(cell, current: true);
        _frontByColumn[cell.Coordinate.X] = cell;
    }

    /// <summary>Delivers the hits committed on the cell, in the order of their commits.</summary>
    public void Submit(ICell cell)
    {
        if (_frontByColumn.TryGetValue(cell.Coordinate.X, out var front) && front.Coordinate.Y < cell.Coordinate.Y)
        {
            _frontLocks.Release(front);
            HoldFront(cell);
        }

        for (var i = 0; _pending is not null && i < _pending.Count; i++)
        {
            var damage = _pending[i];
            if (damage.Cell == cell)
            {
                _pending.RemoveAt(i--);
                _damagingSystem.SubmitDamage(damage);
            }
        }
    }

    public void Release()
    {
        _frontLocks.Release();
        _frontByColumn.Clear();
        Locks.Release();
        if (_pending is { Count: 0 } pending)
        {
            _pending = null;
            ListPool<Damage>.Release(pending);
        }
    }

    private List<Damage> Pending => _pending ??= ListPool<Damage>.Get();
}
