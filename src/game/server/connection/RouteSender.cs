/*
 * Queues requests per route by polling a busy flag each frame, then passes them to the platform's
 * connection and turns a failed result into an exception.
 */
using Google.Protobuf;
using Kelbrine.Foundation;
using Kelbrine.Protocol;
using Quorvane.Platform.Metagame;

namespace Kelbrine.Server;

/// <summary>Runs requests one at a time on each route, and gives each a time limit.</summary>
internal sealed class RouteSender(IKelbrineLogger logger)
{
    public const float TimeoutSeconds = 5;

    /// <summary>
    /// Indexed by the numeric value of the route, so those values must stay below the number of
    /// routes.
    /// </summary>
    private readonly bool[] _inRequests = new bool[Enum.GetValues<Route>().Length];

    public async Task<T> Send<T>(IMetagameConnection connection, Route route, IMessage request, CancellationTokenSource abandon)
    {
        var text = route.AsString();
        var hasRoute = false;
        try
        {
            abandon.Token.ThrowIfCancellationRequested();
            while (_inRequests[(int)route])
            {
                await Wait.NextFrame(abandon.Token);
            }

            // No await lies between seeing the route free and taking it. The time limit starts
            // only now, so queueing does not use it up.
            hasRoute = _inRequests[(int)route] = true;
            using var timeout = abandon.CancelAfterSeconds(TimeoutSeconds);
            var result = await connection.Request<T>(text, request).WaitAsync(abandon.Token);
            return result.IsSuccessful ? result.Value : throw result.Exception;
        }
        catch (OperationCanceledException)
        {
            logger.Warn($"Route '{route}' cancelled.");
            throw;
        }
        catch (Exception error)
        {
            logger.Warn($"Route '{route}' failed :{error.Message}");
            throw;
        }
        finally
        {
            // A caller cancelled while queueing never had the route, and must not free it for
            // others.
            if (hasRoute)
            {
                _inRequests[(int)route] = false;
            }
        }
    }
}
