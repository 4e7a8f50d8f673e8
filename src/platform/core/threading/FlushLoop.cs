namespace Quorvane.Platform;

/// <summary>Flushes a buffer at an interval while the game is in the foreground, and once each time it leaves.</summary>
internal sealed class FlushLoop : IDisposable
{
    private readonly ILifecycleEventObserver _lifecycle;
    private readonly Func<double> _intervalSeconds;
    private readonly Action _flush;
    private CancellationTokenSource? _running;

    public FlushLoop(ILifecycleEventObserver lifecycle, Func<double> intervalSeconds, Action flush)
    {
        (_lifecycle, _intervalSeconds, _flush) = (lifecycle, intervalSeconds, flush);
        lifecycle.ApplicationEnteredBackground += PauseAndFlush;
        lifecycle.ApplicationEnteredForeground += Resume;
        Resume();
    }

    public void Pause() => Interlocked.Exchange(ref _running, null)?.Cancel();

    public void Resume()
    {
        var source = new CancellationTokenSource();
        if (Interlocked.CompareExchange(ref _running, source, null) is null)
        {
            Run(source.Token).Forget();
        }
    }

    public void Dispose()
    {
        _lifecycle.ApplicationEnteredBackground -= PauseAndFlush;
        _lifecycle.ApplicationEnteredForeground -= Resume;
        Pause();
    }

    private void PauseAndFlush()
    {
        Pause();
        _flush();
    }

    private async Task Run(CancellationToken token)
    {
        // A pause and a resume start a new run before the cancelled one has been polled to its end, so each run has a wait
        // of its own, made once.
        var interval = new RepeatingWait();
        try
        {
            while (true)
            {
                await interval.RealSeconds(_intervalSeconds(), token);
                _flush();
            }
        }
        catch (OperationCanceledException) when (token.IsCancellationRequested)
        {
        }
    }
}
