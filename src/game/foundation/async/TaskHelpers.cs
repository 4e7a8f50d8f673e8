namespace Kelbrine.Foundation;

/// <summary>Ways back to the main thread.</summary>
public static class TaskHelpers
{
    /// <summary>Await it to go on on the main thread; there it completes at once.</summary>
    public static MainThread.Switcher SwitchToMainThreadIfNeeded(CancellationToken cancellation = default)
    {
        cancellation.ThrowIfCancellationRequested();
        return MainThread.Switch();
    }

    /// <summary>Publishes at once on the main thread, and at the start of the next frame from any other.</summary>
    public static void PublishOnMainThread<TMessage>(TMessage message)
    {
        if (MainThread.IsCurrent)
        {
            Broker.Publish(message);
        }
        else
        {
            PublishOnMainThreadAsync(message).Forget();
        }
    }

    public static async Task PublishOnMainThreadAsync<TMessage>(TMessage message)
    {
        await MainThread.Switch();
        Broker.Publish(message);
    }
}

/// <summary>Time-outs on the game's clock.</summary>
public static class ThreadingExtensions
{
    private const float RequestTimeoutSeconds = 3;

    /// <summary>Stops waiting with a <see cref="TimeoutException"/>. The work itself goes on.</summary>
    public static async Task<T> WithTimeout<T>(this Task<T> task, TimeSpan timeout, CancellationToken cancellation = default)
    {
        var due = Time.Now + timeout.TotalSeconds;
        await Wait.Until(() => task.IsCompleted || Time.Now >= due, cancellation);
        return task.IsCompleted ? await task : throw new TimeoutException($"No answer within {timeout}.");
    }

    /// <inheritdoc cref="CancelAfterSeconds"/>
    public static IDisposable CancelAfterRequestTimeout(this CancellationTokenSource source) =>
        source.CancelAfterSeconds(RequestTimeoutSeconds);

    /// <summary>Dispose the handle to stop the timer.</summary>
    public static IDisposable CancelAfterSeconds(this CancellationTokenSource source, float seconds)
    {
        var isStopped = false;
        var due = Time.Now + seconds;
        CancelWhenDue().Forget();
        return new Disposable(() => isStopped = true);

        async Task CancelWhenDue()
        {
            await Wait.Until(() => isStopped || Time.Now >= due);
            if (!isStopped)
            {
                source.Cancel();
            }
        }
    }
}
