namespace Quorvane.Platform.Metagame;

/// <summary>What every request has. The message is made when the request is sent, not when it is added.</summary>
public abstract class MetagameRequestBase(int identifier, string route, Func<object?> parameters) : IMetagameRequest
{
    public int Identifier { get; } = identifier;

    public string Route { get; } = route;

    public Func<object?> Parameters { get; } = parameters;

    public abstract bool IsCancelled { get; }

    public abstract void Cancel();

    public abstract void Execute(IMetagameClient client, Action<IMetagameError?> completion);

    public override string ToString() => $"{Route} (#{Identifier})";
}

/// <summary>A request that ends in one of two callbacks, on the main thread.</summary>
public class MetagameRequest<T>(
    IPlatformThreading threading,
    IPlatformLogger logger,
    int identifier,
    string route,
    Func<object?> parameters,
    Action<T> successCallback,
    Action<IMetagameError> failureCallback) : MetagameRequestBase(identifier, route, parameters)
{
    private volatile bool _isCancelled;

    public override bool IsCancelled => _isCancelled;

    public override void Cancel() => _isCancelled = true;

    public override void Execute(IMetagameClient client, Action<IMetagameError?> completion) => client.Request<T>(
        Route,
        Parameters(),
        response =>
        {
            completion(null);
            Deliver(() => successCallback(response), "Ignored canceled response.");
        },
        error =>
        {
            completion(error);
            Deliver(() => failureCallback(error), "Ignored canceled error.");
        });

    private void Deliver(Action callback, string ifCancelled) => threading.Dispatch(
        () =>
        {
            if (IsCancelled)
            {
                logger.LogDebug(ifCancelled);
            }
            else
            {
                callback();
            }
        },
        new DispatchOptions(ThreadType.Main)).Forget();
}

/// <summary>A <see cref="MetagameRequest{T}"/> that waits its turn. Once it is cancelled, its failure stops nothing.</summary>
public sealed class MetagameQueueRequest<T>(
    IPlatformThreading threading,
    IPlatformLogger logger,
    int identifier,
    string route,
    Func<object?> parameters,
    QueuedRequestOptions options,
    Action<T> successCallback,
    Action<IMetagameError> failureCallback)
    : MetagameRequest<T>(threading, logger, identifier, route, parameters, successCallback, failureCallback),
        IMetagameQueueRequest
{
    public QueuedRequestOptions Options => IsCancelled ? default : options;

    public bool ShouldHandleError => Options.ShouldHandleError;
}
