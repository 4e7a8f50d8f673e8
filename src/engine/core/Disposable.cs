namespace Kelbrine.Engine;

/// <summary>A handle that runs an action the first time it is disposed.</summary>
public sealed class Disposable(Action onDispose) : IDisposable
{
    private Action? _onDispose = onDispose;

    public void Dispose() => Interlocked.Exchange(ref _onDispose, null)?.Invoke();
}

/// <summary>Handles that end together. The bag can be filled again after it was disposed.</summary>
public sealed class DisposableBag : IDisposable
{
    private readonly List<IDisposable> _handles = [];

    public void Add(IDisposable handle) => _handles.Add(handle);

    public void Dispose()
    {
        while (_handles.Count > 0)
        {
            var last = _handles[^1];
            _handles.RemoveAt(_handles.Count - 1);
            last.Dispose();
        }
    }
}

/// <summary>Ties a handle, such as a subscription, to whatever owns it.</summary>
public static class DisposableExtensions
{
    public static void AddTo(this IDisposable handle, DisposableBag bag) => bag.Add(handle);

    /// <summary>Disposes the handle when the node or component is destroyed.</summary>
    public static void AddTo(this IDisposable handle, SceneObject owner) => handle.AddTo(owner.DestroyToken);

    public static void AddTo(this IDisposable handle, CancellationToken lifetime) => lifetime.Register(handle.Dispose);
}
