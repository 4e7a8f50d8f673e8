namespace Quorvane.Platform.Metagame;

/// <summary>Makes requests and numbers them from 1, across all four kinds.</summary>
public interface IMetagameRequestFactory
{
    IMetagameQueueRequest BuildRequest<T>(
        string route, Func<object?> parameters, Action<T> success, Action<IMetagameError> failure, QueuedRequestOptions options);

    IMetagameRequest BuildRequest<T>(string route, Func<object?> parameters, Action<T> success, Action<IMetagameError> failure);

    IMetagameQueueTaskRequest<T> BuildTaskRequest<T>(string route, Func<object?> parameters, QueuedRequestOptions options);

    IMetagameTaskRequest<T> BuildTaskRequest<T>(string route, Func<object?> parameters);
}

/// <inheritdoc cref="IMetagameRequestFactory"/>
public sealed class MetagameRequestFactory(IPlatformThreading threading, IPlatformLogger logger) : IMetagameRequestFactory
{
    private int _counter;

    public IMetagameQueueRequest BuildRequest<T>(
        string route, Func<object?> parameters, Action<T> success, Action<IMetagameError> failure, QueuedRequestOptions options)
        => new MetagameQueueRequest<T>(threading, logger, ++_counter, route, parameters, options, success, failure);

    public IMetagameRequest BuildRequest<T>(
        string route, Func<object?> parameters, Action<T> success, Action<IMetagameError> failure) =>
        new MetagameRequest<T>(threading, logger, ++_counter, route, parameters, success, failure);

    public IMetagameQueueTaskRequest<T> BuildTaskRequest<T>(
        string route, Func<object?> parameters, QueuedRequestOptions options) =>
        new MetagameQueueTaskRequest<T>(++_counter, route, parameters, options);

    public IMetagameTaskRequest<T> BuildTaskRequest<T>(string route, Func<object?> parameters) =>
        new MetagameTaskRequest<T>(++_counter, route, parameters);
}
