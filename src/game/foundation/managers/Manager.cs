using System.Globalization;

namespace Kelbrine.Foundation;

/// <summary>The base of every long-lived service: waits for its dependencies, sets itself up and ends in a final state.</summary>
public abstract class Manager : IManager, IAsyncStartable, IDisposable
{
    private readonly EngineStopWatch _preInitializeStopwatch = new();
    private readonly EngineStopWatch _dependencyStopwatch = new();
    private readonly EngineStopWatch _optionalDependencyStopwatch = new();
    private readonly EngineStopWatch _initializeStopwatch = new();
    private readonly EngineStopWatch _postInitializeStopwatch = new();
    private readonly EngineStopWatch _readyStopWatch = new();
    private readonly DisposableBag _subscriptions = new();
    private IDisposable? _dependencySubscription;
    private CancellationTokenSource? _disposeTokenSource;
    private bool _isDisposed;

    public static bool IsApplicationQuiting => Application.IsQuitting;

    public ManagerState ManagerState { get; private set; }

    public abstract bool IsCore { get; }

    /// <summary>Cancelled when the manager is disposed. Give it to all of the manager's asynchronous work.</summary>
    protected CancellationToken DisposeToken { get; private set; }

    public static string GetLoadingMetricsHeader() =>
        "Name,PreInitDur,DepDur,OptDepDur,InitDur,PostInitDur,ReadyDur,ReadyTS,"
        + "PreInitEF,DepEF,OptDepEF,InitEF,PostInitEF,ReadyEF,ReadyFS";

    /// <summary>Returns at once; the start goes on as the dependencies finish.</summary>
    public virtual Task StartAsync(CancellationToken cancellation = default)
    {
        _disposeTokenSource = CancellationTokenSource.CreateLinkedTokenSource(cancellation);
        DisposeToken = _disposeTokenSource.Token;
        Subscribe<ApplicationPause>(OnApplicationPause);
        Subscribe<ApplicationQuit>(OnApplicationQuit);

        _preInitializeStopwatch.Start();
        try
        {
            PreInitialize();
        }
        catch (Exception error)
        {
            Fail(error);
        }

        _preInitializeStopwatch.Stop();
        if (!IsTerminalState())
        {
            CheckDependencies();
        }

        return Task.CompletedTask;
    }

    public virtual bool IsReady() => ManagerState.IsReady();

    public virtual bool IsDisabled() => ManagerState.IsDisabled();

    public bool IsTerminalState() => ManagerState.IsTerminal();

    /// <summary>A manager that never became ready never writes its data.</summary>
    public void Save()
    {
        if (ManagerState.IsReady())
        {
            SaveData();
        }
    }

    public string GetLoadingMetrics()
    {
        EngineStopWatch[] stages =
        [
            _preInitializeStopwatch, _dependencyStopwatch, _optionalDependencyStopwatch,
            _initializeStopwatch, _postInitializeStopwatch, _readyStopWatch,
        ];
        var times = string.Join(',', stages.Select(stage => stage.ElapsedTimeMilliseconds));
        var frames = string.Join(',', stages.Select(stage => stage.ElapsedFrameCount));
        return string.Create(
            CultureInfo.InvariantCulture,
            $"{GetType().Name},{times},{_readyStopWatch.EndTime:F3},{frames},{_readyStopWatch.EndFrame}");
    }

    public virtual void Dispose()
    {
        if (_isDisposed)
        {
            return;
        }

        _isDisposed = true;
        try
        {
            Save();
        }
        finally
        {
            _subscriptions.Dispose();
            _dependencySubscription?.Dispose();
            _disposeTokenSource?.Cancel();
            _disposeTokenSource?.Dispose();
        }
    }

    /// <summary>The main set-up. It calls <see cref="SetReady"/>, or gives up through <see cref="SetState"/>.</summary>
    protected abstract Task Initialize(CancellationToken cancellation);

    /// <summary>Managers that must be ready first. If one ends otherwise, this one never initialises.</summary>
    protected virtual IReadOnlyList<IManager>? GetDependencies() => null;

    /// <summary>Managers that must have finished first, with whatever outcome.</summary>
    protected virtual IReadOnlyList<IManager>? GetOptionalDependencies() => null;

    protected virtual void PreInitialize()
    {
    }

    protected virtual void PostInitialize()
    {
    }

    protected virtual void OnApplicationPause(ApplicationPause message)
    {
    }

    protected virtual void OnApplicationQuit(ApplicationQuit message)
    {
    }

    protected virtual void SaveData()
    {
    }

    protected virtual void LoadData()
    {
    }

    /// <summary>Listens to a message until the manager is disposed.</summary>
    protected void Subscribe<TMessage>(Action<TMessage> handler) => _subscriptions.Add(Broker.Subscribe(handler));

    /// <summary>Like <see cref="Subscribe"/>, and hears the last buffered message at once.</summary>
    protected void SubscribeBuffered<TMessage>(Action<TMessage> handler) => _subscriptions.Add(Broker.SubscribeBuffered(handler));

    /// <summary>Managers that wait for this one begin their own set-up inside this call.</summary>
    protected void SetState(ManagerState state)
    {
        var old = ManagerState;
        if (state != old && old.IsTerminal())
        {
            throw new InvalidOperationException($"Cannot change terminal state from {old} to {state}");
        }

        ManagerState = state;
        Broker.Publish(new ManagerStateChange(this, old, state));
    }

    protected void SetReady()
    {
        _readyStopWatch.Stop();
        SetState(ManagerState.Ready);
        Save();
    }

    private void CheckDependencies()
    {
        var required = GetDependencies() ?? [];
        WhenFinished(required, _dependencyStopwatch, () =>
        {
            if (required.AreAllReady())
            {
                WhenFinished(GetOptionalDependencies() ?? [], _optionalDependencyStopwatch, () => InitializeWrapper().Forget());
            }
            else
            {
                SetState(ManagerState.DependenciesFailed);
            }
        });
    }

    private void WhenFinished(IReadOnlyList<IManager> managers, EngineStopWatch stopwatch, Action proceed)
    {
        stopwatch.Start();
        if (!TryProceed())
        {
            _dependencySubscription = Broker.Subscribe<ManagerStateChange>(_ => TryProceed());
            SetState(ManagerState.WaitingDependencies);
        }

        bool TryProceed()
        {
            // State changes nest, so this can be reached again for a wait that is already over.
            if (!stopwatch.IsRunning || !managers.AreAllTerminalState())
            {
                return false;
            }

            _dependencySubscription?.Dispose();
            stopwatch.Stop();
            proceed();
            return true;
        }
    }

    private async Task InitializeWrapper()
    {
        _initializeStopwatch.Start();
        _readyStopWatch.Start();
        SetState(ManagerState.Initializing);
        try
        {
            await Initialize(DisposeToken);
            _initializeStopwatch.Stop();
            _postInitializeStopwatch.Start();
            PostInitialize();
            _postInitializeStopwatch.Stop();
        }
        catch (Exception error) when (error is not OperationCanceledException || !DisposeToken.IsCancellationRequested)
        {
            Fail(error);
        }
    }

    // Without a final state the dependants, and the boot with them, would wait for ever.
    private void Fail(Exception error)
    {
        Log.Exception(error);
        if (!IsTerminalState())
        {
            SetState(ManagerState.Failed);
        }
    }
}
