namespace Kelbrine.Engine;

/// <summary>
/// Listeners in the order they joined. A call that is under way skips those that leave and does not reach those that join.
/// </summary>
internal sealed class Listeners<THandler>
{
    public Entry[] Snapshot { get; private set; } = [];

    public IDisposable Add(THandler handler)
    {
        var entry = new Entry(this, handler);
        Snapshot = [.. Snapshot, entry];
        return entry;
    }

    public void Clear() => Snapshot = [];

    public sealed class Entry(Listeners<THandler> owner, THandler handler) : IDisposable
    {
        public THandler Handler => handler;

        public bool IsListening { get; private set; } = true;

        public void Dispose()
        {
            IsListening = false;
            var all = owner.Snapshot;
            var index = all.AsSpan().IndexOf(this, ReferenceEqualityComparer.Instance);
            if (index >= 0)
            {
                owner.Snapshot = [.. all.AsSpan(0, index), .. all.AsSpan(index + 1)];
            }
        }
    }
}
