namespace Kelbrine.Engine;

/// <summary>
/// Listeners in the order they joined. A call that is under way skips those that leave and does not reach those that join.
/// </summary>
/// <remarks>
/// Joining writes past the end of every snapshot taken so far, and those who leave are only marked until they are half of
/// the list, which is then copied without them. So a board whose views come and go by the hundred copies the list now and
/// then, instead of at every departure.
/// </remarks>
internal sealed class Listeners<THandler>
{
    private const int SmallestRoom = 4;

    private Entry[] _entries = [];
    private int _count;
    private int _departed;

    /// <summary>The listeners as they are now. Later joins and departures change no snapshot that has been taken.</summary>
    public ReadOnlySpan<Entry> Snapshot => _entries.AsSpan(0, _count);

    public IDisposable Add(THandler handler)
    {
        var entry = new Entry(this, handler);
        if (_count == _entries.Length)
        {
            Sweep(extraRoom: 1);
        }

        _entries[_count++] = entry;
        return entry;
    }

    public void Clear() => (_entries, _count, _departed) = ([], 0, 0);

    private void Depart()
    {
        if (++_departed * 2 > _count)
        {
            Sweep(extraRoom: 0);
        }
    }

    /// <summary>Moves those who still listen into a new array, which leaves the snapshots already taken as they were.</summary>
    private void Sweep(int extraRoom)
    {
        var staying = 0;
        foreach (var entry in Snapshot)
        {
            staying += entry.IsListening ? 1 : 0;
        }

        var kept = new Entry[Math.Max(SmallestRoom, (staying + extraRoom) * 2)];
        staying = 0;
        foreach (var entry in Snapshot)
        {
            if (entry.IsListening)
            {
                kept[staying++] = entry;
            }
        }

        (_entries, _count, _departed) = (kept, staying, 0);
    }

    public sealed class Entry(Listeners<THandler> owner, THandler handler) : IDisposable
    {
        /// <summary>Let go on leaving, so that a marked entry keeps nothing alive.</summary>
        public THandler Handler { get; private set; } = handler;

        public bool IsListening { get; private set; } = true;

        public void Dispose()
        {
            if (IsListening)
            {
                (IsListening, Handler) = (false, default!);
                owner.Depart();
            }
        }
    }
}
