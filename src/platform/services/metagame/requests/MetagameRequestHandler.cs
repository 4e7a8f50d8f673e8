namespace Quorvane.Platform.Metagame;

/// <inheritdoc cref="IMetagameRequestHandler"/>
public sealed class MetagameRequestHandler : IMetagameRequestHandler, IMetagameClientQueueWriteAccess
{
    internal const string LogPrefix = "<MetagameRequestHandler> ";

    private static readonly QueuedRequestOptions DefaultOptions = new(ShouldHandleError: true);

    private readonly IMetagameClient _client;
    private readonly IMetagameRequestFactory _factory;
    private readonly IPlatformLogger _logger;
    private readonly bool _removeCanceledQueuedRequests;

    // The head of the queue is the request in flight. The lock is never held while calling a request or the client.
    private readonly Queue<IMetagameQueueRequest> _requestQueue = new();
    private readonly Dictionary<int, IMetagameRequest> _independentRequests = [];
    private readonly Lock _gate = new();

    public MetagameRequestHandler(
        IMetagameClient client,
        IMetagameRequestFactory factory,
        IPlatformThreading threading,
        IPlatformLogger logger,
        bool removeCanceledQueuedRequests)
    {
        (_client, _factory, _logger, _removeCanceledQueuedRequests) = (client, factory, logger, removeCanceledQueuedRequests);
        QueueServerErrorHandler =
            new MetagameQueueServerErrorHandler(this, logger, (_, _) => client.ForceDisconnect(), threading);
    }

    public IMetagameQueueServerErrorHandler QueueServerErrorHandler { get; set; }

    public int Request<T>(string route, Func<object?> parameters, Action<T> success, Action<IMetagameError> failure) =>
        Request(route, DefaultOptions, parameters, success, failure);

    public int Request<T>(
        string route, QueuedRequestOptions options, Func<object?> parameters, Action<T> success, Action<IMetagameError> failure)
        => AddRequestToQueue(_factory.BuildRequest(route, parameters, success, failure, options)).Identifier;

    public IMetagameTaskRequestReadOnly<T> Request<T>(string route, Func<object?> parameters) =>
        Request<T>(route, DefaultOptions, parameters);

    public IMetagameTaskRequestReadOnly<T> Request<T>(string route, QueuedRequestOptions options, Func<object?> parameters) =>
        AddRequestToQueue(_factory.BuildTaskRequest<T>(route, parameters, options));

    public IMetagameTaskRequestReadOnly<T> RequestOffQueue<T>(string route, Func<object?> parameters) =>
        StartIndependentRequest(_factory.BuildTaskRequest<T>(route, parameters));

    public int RequestOffQueue<T>(string route, Func<object?> parameters, Action<T> success, Action<IMetagameError> failure) =>
        StartIndependentRequest(_factory.BuildRequest(route, parameters, success, failure)).Identifier;

    public void CancelRequest(int index)
    {
        if (Locked(() => _independentRequests.GetValueOrDefault(index)) is { } independent)
        {
            Debug($"canceled independent request: {independent}.");
            independent.Cancel();
            return;
        }

        if (FindQueued(index) is not { } queued)
        {
            _logger.LogWarning(
                $"MetagameRequestHandler attempted to cancel request with identifier '{index}' but it wasn't found.");
            return;
        }

        queued.Cancel();
        Debug($"Canceled queued request: {queued}.");
        if (_removeCanceledQueuedRequests && DequeueIf(head => head == queued) is not null)
        {
            Debug($"Removed canceled request from the queue: {queued}. Queue size: {QueueSize()}.");
            TriggerNextQueuedRequest();
        }
    }

    public void ClearAllRequests()
    {
        lock (_gate)
        {
            _requestQueue.Clear();
            _independentRequests.Clear();
        }
    }

    public void ResumeRequests()
    {
        TriggerNextQueuedRequest();
        Locked(() => _independentRequests.Values.ToList()).ForEach(ExecuteIndependentRequest);
    }

