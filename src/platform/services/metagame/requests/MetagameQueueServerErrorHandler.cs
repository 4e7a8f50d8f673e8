using System.Globalization;

namespace Quorvane.Platform.Metagame;

/// <summary>Decides what a failed request means for the queue behind it.</summary>
public interface IMetagameQueueServerErrorHandler
{
    void HandleQueuedRequestFailed(IMetagameQueueRequest request, IMetagameError error);
}

/// <summary>Aborts on a failure that the request wants handled, and first drops the whole queue if it is critical.</summary>
public sealed class MetagameQueueServerErrorHandler(
    IMetagameClientQueueWriteAccess queue,
    IPlatformLogger logger,
    Action<IMetagameQueueRequest, IMetagameError> abortCallback,
    IPlatformThreading threading) : IMetagameQueueServerErrorHandler
{
    /// <summary>Only a code that ends in three digits below 400, with no message, is harmless.</summary>
    public static bool IsCriticalError(IMetagameError error) =>
        error.Code.Length < 3
        || !int.TryParse(error.Code[^3..], NumberStyles.None, CultureInfo.InvariantCulture, out var status)
        || status >= 400
        || !string.IsNullOrEmpty(error.Message);

    public void HandleQueuedRequestFailed(IMetagameQueueRequest request, IMetagameError error)
    {
        if (!request.ShouldHandleError)
        {
            queue.FinishQueuedRequest(request);
            return;
        }

        if (IsCriticalError(error))
        {
            logger.LogWarning(
                $"{MetagameRequestHandler.LogPrefix}Invalid queued request {request} in context. Invoking abort callback.");
            queue.ResetQueue();
        }

        threading.Dispatch(() => abortCallback(request, error), new DispatchOptions(ThreadType.Main)).Forget();
    }
}

/// <summary>Hands a failed queued request to the game's own handler.</summary>
internal sealed class MetagameConnectionQueueServerErrorHandlerWrapper(IMetagameConnectionQueueServerErrorHandler handler)
    : IMetagameQueueServerErrorHandler
{
    public void HandleQueuedRequestFailed(IMetagameQueueRequest request, IMetagameError error) =>
        handler.HandleQueuedRequestFailure(
            new QueuedRequestMetadata(request.Identifier, request.Route, request.Options), new MetagameServerError(error));
}
