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
        while (!await Wait.RealSeconds(_intervalSeconds(), token).WasCancelled())
        {
            _flush();
        }
    }
}