    public void FinishQueuedRequest(IMetagameQueueRequest request)
    {
        if (DequeueIf(head => head.Identifier == request.Identifier) is not null)
        {
            Debug($"Finished queued request response {request}. Clean corresponding request. Queue size: {QueueSize()}.");
            TriggerNextQueuedRequest();
        }
        else if (FindQueued(request.Identifier) is not null)
        {
            _logger.LogWarning($"{LogPrefix}{request} is not in the head of the queue and cannot be finished.");
        }
        else
        {
            Debug($"FinishQueuedRequest called for a non-existent request {request}.");
        }
    }

    public void ResetQueue()
    {
        lock (_gate)
        {
            _requestQueue.Clear();
        }
    }

    private TRequest AddRequestToQueue<TRequest>(TRequest request)
        where TRequest : IMetagameQueueRequest
    {
        if (_client.IsDisconnected)
        {
            // Nothing would ever start it. Outside the queue the client refuses it, and its caller hears that.
            return StartIndependentRequest(request);
        }

        var size = Locked(() =>
        {
            _requestQueue.Enqueue(request);
            return _requestQueue.Count;
        });
        Debug($"Add new request on route {request.Route}. Queue size: {size}.");
        if (size == 1)
        {
            TriggerNextQueuedRequest();
        }

        return request;
    }

    private void TriggerNextQueuedRequest()
    {
        while (_removeCanceledQueuedRequests && DequeueIf(head => head.IsCancelled) is { } cancelled)
        {
            _logger.WithField("requestId", cancelled.Identifier);
            Debug("Removing cancelled request.");
        }

        if (Locked(_requestQueue.FirstOrDefault) is { } next)
        {
            Debug("Triggered new request.");
            ExecuteQueuedRequest(next);
        }
    }

    private void ExecuteQueuedRequest(IMetagameQueueRequest request)
    {
        Debug($"Requesting {request}");
        request.Execute(_client, error =>
        {
            if (error is null)
            {
                FinishQueuedRequest(request);
            }
            else
            {
                QueueServerErrorHandler.HandleQueuedRequestFailed(request, error);
            }
        });
    }

    private TRequest StartIndependentRequest<TRequest>(TRequest request)
        where TRequest : IMetagameRequest
    {
        var size = Locked(() =>
        {
            _independentRequests[request.Identifier] = request;
            return _independentRequests.Count;
        });
        Debug($"Start new request {request}. List size: {size}.");
        ExecuteIndependentRequest(request);
        return request;
    }

    private void ExecuteIndependentRequest(IMetagameRequest request)
    {
        Debug($"Requesting {request}");
        request.Execute(_client, error =>
        {
            if (error is not null)
            {
                var metadata = string.Join(", ", error.Metadata ?? new Dictionary<string, object>());
                _logger.LogWarning(
                    $"{LogPrefix}Request {request} failed. Error code: {error.Code}, message: {error.Message}. "
                    + $"Response:\n{metadata}\n");
            }

            FinishIndependentRequest(request);
        });
    }

    private void FinishIndependentRequest(IMetagameRequest request)
    {
        var size = Locked(() =>
        {
            _independentRequests.Remove(request.Identifier);
            return _independentRequests.Count;
        });
        Debug($"Received independent request response {request}. Clean corresponding request. List size: {size}.");
    }

    private IMetagameQueueRequest? DequeueIf(Func<IMetagameQueueRequest, bool> test) =>
        Locked(() => _requestQueue.TryPeek(out var head) && test(head) ? _requestQueue.Dequeue() : null);

    private IMetagameQueueRequest? FindQueued(int identifier) =>
        Locked(() => _requestQueue.FirstOrDefault(request => request.Identifier == identifier));

    private int QueueSize() => Locked(() => _requestQueue.Count);

    private T Locked<T>(Func<T> access)
    {
        lock (_gate)
        {
            return access();
        }
    }

    private void Debug(string message) => _logger.LogDebug(LogPrefix + message);
}
