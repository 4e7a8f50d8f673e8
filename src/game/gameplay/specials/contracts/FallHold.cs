using Kelbrine.Foundation;

namespace Kelbrine.Gameplay;

/// <summary>The fall locks of one effect, remembered so that they are given back exactly as they were taken.</summary>
public sealed class FallHold(IFallSystem fallSystem, string key)
{
    // Taken from the scratch lists when first needed and given back once every lock is, so that the locks of a blast over
    // the whole board find their room made by the last one.
    private List<(Way Way, ICell Cell, bool Current)>? _held;

    private List<(Way Way, ICell Cell, bool Current)> Locks => _held ??= ListPool<(Way, ICell, bool)>.Get();

    private enum Way
    {
        Receive,
        ReceiveDiagonal,
        Leave,
    }

    /// <summary>Makes room for this many locks before the list has to grow.</summary>
    public void Reserve(int locks) => Locks.EnsureCapacity(locks);

    /// <summary>Lets nothing into or out of the cell. With <paramref name="current"/>, moves under way stop too.</summary>
    public void Close(ICell cell, bool current = false)
    {
        LockReceive(cell, current);
        LockLeave(cell, current);
    }

    public void LockReceive(ICell cell, bool current)
    {
        fallSystem.LockReceive(key, cell, current);
        Locks.Add((Way.Receive, cell, current));
    }

    public void LockLeave(ICell cell, bool current)
    {
        fallSystem.LockLeave(key, cell, current);
        Locks.Add((Way.Leave, cell, current));
    }

    public void LockReceiveDiagonal(ICell cell)
    {
        fallSystem.LockReceiveDiagonal(key, cell, false);
        Locks.Add((Way.ReceiveDiagonal, cell, false));
    }

    /// <summary>Gives back the locks on one cell.</summary>
    public void Release(ICell cell)
    {
        for (var i = (_held?.Count ?? 0) - 1; i >= 0; i--)
        {
            if (_held![i].Cell == cell)
            {
                ReleaseAt(i);
            }
        }
    }

    /// <summary>Gives back every lock that is still held.</summary>
    public void Release()
    {
        for (var i = (_held?.Count ?? 0) - 1; i >= 0; i--)
        {
            ReleaseAt(i);
        }

        if (_held is { Count: 0 } held)
        {
            _held = null;
            ListPool<(Way, ICell, bool)>.Release(held);
        }
    }

    private void ReleaseAt(int index)
    {
        var (way, cell, current) = _held![index];
        _held.RemoveAt(index);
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
