namespace Kelbrine.Gameplay;

/// <summary>The fall locks of one effect, remembered so that they are given back exactly as they were taken.</summary>
public sealed class FallHold(IFallSystem fallSystem, string key)
{
    private readonly List<(Way Way, ICell Cell, bool Current)> _locks = [];

    private enum Way
    {
        Receive,
        ReceiveDiagonal,
        Leave,
    }

    /// <summary>Makes room for this many locks before the list has to grow.</summary>
    public void Reserve(int locks) => _locks.EnsureCapacity(locks);

    /// <summary>Lets nothing into or out of the cell. With <paramref name="current"/>, moves under way stop too.</summary>
    public void Close(ICell cell, bool current = false)
    {
        LockReceive(cell, current);
        LockLeave(cell, current);
    }

    public void LockReceive(ICell cell, bool current)
    {
        fallSystem.LockReceive(key, cell, current);
        _locks.Add((Way.Receive, cell, current));
    }

    public void LockLeave(ICell cell, bool current)
    {
        fallSystem.LockLeave(key, cell, current);
        _locks.Add((Way.Leave, cell, current));
    }

    public void LockReceiveDiagonal(ICell cell)
    {
        fallSystem.LockReceiveDiagonal(key, cell, false);
        _locks.Add((Way.ReceiveDiagonal, cell, false));
    }

    /// <summary>Gives back the locks on one cell.</summary>
    public void Release(ICell cell)
    {
        for (var i = _locks.Count - 1; i >= 0; i--)
        {
            if (_locks[i].Cell == cell)
            {
                ReleaseAt(i);
            }
        }
    }

    /// <summary>Gives back every lock that is still held.</summary>
    public void Release()
    {
        for (var i = _locks.Count - 1; i >= 0; i--)
        {
            ReleaseAt(i);
        }
    }

    private void ReleaseAt(int index)
    {
        var (way, cell, current) = _locks[index];
        _locks.RemoveAt(index);
        switch (way)
        {
            case Way.Receive:
                fallSystem.UnlockReceive(key, cell, current);
                break;
            case Way.ReceiveDiagonal:
                fallSystem.UnlockReceiveDiagonal(key, cell, current);
                break;
            default:
                fallSystem.UnlockLeave(key, cell, current);
                break;
        }
    }
}
