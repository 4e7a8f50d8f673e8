namespace Kelbrine.Engine;

/// <summary>
/// A map that keeps what was used most lately, up to a total cost, and lets the rest go through <paramref name="evicted"/>.
/// Finding an entry allocates nothing, so a cache of this kind can stand in a path that runs every frame.
/// </summary>
/// <param name="capacity">The most that the entries may cost together.</param>
/// <param name="cost">What an entry costs; without it, each costs one.</param>
/// <param name="evicted">What is done with a value that the cache lets go.</param>
/// <param name="clock">
/// What stamps an entry each time it is put in or found, for <see cref="LetGoUnusedSince"/>; without it, every stamp is 0.
/// </param>
internal sealed class BoundedCache<TKey, TValue>(
    long capacity, Func<TValue, long>? cost = null, Action<TValue>? evicted = null, Func<int>? clock = null)
    where TKey : notnull
{
    private const int MaxSpare = 64;

    // Room made at the start for the first few entries, so that even the first pictures let go on a screen at rest allocate
    // nothing.
    private const int FirstRoom = 16;

    private readonly Lock _gate = new();
    private readonly Dictionary<TKey, LinkedListNode<Entry>> _entries = new(FirstRoom);
    private readonly LinkedList<Entry> _byUse = new();

    // Links of entries taken out, used again by the next ones put in, so that a cache that lends and takes back the same
    // few values allocates nothing after its first rounds.
    private readonly Stack<LinkedListNode<Entry>> _spare = MakeRoom();

    public int Count => _entries.Count;

    /// <summary>The summed cost of what is kept; with no cost given, the number of entries.</summary>
    public long Cost { get; private set; }

    /// <summary>Whether an entry is kept under the key; asking does not count as a use.</summary>
    public bool Contains(TKey key)
    {
        lock (_gate)
        {
            return _entries.ContainsKey(key);
        }
    }

    public bool TryGet(TKey key, out TValue value)
    {
        lock (_gate)
        {
            if (!_entries.TryGetValue(key, out var node))
            {
                value = default!;
                return false;
            }

            _byUse.Remove(node);
            _byUse.AddFirst(node);
            node.Value = node.Value with { Used = clock?.Invoke() ?? 0 };
            value = node.Value.Value;
            return true;
        }
    }

    /// <summary>Takes the entry out, so that its value has one owner again.</summary>
    public bool TryTake(TKey key, out TValue value)
    {
        lock (_gate)
        {
            if (!_entries.Remove(key, out var node))
            {
                value = default!;
                return false;
            }

            _byUse.Remove(node);
            Cost -= node.Value.Cost;
            value = node.Value.Value;
            Spare(node);
            return true;
        }
    }

    /// <summary>Keeps the value, in place of any under the same key, and lets the least lately used go beyond the capacity.</summary>
    public void Add(TKey key, TValue value)
    {
        List<TValue>? gone = null;
        lock (_gate)
        {
            if (_entries.Remove(key, out var old))
            {
                Drop(old, ref gone);
            }

            var entry = new Entry(key, value, cost?.Invoke(value) ?? 1, clock?.Invoke() ?? 0);
            var added = _spare.TryPop(out var link) ? link : new LinkedListNode<Entry>(entry);
            added.Value = entry;
            _byUse.AddFirst(added);
            _entries[key] = added;
            Cost += added.Value.Cost;
            while (Cost > capacity && _byUse.Last is { } last && last != added)
            {
                _entries.Remove(last.Value.Key);
                Drop(last, ref gone);
            }
        }

        Release(gone);
    }

    /// <summary>
    /// Lets go of up to <paramref name="most"/> of the entries last put in or found before the given stamp, those used
    /// longest ago first. One value is let go at a time, so that doing so makes no list.
    /// </summary>
    /// <returns>Whether none is left.</returns>
    public bool LetGoUnusedSince(int stamp, int most = int.MaxValue)
    {
        for (; ; most--)
        {
            TValue value;
            lock (_gate)
            {
                if (_byUse.Last is not { } last || last.Value.Used >= stamp)
                {
                    return true;
                }

                if (most == 0)
                {
                    return false;
                }

                value = last.Value.Value;
                _entries.Remove(last.Value.Key);
                _byUse.Remove(last);
                Cost -= last.Value.Cost;
                Spare(last);
            }

            evicted?.Invoke(value);
        }
    }

    /// <summary>Lets every entry go.</summary>
    public void Clear()
    {
        List<TValue>? gone = null;
        lock (_gate)
        {
            while (_byUse.Last is { } last)
            {
                Drop(last, ref gone);
            }

            _entries.Clear();
        }

        Release(gone);
    }

    private void Drop(LinkedListNode<Entry> node, ref List<TValue>? gone)
    {
        _byUse.Remove(node);
        Cost -= node.Value.Cost;
        if (evicted is not null)
        {
            (gone ??= []).Add(node.Value.Value);
        }

        Spare(node);
    }

    private static Stack<LinkedListNode<Entry>> MakeRoom()
    {
        var spare = new Stack<LinkedListNode<Entry>>(MaxSpare);
        for (var i = 0; i < FirstRoom; i++)
        {
            spare.Push(new LinkedListNode<Entry>(default));
        }

        return spare;
    }

    private void Spare(LinkedListNode<Entry> node)
    {
        node.Value = default;
        if (_spare.Count < MaxSpare)
        {
            _spare.Push(node);
        }
    }

    // The values are let go outside the lock, since letting go of a picture may wait for drawing that reads it.
    private void Release(List<TValue>? gone)
    {
        // Most calls let nothing go, and make no list for it.
        if (gone is null)
        {
            return;
        }

        foreach (var value in gone)
        {
            evicted!(value);
        }
    }

    private readonly record struct Entry(TKey Key, TValue Value, long Cost, int Used);
}
