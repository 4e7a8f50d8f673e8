namespace Quorvane.Platform.Metagame;

/// <summary>Tells one request from another.</summary>
public interface IMetagameRequestReadOnly
{
    int Identifier { get; }
    string Route { get; }
}

/// <summary>A request as its handler sees it.</summary>
public interface IMetagameRequest : IMetagameRequestReadOnly
{
    bool IsCancelled { get; }

    /// <summary>The caller stops listening. The request is not withdrawn from the server.</summary>
    void Cancel();

    /// <summary>Sends the request. The completion runs before the caller hears the outcome, with null on success.</summary>
    void Execute(IMetagameClient client, Action<IMetagameError?> completion);
}

/// <summary>A request that waits its turn.</summary>
public interface IMetagameQueueRequest : IMetagameRequest
{
    QueuedRequestOptions Options { get; }
    bool ShouldHandleError { get; }
}

/// <summary>A request whose outcome is awaited.</summary>
public interface ITaskRequest<T>
{
    /// <summary>Completes on the main thread, with exactly one member of the pair set.</summary>
    Task<(T? Response, IMetagameError? Error)> GetAwaitable();
}

/// <summary>An awaited request as its caller sees it.</summary>
public interface IMetagameTaskRequestReadOnly<T> : IMetagameRequestReadOnly, ITaskRequest<T>;

/// <summary>An awaited request that runs beside others.</summary>
public interface IMetagameTaskRequest<T> : IMetagameRequest, IMetagameTaskRequestReadOnly<T>;

/// <summary>An awaited request that waits its turn.</summary>
public interface IMetagameQueueTaskRequest<T> : IMetagameQueueRequest, IMetagameTaskRequestReadOnly<T>;
