/*
 * Holds the policy around a single game-server connection: when to connect, when to retry and when
 * to stay away. ConnectionSession does the connecting and authenticating and keeps the status,
 * while RouteSender runs the requests. Initialize attaches the session to the platform's
 * connection, starts the first attempt and then a watcher loop, which makes later attempts with a
 * growing delay while the session is wanted and down. Each successful authentication resets that
 * delay and subscribes the push routes again. Reconnect only drops the connection and leaves the
 * rest to the watcher, whereas Disable stops the watcher as well.
 */
using Core.Services;
using Core.Services.Inbox.Protos;
using Core.Services.Teams;
using Google.Protobuf;
using Kelbrine.Data;
using Kelbrine.Foundation;
using Kelbrine.Protocol;
using Kelbrine.Services;
using Quorvane.Platform.Metagame;

namespace Kelbrine.Server;

/// <summary>The game's one connection to the game server: keeps it alive, sends requests on it and routes its pushes.</summary>
public sealed class ConnectionManager : Manager, ILogUploader, IGameServerConnection
{
    internal static readonly IKelbrineLogger Logger = KelbrineLogger.GetLogger<ConnectionManager>();

    private const float ReconnectAfterPauseSeconds = 4.7f;
    private const float WaitIfConnectingSeconds = 4;
    private const float OfflineCheckSeconds = 0.25f;
    private const int MaxBackoffRetries = 6;

    private readonly PlatformManager _platformManager;
    private readonly ConnectionSession _session;
    private readonly RouteSender _sender = new(Logger);
    private CancellationTokenSource? _watcher;
    /// <summary>
    /// Attempts that the watcher has started since the last successful authentication. The count
    /// sets the delay before the next one.
    /// </summary>
    private int _connectionRetries;
    /// <summary>
    /// The latest maintenance setting. EnterMaintenance reads it again after waiting, because it
    /// can change in the meantime.
    /// </summary>
    private bool _isInMaintenance;

    public ConnectionManager(PlatformManager platformManager, AuthenticationConfigurator authenticationConfigurator)
    {
        _platformManager = platformManager;
        _session = new ConnectionSession(platformManager, authenticationConfigurator);
        // A refused account stops the watcher too, so no further attempts follow.
        _session.Refused += Disable;
        _session.Authenticated += () =>
        {
            // Only a finished authentication clears the count. A server that accepts the
            // connection but fails to authenticate it still meets growing delays.
            _connectionRetries = 0;
            AddRouteListeners();
        };
    }

    public override bool IsCore => true;

    public ConnectionStatus CurrentConnectionStatus => _session.Status;

    public PushHandlerCollection<TeamMessage> TeamMessageHandlerCollection { get; } = new();

    public PushHandlerCollection<NullMessage> FriendReferralUpdateHandlerCollection { get; } = new();

    public PushHandlerCollection<NullMessage> FriendsChangedHandlerCollection { get; } = new();

    bool ILogUploader.IsConnected => IsConnected();

    public static bool IsNetworkReachable() => Reachability.Sample();

    public static string AsString(Route route) => route.AsString();

    /// <summary>
    /// Doubles the delay with each retry up to a cap. With one second and a cap of 6, retry 0 gives
    /// 1 second, retry 3 gives 8, and retry 6 or later gives 64.
    /// </summary>
    public static float CalculateRetryTime(int currentRetry, float seconds, int maxBackoffRetries) =>
        (1 << Math.Min(currentRetry, maxBackoffRetries)) * seconds;

    /// <summary>
    /// The status alone can lag behind a lost network until the watcher's next round, so the
    /// network is sampled as well.
    /// </summary>
    public bool IsConnected() => CurrentConnectionStatus == ConnectionStatus.Connected && IsNetworkReachable();

    /// <summary>Also true between attempts, while the watcher waits to make the next one.</summary>
    public bool IsConnecting() =>
        _session.IsWanted && CurrentConnectionStatus != ConnectionStatus.Connected && IsNetworkReachable();

    /// <summary>Gives a connection that is being made a few seconds. Afterwards it may or may not be there.</summary>
    public async Task WaitIfConnecting(CancellationToken cancellation = default)
    {
        if (IsConnecting())
        {
            var due = Time.Now + WaitIfConnectingSeconds;
            await Wait.While(() => IsConnecting() && Time.Now < due, cancellation);
        }
    }

