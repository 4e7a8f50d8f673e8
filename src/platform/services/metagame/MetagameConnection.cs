using Tarpex;

namespace Quorvane.Platform.Metagame;

/// <inheritdoc cref="IMetagameConnection"/>
public sealed class MetagameConnection : IMetagameConnection, IMetagameClientStatusHandler, IDisposable
{
    private const string OwnErrorCode = "TBD";

    private readonly IMetagameClient _metagameClient;
    private readonly MetagameRequestHandler _requestHandler;
    private readonly IMetagameQueueServerErrorHandler _defaultQueueErrorHandler;
    private readonly IPlatformAccountManagerInternal _accountManager;
    private readonly ICounter _disconnectionsCounter;
    private readonly HashSet<string> _subscribedRoutes = [];

    public MetagameConnection(
        IPlatformAccountManagerInternal accountManager,
        IPlatformDeviceInfo deviceInfo,
        IPlatformIdentification identification,
        IPlatformLogger logger,
        IPlatformThreading threading,
        IPlatformTelemetry telemetry,
        MetagameConnectionOptions options)
    {
        var histogram = telemetry.Metrics.CreateHistogram(
            "quorvane.platform.sdk.metagame.request_duration", "Metagame request duration in milliseconds", "ms");
        _disconnectionsCounter = telemetry.Metrics.CreateCounter(
            "quorvane.platform.sdk.metagame.disconnections", "Number of metagame disconnections", "");
        _accountManager = accountManager;
        _metagameClient =
            new MetagameClientBuilder(options.ToMetagameClientOptions(), deviceInfo, identification, logger, histogram).Build();
        _metagameClient.StatusHandler = this;
        var factory = new MetagameRequestFactory(threading, logger);
        _requestHandler =
            new MetagameRequestHandler(_metagameClient, factory, threading, logger, options.RemoveCanceledQueuedRequests);
        _defaultQueueErrorHandler = _requestHandler.QueueServerErrorHandler;
        QueueServerErrorHandler = options.CustomQueueServerErrorHandler;

        OnConnected += () => logger.LogInfo($"MetagameConnection connected to host '{options.Host}' on port '{options.Port}'.");
        OnDisconnected += error => logger.LogInfo(error is null
            ? "MetagameConnection disconnected from server."
            : $"MetagameConnection disconnected from server due to error: {error}.");
        OnKicked += () => logger.LogInfo("MetagameConnection kicked from server.");
        OnReconnected += () => logger.LogInfo("MetagameConnection reconnected to server.");
        OnFailedToConnect += error => logger.LogInfo($"MetagameConnection failed to connected due to error: {error}.");
    }

    public event Action? OnConnected;
    public event Action? OnReconnected;
    public event Action? OnKicked;
    public event Action<MetagameConnectionError?>? OnDisconnected;
    public event Action<MetagameConnectionError>? OnFailedToConnect;

    /// <summary>Ends every running <see cref="Connect"/> with this error, or with success.</summary>
    private event Action<MetagameConnectionError?>? Settled;

    public bool IsConnected => _metagameClient.IsConnected;

    public IMetagameConnectionQueueServerErrorHandler? QueueServerErrorHandler
    {
        get;
        set
        {
            field = value;
            _requestHandler.QueueServerErrorHandler =
                value is null ? _defaultQueueErrorHandler : new MetagameConnectionQueueServerErrorHandlerWrapper(value);
        }
    }

    public Task<Result<T>> Request<T>(string route, object? parameters) =>
        GetResultFromRequestTaskResult(_requestHandler.RequestOffQueue<T>(route, () => parameters));

    public (QueuedRequestMetadata Metadata, Task<Result<T>> Result) QueueRequest<T>(
        string route, object? parameters, QueuedRequestOptions options)
    {
        var request = _requestHandler.Request<T>(route, options, () => parameters);
        return (new QueuedRequestMetadata(request.Identifier, route, options), GetResultFromRequestTaskResult(request));
    }

    public void CancelQueuedRequest(int requestIdentifier) => _requestHandler.CancelRequest(requestIdentifier);

    public void Subscribe<T>(string route, Action<T> callback)
    {
        _subscribedRoutes.Add(route);
        _metagameClient.Subscribe(route, callback);
    }

