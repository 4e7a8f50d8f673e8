/*
 * Polls the clock service until an answer parses as an epoch time, then hands that time first to
 * the event's subscribers and then to the awaiting caller. DateTimeProvider drops the task and
 * listens to the event alone, which is why it subscribes before it starts the sync.
 */
using Quorvane.Platform.Basics;

namespace Kelbrine.Foundation;

/// <summary>The server's clock.</summary>
public interface IServerTimeProvider
{
    event Action<DateTime>? OnServerTimeFetched;

    /// <summary>Keeps trying until it has the time.</summary>
    Task<DateTime> SyncServerTime(CancellationToken cancellation);
}

/// <summary>Asks the clock service for the time.</summary>
public sealed class ServerTimeProvider : IServerTimeProvider
{
    private const float RequestRetryDelay = 5;

    private static readonly IKelbrineLogger Logger = KelbrineLogger.GetLogger("ServerTimeProvider");

    public event Action<DateTime>? OnServerTimeFetched;

    public static string? ServerUrl => ClockService.Address;

    public async Task<DateTime> SyncServerTime(CancellationToken cancellation)
    {
        while (true)
        {
            // Being offline or getting a null body logs nothing; both go on to the same delay as a
            // body that cannot be parsed.
            if (!Host.IsOffline && (await ClockService.FetchAsync(cancellation)).Body is { } body)
            {
                if (EpochExtensions.TryParseEpoch(body, out var time))
                {
                    OnServerTimeFetched?.Invoke(time);
                    return time;
                }

                Logger.Warn($"Core: Error while getting remote clock: Failed to parse text to date {body}");
            }

            await Wait.Seconds(RequestRetryDelay, cancellation);
        }
    }
}
