namespace Quorvane.Platform.Metagame;

/// <summary>The platform's connection to the game server.</summary>
public interface IMetagameConnection
{
    event Action? OnConnected;
    event Action? OnReconnected;
    event Action? OnKicked;
    event Action<MetagameConnectionError?>? OnDisconnected;
    event Action<MetagameConnectionError>? OnFailedToConnect;

    bool IsConnected { get; }

    /// <summary>Once set, the platform neither finishes nor drops a failed queued request: this handler decides.</summary>
    IMetagameConnectionQueueServerErrorHandler? QueueServerErrorHandler { get; set; }

    /// <summary>Sends at once, beside any other request. A failure is a <see cref="MetagameServerError"/>.</summary>
    Task<Result<T>> Request<T>(string route, object? parameters);

    /// <summary>Sends when every request queued earlier has finished.</summary>
    (QueuedRequestMetadata Metadata, Task<Result<T>> Result) QueueRequest<T>(
        string route, object? parameters, QueuedRequestOptions options);

    void CancelQueuedRequest(int requestIdentifier);

    void Subscribe<T>(string route, Action<T> callback);

    void ClearRouteSubscriptions(string route);

    void ClearAllSubscriptions();

    /// <summary>Signs the account in if need be, then connects.</summary>
    Task<Result> Connect(CancellationToken cancellationToken = default);

    /// <summary>Only a forceful disconnect raises <see cref="OnDisconnected"/>.</summary>
    void Disconnect(bool isForceful);
}

/// <summary>A game's own way of dealing with a failed queued request.</summary>
public interface IMetagameConnectionQueueServerErrorHandler
{
    void HandleQueuedRequestFailure(QueuedRequestMetadata request, MetagameServerError error);
}