    /// <summary>Sends a request once its route is free, and gives the server five seconds to answer.</summary>
    /// <exception cref="MetagameServerError">The server refused, or the connection was lost.</exception>
    /// <exception cref="OperationCanceledException">There was no answer in time, or the caller gave up.</exception>
    public async Task<T> Send<T>(Route route, IMessage request, CancellationToken cancellationToken = default)
        where T : IMessage
    {
        if (CurrentConnectionStatus != ConnectionStatus.Connected)
        {
            throw new InvalidOperationException("NotConnected");
        }

        // Disposal of the manager and the caller's token both end the request. RouteSender puts
        // its time limit on this same source.
        using var abandon = CancellationTokenSource.CreateLinkedTokenSource(DisposeToken, cancellationToken);
        // Connection is set here, because the status becomes Connected only through an event that
        // Attach subscribes to. The await keeps the linked source alive until the request has
        // ended.
        return await _sender.Send<T>(_session.Connection!, route, request, abandon);
    }

    /// <summary>
    /// Failures of the request, a timeout included, come back as false and not as an exception.
    /// </summary>
    public async Task<bool> IsPingable()
    {
        if (!IsConnected())
        {
            Logger.Warn("Not connected");
            return false;
        }

        try
        {
            var request = new PingRequest { TimeRequested = (long)(Host.Clock.UtcNow - DateTime.UnixEpoch).TotalSeconds };
            return (await Send<PingResponse>(Route.Ping, request)).TimeResponded > 0;
        }
        catch (Exception error)
        {
            Logger.Warn(error.Message);
            return false;
        }
    }

    async Task<bool> ILogUploader.UploadLogAsync(byte[] archive, CancellationToken cancellation)
    {
        var request = new SaveDataRequest { Data = ByteString.CopyFrom(archive) };
        return (await Send<SaveDataResponse>(Route.SaveGeneric, request, cancellation)).Success;
    }

    /// <summary>Makes the handler the route's only subscriber.</summary>
    public void AddRouteListener<T>(string route, Action<T> handler)
        where T : IMessage
    {
        if (CurrentConnectionStatus != ConnectionStatus.Connected)
        {
            Logger.Warn("Probably disconnected while switching to main thread.");
            return;
        }

        // The same connection object is used after a reconnect, and the routes are added again
        // after each authentication. Without clearing, one push would reach the handler several
        // times.
        _session.Connection!.ClearRouteSubscriptions(route);
        _session.Connection.Subscribe<T>(route, message => HandleMessageInMainThread(message, handler).Forget());
    }

    /// <summary>Drops the connection. The watcher makes a new one.</summary>
    public void Reconnect() => _session.DisconnectUnderlyingConnection(isForced: true);

    /// <summary>Switches the connection off until maintenance mode is next switched off.</summary>
    public void Disable()
    {
        // Cleared before the drop, so that whoever hears of the disconnection already finds
        // IsConnecting false.
        _session.IsWanted = false;
        StopWatcher();
        _session.DisconnectUnderlyingConnection(isForced: true);
    }

    /// <summary>
    /// Switching on takes effect later, through EnterMaintenance. Switching off while that is still
    /// waiting only needs the flag, which makes it give up; the connection is started again only if
    /// it is down.
    /// </summary>
    public void SetupMaintenanceMode(bool enabled)
    {
        _isInMaintenance = enabled;
        if (enabled)
        {
            EnterMaintenance().Forget();
        }
        else if (IsReady() && CurrentConnectionStatus == ConnectionStatus.Disconnected)
        {
            _session.IsWanted = true;
            StartWatcher();
        }
    }

    public override void Dispose()
    {
        Logger.Debug("Disposing");
        StopWatcher();
        _session.Dispose();
        TeamMessageHandlerCollection.Dispose();
        FriendReferralUpdateHandlerCollection.Dispose();
        FriendsChangedHandlerCollection.Dispose();
        base.Dispose();
    }

    /// <summary>A listener that throws must not undo the change that it was told about.</summary>
    internal static void Announce<TMessage>(TMessage message, string name)
    {
        try
        {
            TaskHelpers.PublishOnMainThread(message);
        }
        catch (Exception error)
        {
            Logger.Error($"Error while publishing {name}: {error.Message}");
        }
    }