    public void ClearRouteSubscriptions(string route)
    {
        _subscribedRoutes.Remove(route);
        _metagameClient.Unsubscribe(route);
    }

    public void ClearAllSubscriptions() => _subscribedRoutes.ToList().ForEach(ClearRouteSubscriptions);

    public async Task<Result> Connect(CancellationToken cancellationToken = default)
    {
        var outcome = new TaskCompletionSource<MetagameConnectionError?>();
        void Settle(MetagameConnectionError? error) => outcome.TrySetResult(error);

        Settled += Settle;
        try
        {
            if (await WaitForAuthentication(cancellationToken) is not null)
            {
                FailToConnect(new(OwnErrorCode, "Could not connect to Metagame server because authentication failed."));
            }
            else if (!outcome.Task.IsCompleted)
            {
                _metagameClient.Account = _accountManager.Account;
                _metagameClient.Connect();
            }

            using var cancellation = cancellationToken.Register(() => Settle(Cancelled()));
            var failure = await outcome.Task;
            await MainThread.Switch();
            return failure is null ? Result.Success : Result.Error(failure);
        }
        finally
        {
            Settled -= Settle;
        }
    }

    public void Disconnect(bool isForceful)
    {
        if (isForceful)
        {
            _metagameClient.ForceDisconnect();
        }
        else
        {
            _metagameClient.Disconnect();
        }

        _disconnectionsCounter.Add(1);
        Settled?.Invoke(Cancelled());
    }

    public void Dispose()
    {
        _metagameClient.Destroy();
        Settled?.Invoke(Cancelled());
    }

    void IMetagameClientStatusHandler.OnConnected(IMetagameClient client)
    {
        OnConnected?.Invoke();
        Settled?.Invoke(null);
    }

    void IMetagameClientStatusHandler.OnReconnected(IMetagameClient client) => OnReconnected?.Invoke();

    void IMetagameClientStatusHandler.OnFailedToConnect(IMetagameClient client, NetworkError error) =>
        FailToConnect(new(error.Error, error.Description));

    void IMetagameClientStatusHandler.OnDisconnected(IMetagameClient client, NetworkError? error)
    {
        var failure = error is null ? null : new MetagameConnectionError(error.Error, error.Description);
        OnDisconnected?.Invoke(failure);
        Settled?.Invoke(failure ?? Cancelled());
    }

    void IMetagameClientStatusHandler.OnKicked(IMetagameClient client)
    {
        OnKicked?.Invoke();
        Settled?.Invoke(Cancelled());
    }

    private static MetagameConnectionError Cancelled() => new(OwnErrorCode, "Connection was canceled.");

    private static async Task<Result<T>> GetResultFromRequestTaskResult<T>(ITaskRequest<T> request)
    {
        var (response, error) = await request.GetAwaitable();
        return error is null ? Result<T>.Success(response!) : Result<T>.Error(new MetagameServerError(error));
    }

    private void FailToConnect(MetagameConnectionError error)
    {
        OnFailedToConnect?.Invoke(error);
        Settled?.Invoke(error);
    }

    private async Task<IPlatformAccountError?> WaitForAuthentication(CancellationToken token)
    {
        if (_accountManager.AuthenticationStatus == AuthenticationStatus.Authenticated)
        {
            return null;
        }

        var outcome = new TaskCompletionSource<IPlatformAccountError?>();
        void Succeed() => outcome.TrySetResult(null);
        void Fail(IPlatformAccountError error) => outcome.TrySetResult(error);

        // Listening starts first, so that even an answer given inside the call is heard.
        _accountManager.OnAuthenticated += Succeed;
        _accountManager.OnFailedToAuthenticate += Fail;
        try
        {
            if (_accountManager.AuthenticationStatus == AuthenticationStatus.Unauthenticated)
            {
                _accountManager.CreateOrAuthenticate();
            }

            using var cancellation = token.Register(() => Fail(new PlatformAccountError(0, "Authentication was canceled.")));
            return await outcome.Task;
        }
        finally
        {
            _accountManager.OnAuthenticated -= Succeed;
            _accountManager.OnFailedToAuthenticate -= Fail;
        }
    }
}
