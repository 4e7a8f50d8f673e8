using Tarpex;

namespace Quorvane.Platform.Metagame;

/// <inheritdoc cref="IMetagameClient"/>
public sealed class MetagameClient : IMetagameClient
{
    private const int NoTimeout = -1;

    private readonly string _host;
    private readonly int _port;
    private readonly IPlatformLogger _logger;
    private readonly IHistogram _requestDurationHistogram;
    private readonly int _connectionRetries;
    private readonly Dictionary<string, string> _handshakeOpts;
    private ITarpexClient? _client;
    private int _remainingAttempts;
    private Listening _listening;

    public MetagameClient(
        string host,
        int port,
        ITarpexClient client,
        IPlatformDeviceInfo deviceInfo,
        IPlatformIdentification identification,
        IPlatformLogger logger,
        IHistogram requestDurationHistogram,
        int connectionRetries,
        Dictionary<string, string>? handshakeOpts)
    {
        (_host, _port, _client, _logger) = (host, port, client, logger);
        (_requestDurationHistogram, _connectionRetries) = (requestDurationHistogram, connectionRetries);
        client.NetWorkStateChangedEvent += OnNetworkStateChanged;

        var region = deviceInfo.Region;
        _handshakeOpts = handshakeOpts ?? [];
        _handshakeOpts["fiu"] = identification.DeviceId;
        _handshakeOpts["bundleId"] = identification.BundleId;
        _handshakeOpts["deviceType"] = deviceInfo.Model;
        _handshakeOpts["language"] = region.LanguageCode;
        _handshakeOpts["osVersion"] = deviceInfo.System.Version;
        _handshakeOpts["region"] = region.CountryCode;
    }

    /// <summary>Whose outcome the client is waiting to report. One value, so no event is ever heard twice.</summary>
    private enum Listening
    {
        Nothing,
        Connect,
        Reconnect,
    }

    public IMetagameClientStatusHandler StatusHandler { get; set; } = new NullMetagameClientStatusHandler();

    public IPlayerAccount? Account { get; set; }

    public bool IsConnected => _client?.State == TarpexClientState.Connected;

    public bool IsDisconnected => !IsConnected;

    private ITarpexClient Client => _client ?? throw new ObjectDisposedException(nameof(MetagameClient));

    public void Request<T>(string route, object? parameters, Action<T> success, Action<IMetagameError> failure)
    {
        var start = Host.Clock.Elapsed;
        Client.Request<T>(
            route,
            parameters,
            response =>
            {
                Measure("true");
                success(response);
            },
            error =>
            {
                Measure("false");
                failure(CreateMetagameError(error));
            },
            NoTimeout);

        void Measure(string succeeded)
        {
            if ((Host.Clock.Elapsed - start).TotalMilliseconds is > 0 and var elapsed)
            {
                _requestDurationHistogram.Observe(
                    elapsed, new Dictionary<string, string> { ["route"] = route, ["success"] = succeeded });
            }
        }
    }

    public Task<(T? Response, IMetagameError? Error)> Request<T>(string route, object? parameters)
    {
        var answer = new TaskCompletionSource<(T?, IMetagameError?)>();
        Request<T>(
            route, parameters, response => answer.SetResult((response, null)), error => answer.SetResult((default, error)));
        return answer.Task;
    }

    public void Subscribe<T>(string route, Action<T> callback) => Client.OnRoute(route, callback);

    public void Unsubscribe(string route) => Client.OffRoute(route);

    public void Connect()
    {
        _remainingAttempts = _connectionRetries + 1;
        RehydrateHandshakeParameters();
        Attempt(Listening.Connect);
    }

    public void Reconnect()
    {
        _remainingAttempts = _connectionRetries + 1;
        Attempt(Listening.Reconnect);
    }

    public void Disconnect()
    {
        _logger.LogDebug("MetagameClient will disconnect");
        _listening = Listening.Nothing;
        _client?.Disconnect();
    }

    public void ForceDisconnect()
    {
        _logger.LogDebug("MetagameClient will disconnect forcefully.");
        _client?.Disconnect();
    }

    public void ClearCallbacks() => StatusHandler = new NullMetagameClientStatusHandler();

    public void Destroy()
    {
        ClearCallbacks();
        _listening = Listening.Nothing;
        Interlocked.Exchange(ref _client, null)?.Dispose();
    }

    private static MetagameError CreateMetagameError(TarpexError error) =>
        new(error.Code, error.Msg, error.Metadata?.ToDictionary(entry => entry.Key, entry => (object)entry.Value) ?? []);

    private void RehydrateHandshakeParameters()
    {
        if (Account is null)
        {
            _logger.LogWarning("Account was not set on MetagameClient so authentication handshake parameters will not be sent.");
            return;
        }

        _handshakeOpts["tenantID"] = Account.TenantId;
        _handshakeOpts["accountID"] = Account.Id;
        _handshakeOpts["securityToken"] = Account.SecurityToken ?? "";
    }

    private void Attempt(Listening kind)
    {
        _remainingAttempts--;
        _listening = kind;
        if (kind == Listening.Connect)
        {
            _logger.LogDebug($"MetagameClient will connect to host '{_host}' on port '{_port}'.");
        }

        Client.Connect(_host, _port, _handshakeOpts);
    }

    private void OnNetworkStateChanged(TarpexNetWorkState state, NetworkError? error)
    {
        var kind = _listening;
        if (kind == Listening.Nothing)
        {
            return;
        }

        var occasion = kind == Listening.Connect ? "connect" : "reconnect";
        _logger.LogDebug($"MetagameClient (on {occasion}) observed change to network state '{state}'.");

        // In any other state the transport is restoring the connection by itself.
        var isOver = Client.State is TarpexClientState.Inited or TarpexClientState.Disconnecting;
        switch (state)
        {
            case TarpexNetWorkState.Connected when kind == Listening.Connect:
                StatusHandler.OnConnected(this);
                break;
            case TarpexNetWorkState.Connected:
                StatusHandler.OnReconnected(this);
                break;
            case TarpexNetWorkState.FailToConnect when _remainingAttempts > 0:
                Attempt(kind);
                break;
            case TarpexNetWorkState.FailToConnect:
                _listening = Listening.Nothing;
                StatusHandler.OnFailedToConnect(this, error!);
                break;
            case TarpexNetWorkState.Disconnected when isOver:
                _listening = Listening.Nothing;
                StatusHandler.OnDisconnected(this, error);
                break;
            case TarpexNetWorkState.Kicked when isOver:
                _listening = Listening.Nothing;
                StatusHandler.OnKicked(this);
                break;
        }
    }
}
