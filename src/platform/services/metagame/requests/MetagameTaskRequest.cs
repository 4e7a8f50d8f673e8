namespace Quorvane.Platform.Metagame;

/// <inheritdoc cref="IMetagameTaskRequest{T}"/>
public class MetagameTaskRequest<T>(int identifier, string route, Func<object?> parameters)
    : MetagameRequestBase(identifier, route, parameters), IMetagameTaskRequest<T>
{
    private readonly TaskCompletionSource<(T?, IMetagameError?)> _outcome = new();

    public override bool IsCancelled => _outcome.Task.IsCanceled;

    public Task<(T? Response, IMetagameError? Error)> GetAwaitable() => _outcome.Task;

    public override void Cancel() => _outcome.TrySetCanceled();

    public override void Execute(IMetagameClient client, Action<IMetagameError?> completion) => Run(client, completion).Forget();

    private async Task Run(IMetagameClient client, Action<IMetagameError?> completion)
    {
        try
        {
            var answer = await client.Request<T>(Route, Parameters());
            completion(answer.Error);
            await MainThread.Switch();
            _outcome.TrySetResult(answer);
        }
        catch (Exception error)
        {
            await MainThread.Switch();
            _outcome.TrySetException(error);
            throw;
        }
    }
}

/// <summary>A <see cref="MetagameTaskRequest{T}"/> that waits its turn. Once cancelled, its failure stops nothing.</summary>
public sealed class MetagameQueueTaskRequest<T>(
    int identifier, string route, Func<object?> parameters, QueuedRequestOptions options)
    : MetagameTaskRequest<T>(identifier, route, parameters), IMetagameQueueTaskRequest<T>
{
    public QueuedRequestOptions Options => IsCancelled ? default : options;

    public bool ShouldHandleError => Options.ShouldHandleError;
}
