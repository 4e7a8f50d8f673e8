namespace Kelbrine.Engine;

/// <summary>
/// Something that happens once and can be awaited. Every waiter gets a task of its own: of several methods that await one
/// task only the first resumes at once, and the others would be a frame late.
/// </summary>
public sealed class Signal
{
    private List<(TaskCompletionSource Source, CancellationTokenRegistration Cancellation)>? _waiters;

    public bool IsSet { get; private set; }

    public Task WaitAsync(CancellationToken token = default)
    {
        if (IsSet)
        {
            return Task.CompletedTask;
        }

        var source = new TaskCompletionSource();
        (_waiters ??= []).Add((source, token.Register(() => source.TrySetCanceled(token))));
        return source.Task;
    }

    /// <summary>Resumes the waiters in order, inside this call.</summary>
    public void Set()
    {
        IsSet = true;
        if (Interlocked.Exchange(ref _waiters, null) is not { } waiters)
        {
            return;
        }

        foreach (var (source, cancellation) in waiters)
        {
            cancellation.Dispose();
            source.TrySetResult();
        }
    }

    public void Reset() => IsSet = false;
}
