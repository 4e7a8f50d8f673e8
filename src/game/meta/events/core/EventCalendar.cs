using Core.Services.Events;
using Kelbrine.Foundation;
using Kelbrine.Protocol;
using Kelbrine.Server;
using Kelbrine.Services;

namespace Kelbrine.Meta.Events;

/// <summary>
/// The server's calendar of timed events, one for all of them: the last answer, and when it came. One refresh runs at a
/// time, whichever event asks, and an answer younger than four seconds is reused. It outlives a restart, which keeps
/// statics, and goes with the process's game.
/// </summary>
internal static class EventCalendar
{
    /// <summary>The last answer is reused for this long, however many events ask.</summary>
    public const double FreshSeconds = 4.0;

    private static DateTime _fetchedAt = DateTime.MinValue;
    private static bool _refreshing;

    static EventCalendar() => Runtime.Stopped += () => (Response, _fetchedAt, _refreshing) = (null, DateTime.MinValue, false);

    /// <summary>The advertised events of every kind, as last accepted.</summary>
    public static EventInfoResponseV2? Response { get; private set; }

    public static double SecondsSinceFetched(DateTime now) => (now - _fetchedAt).TotalSeconds;

    /// <summary>Takes the calendar that the message cache kept, or an empty one.</summary>
    public static void ReadCache(OnlineManager cache) =>
        Response = cache.ReadStoredMessage(MessageCacheKey.EventInfoResponse) as EventInfoResponseV2 ?? new EventInfoResponseV2();

    /// <summary>
    /// Waits for the refresh that runs, then for the server and the signed-in account, and refreshes the calendar when
    /// its answer is stale, or takes the cached one. The asking event applies the calendar with <paramref name="apply"/>.
    /// </summary>
    public static async Task Refresh(
        OnlineManager asker, ConnectionManager connection, PlatformManager platform, IDateTimeProvider clock, IKelbrineLogger logger,
        Action apply, CancellationToken cancellation)
    {
        if (_refreshing)
        {
            await Wait.While(() => _refreshing, cancellation);
        }

        _refreshing = true;
        try
        {
            await Wait.Until(() => asker.IsConnected() && platform.IsAuthenticated, cancellation);
            await Fetch(asker, connection, clock, logger, apply, cancellation);
        }
        catch (OperationCanceledException)
        {
        }
        finally
        {
            _refreshing = false;
        }
    }

    private static async Task Fetch(
        OnlineManager asker, ConnectionManager connection, IDateTimeProvider clock, IKelbrineLogger logger, Action apply,
        CancellationToken cancellation)
    {
        try
        {
            if (SecondsSinceFetched(clock.UtcNow) >= FreshSeconds)
            {
                logger.Debug("Will fetch events info from server.");
                var response = await connection.Send<EventInfoResponseV2>(Route.GetEventsInfo, new EventInfoRequest(), cancellation);
                if (response.Status != EventInfoStatus.Ok)
                {
                    logger.Warn("Getting events info rejected from server");
                    return;
                }

                _fetchedAt = clock.UtcNow;
                Response = response;
                asker.StoreMessage(MessageCacheKey.EventInfoResponse, response);
                apply();
            }
            else if (asker.ReadStoredMessage(MessageCacheKey.EventInfoResponse) is EventInfoResponseV2 cached)
            {
                Response = cached;
                apply();
            }
        }
        catch (Exception error) when (error is not OperationCanceledException || !cancellation.IsCancellationRequested)
        {
            logger.Warn($"Getting events info failed: {error.Message}: {error.StackTrace}");
        }
    }
}
