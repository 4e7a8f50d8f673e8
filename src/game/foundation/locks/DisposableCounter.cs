namespace Kelbrine.Foundation;

/// <summary>Counts the <c>using</c> scopes that are open on it.</summary>
public sealed class DisposableCounter
{
    private readonly Counter _counter = new();

    /// <summary>Every call returns the same token, so dispose it exactly once per call.</summary>
    public IDisposable UsingCounter()
    {
        _counter.Count++;
        return _counter;
    }

    public int GetCount() => _counter.Count;

    private sealed class Counter : IDisposable
    {
        public int Count { get; set; }

        public void Dispose() => Count--;
    }
}
