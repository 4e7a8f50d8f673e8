using System.Collections.Specialized;
using System.Security.Cryptography;
using Quorvane.Platform.Networking;
using Quorvane.Platform.Wire;

namespace Quorvane.Platform;

/// <summary>Delivers one export to the collector.</summary>
public interface ITelemetryServiceClient<in TBody>
{
    Task SendFlushDispatcher(TBody body, Action<ErrorResponse>? onFail = null, Action? onSuccess = null);
}

/// <summary>Writes, sends and answers each export on the thread pool, where its callbacks are called too.</summary>
public sealed class TelemetryServiceClient(IPlatformNetworking networking, IPlatformThreading threading)
    : ITelemetryServiceClient<TelemetryServiceRequestBody>
{
    public Task SendFlushDispatcher(
        TelemetryServiceRequestBody body, Action<ErrorResponse>? onFail = null, Action? onSuccess = null) =>
        threading.Dispatch(
            () => networking.SendFlush<TelemetryResponse>(
                PlatformServices.TelemetryHost.Url("v1/metrics"),
                body,
                new NameValueCollection { ["Content-Type"] = "application/json" },
                onFail,
                onSuccess,
                offMainThread: true),
            new DispatchOptions(ThreadType.Background));
}

/// <summary>Exports what changed at every interval and on leaving the foreground. A failed export is lost.</summary>
public sealed class PlatformTelemetry : IPlatformTelemetry, IDisposable, IThreadPoolWorkItem
{
    // Not from the game's generator: being sampled must not change the boards that a seed deals.
    private readonly double _sampleSubject = RandomNumberGenerator.GetInt32(int.MaxValue) / (double)int.MaxValue;
    private readonly IPlatformLogger? _logger;
    private readonly PlatformMetrics _metrics;
    private readonly ITelemetryServiceClient<TelemetryServiceRequestBody> _client;
    private readonly Resource _resource;
    private readonly FlushLoop _loop;
    private readonly Queue<long> _queued = new();

    public PlatformTelemetry(
        ITelemetryOptions? options,
        IPlatformIdentification identification,
        ILifecycleEventObserver lifecycle,
        IPlatformLogger? logger,
        PlatformType platform,
        ITelemetryServiceClient<TelemetryServiceRequestBody> client)
    {
        (Options, _logger, _client) = (options ?? new TelemetryOptions(), logger, client);
        UpdateSamplingRate(Options.SamplingRate);
        _metrics = new PlatformMetrics(identification, platform, identification.Environment, Options.AdditionalGlobalTags ?? []);
        _resource = new Resource([new("service.name", new Value(identification.TenantId))]);
        _loop = new FlushLoop(lifecycle, () => Options.FlushInterval / 1000.0, Flush);
    }

    public ITelemetryOptions Options { get; set; }
    public IPlatformMetrics Metrics => _metrics;

    private bool IsEnabled => _sampleSubject < Options.SamplingRate;

    public void UpdateSamplingRate(double rate)
    {
        Options.SamplingRate = rate;
        if (IsEnabled)
        {
            _logger?.LogInfo("[Telemetry] User was sampled, telemetry enabled.");
        }
    }

    public void Dispose() => _loop.Dispose();

    private void Flush()
    {
        if (IsEnabled)
        {
            // Reading the instruments, writing the export and sending it take some twenty kilobytes, which the main thread
            // would allocate in a frame where nothing else happens. Queued as itself, the flush allocates nothing there,
            // and it is under way from here until its request is.
            lock (_queued)
            {
                _queued.Enqueue(Io.BeginHold());
            }

            ThreadPool.UnsafeQueueUserWorkItem(this, preferLocal: false);
        }
    }

    void IThreadPoolWorkItem.Execute()
    {
        long start;
        lock (_queued)
        {
            start = _queued.Dequeue();
        }

        try
        {
            Io.Run(Export).Forget();
        }
        finally
        {
            Io.EndHold(start);
        }
    }

    private Task Export()
    {
        var dirty = _metrics.GetInstrumentList().Where(instrument => instrument.IsDirty);
        List<Metric> snapshots = [.. dirty.Select(instrument => instrument.GetOpenTelemetryMetric())];
        if (snapshots.Count > 0)
        {
            _logger?.LogInfo("[Telemetry] Flushing metrics");
            return _client.SendFlushDispatcher(new([new ResourceMetric(_resource, [new ScopeMetric(snapshots)])]));
        }

        return Task.CompletedTask;
    }
}
