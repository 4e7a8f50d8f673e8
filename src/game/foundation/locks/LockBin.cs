namespace Kelbrine.Foundation;

/// <summary>Blocks an activity while anyone holds it. Holds have names, so a stuck lock says who is to blame.</summary>
public sealed class LockBin : IDisposable
{
    private static readonly Stack<LockBin> Pool = new();

    private readonly List<string> _lockBin;

    /// <summary>A bin with room for <paramref name="room"/> holds before it has to grow.</summary>
    public LockBin(int room = 0) => _lockBin = new(room);

    /// <summary>Raised with the new state when the first hold comes or the last one goes.</summary>
    public event Action<bool>? StateChanged;

    public bool IsLocked => _lockBin.Count > 0;

    public static implicit operator bool(LockBin bin) => bin.IsLocked;

    public static LockBin Get() => Pool.TryPop(out var bin) ? bin : new LockBin();

    public static void Release(LockBin bin)
    {
        bin.Dispose();
        Pool.Push(bin);
    }

    public static void ReleaseAll<TKey>(IDictionary<TKey, LockBin> bins)
    {
        foreach (var bin in bins.Values)
        {
            Release(bin);
        }

        bins.Clear();
    }

    public void Increase(string id)
    {
        _lockBin.Add(id);
        if (_lockBin.Count == 1)
        {
            StateChanged?.Invoke(true);
        }
    }

    public void Decrease(string id)
    {
        if (!TryDecrease(id))
        {
            throw new IndexOutOfRangeException($"{id} is not in the LockBin list");
        }
    }

    /// <summary>Gives up one hold of <paramref name="id"/> if there is one; a forced unlock may have taken it.</summary>
    public bool TryDecrease(string id)
    {
        if (!_lockBin.Remove(id))
        {
            return false;
        }

        if (!IsLocked)
        {
            StateChanged?.Invoke(false);
        }

        return true;
    }

    /// <summary>Holds the lock until the handle is disposed.</summary>
    public IDisposable Hold(string id)
    {
        Increase(id);
        return new Disposable(() => TryDecrease(id));
    }

    public bool Contains(string id) => _lockBin.Contains(id);

    public int ToInt() => _lockBin.Count;

    public IReadOnlyList<string> GetLocks() => _lockBin;

    public string GetLocksAsString() => string.Join(", ", _lockBin);

    /// <summary>Drops every hold without raising <see cref="StateChanged"/>.</summary>
    public void ForceUnlock() => _lockBin.Clear();

    public void Dispose()
    {
        _lockBin.Clear();
        StateChanged = null;
    }
}