    protected override IReadOnlyList<IManager> GetDependencies() => [_platformManager];

    protected override Task Initialize(CancellationToken cancellation)
    {
        _session.Attach(PlatformManager.PlatformSDK.MetagameConnection!);

        // Dependants start inside SetReady, and must find that a connection is on its way.
        _session.IsWanted = true;
        SetReady();
        // Not awaited, so a ready manager is not necessarily a connected one. Connect sets the
        // status to Connecting before its first wait, which keeps the watcher from starting a
        // second attempt beside it.
        _session.Connect(cancellation).Forget();
        StartWatcher();
        return Task.CompletedTask;
    }

    protected override void OnApplicationPause(ApplicationPause message)
    {
        Logger.Debug($"Pause event: {message.IsPaused}");
        // A pause of 3 seconds keeps the connection, and one of 5 seconds drops it for the watcher
        // to renew. A connection that is switched off or was kicked is left alone.
        if (!message.IsPaused && IsReady() && message.TimePassedInSeconds >= ReconnectAfterPauseSeconds && _session.IsWanted)
        {
            Logger.Debug("Reconnecting due to app resume");
            Reconnect();
        }
    }

    private static async Task HandleMessageInMainThread<T>(T? message, Action<T> handler)
    {
        // An empty message is dropped. Others are handed over only after the switch, so handlers
        // run on the main thread.
        if (message is not null)
        {
            await MainThread.Switch();
            handler(message);
        }
    }

    private void AddRouteListeners()
    {
        AddRouteListener<TeamMessage>(Routes.TeamMessagePush, TeamMessageHandlerCollection.Handle);
        AddRouteListener<NullMessage>(Routes.FriendReferralUpdatePush, FriendReferralUpdateHandlerCollection.Handle);
        AddRouteListener<NullMessage>(Routes.FriendsChangedPush, FriendsChangedHandlerCollection.Handle);
    }

    private async Task EnterMaintenance()
    {
        await MainThread.Switch();
        if (!IsReady())
        {
            Logger.Warn("Not ready yet.");
            return;
        }

        // Lets the current attempts come to an end first. The wait is over when the connection is
        // up, the network is gone, the connection is no longer wanted or maintenance is switched
        // off.
        if (IsConnecting())
        {
            await Wait.While(() => _isInMaintenance && IsConnecting(), DisposeToken);
        }

        if (_isInMaintenance)
        {
            Disable();
        }
    }

    private void StartWatcher()
    {
        // Keeps a single loop running. SetupMaintenanceMode can get here while the first watcher
        // is still active, and two loops would both count retries and connect.
        StopWatcher();
        _watcher = new CancellationTokenSource();
        MonitorConnection(_watcher.Token).Forget();
    }

    private void StopWatcher() => _watcher?.Cancel();

    private async Task MonitorConnection(CancellationToken token)
    {
        var pause = new RepeatingWait();
        while (!token.IsCancellationRequested)
        {
            // While connected the count is 0, so the state is checked once a second. Without a
            // network the check is quicker and ignores the count, so a long backoff does not delay
            // noticing its return.
            var delay = IsNetworkReachable() ? CalculateRetryTime(_connectionRetries, 1, MaxBackoffRetries) : OfflineCheckSeconds;
            await pause.Seconds(delay, token);

            // A kicked game stays away: coming back would kick the device that the player has moved to.
            var isDown = CurrentConnectionStatus == ConnectionStatus.Disconnected;
            if (IsNetworkReachable() && isDown && _session.IsWanted)
            {
                // Counted before the outcome is known. If attempts keep failing, the waits grow
                // from 1 to 2, 4 and 8 seconds, up to 64.
                _connectionRetries++;
                // Stopping the watcher does not cancel an attempt that it has started. Disable
                // ends such an attempt by disconnecting, which makes it out of date.
                _session.Connect(DisposeToken).Forget();
            }
            else if (!IsNetworkReachable() && !isDown)
            {
                // Losing the network is not a failed attempt, so the retry count stays as it is.
                _session.DisconnectUnderlyingConnection(isForced: false);
            }
        }
    }
}
