namespace Quorvane.Platform.Metagame;

/// <summary>Runs queued requests one at a time, and independent ones side by side.</summary>
/// <remarks>A request that is added while the client is not connected fails at once.</remarks>
public interface IMetagameRequestHandler
{
    IMetagameQueueServerErrorHandler QueueServerErrorHandler { get; set; }

    int Request<T>(string route, Func<object?> parameters, Action<T> success, Action<IMetagameError> failure);

    int Request<T>(
        string route, QueuedRequestOptions options, Func<object?> parameters, Action<T> success, Action<IMetagameError> failure);

    IMetagameTaskRequestReadOnly<T> Request<T>(string route, Func<object?> parameters);

    IMetagameTaskRequestReadOnly<T> Request<T>(string route, QueuedRequestOptions options, Func<object?> parameters);

    IMetagameTaskRequestReadOnly<T> RequestOffQueue<T>(string route, Func<object?> parameters);

    int RequestOffQueue<T>(string route, Func<object?> parameters, Action<T> success, Action<IMetagameError> failure);

    void CancelRequest(int index);

    /// <summary>Forgets every request without telling it.</summary>
    void ClearAllRequests();

    /// <summary>Sends the head of the queue and every unfinished independent request again.</summary>
    void ResumeRequests();
}

/// <summary>What a queue error handler may do to the queue.</summary>
public interface IMetagameClientQueueWriteAccess
{
    void FinishQueuedRequest(IMetagameQueueRequest request);

    /// <summary>Drops every queued request without telling it.</summary>
    void ResetQueue();
}
