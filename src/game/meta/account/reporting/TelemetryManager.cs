/*
 * Turns connection events, game messages and direct calls into increments of platform metric
 * counters. Initialize checks the telemetry flag, subscribes to its sources and then creates one
 * counter for each row of Table. Each handler maps what happened to a Health sign and passes it to
 * Count, which looks the counter up in _counters. Until that dictionary is filled, as when the
 * flag is off, counts are dropped silently, so callers need not check whether telemetry runs.
 * Dispose takes the handlers off the connection again.
 */
using Autofac;
using Kelbrine.Config;
using Kelbrine.Foundation;
using Kelbrine.Gameplay;
using Kelbrine.Services;
using Quorvane.Platform;
using Quorvane.Platform.Metagame;

namespace Kelbrine.Meta.Account;

/// <summary>Counts a few signs of the client's health. Sampling and sending are the platform's business.</summary>
public sealed class TelemetryManager(PlatformManager platformManager, IFeatureFlagsManager featureFlags)
    : Manager, IRemoteAssetTelemetry
{
    // The collector knows the counters by these names, misspellings and all.
    private static readonly (Health Sign, string Name, string Description)[] Table =
    [
        (Health.Connected, "connection.connected", "Number of times client connected to Metagame"),
        (Health.Reconnected, "connection.reconnected", "Number of times client recconnected to Metagame"),
        (Health.Kicked, "connection.kicked", "Number of times client was kicked from to Metagame"),
        (Health.Disconnected, "connection.disconected", "Number of times client disconnected from Metagame"),
        (Health.FailedToConnect, "connection.failedToConnect", "Number of times client failed to connect to Metagame"),
        (Health.LevelStart, "level.start", "Number of times player started a level"),
        (Health.LevelWon, "level.won", "Number of times player won a level"),
        (Health.LevelLost, "level.failed", "Number of times player lost a level"),
        (Health.OutOfMoves, "level.out_of_moves", "Number of times player got out of moves"),
        (Health.FetchedOne, "configuration_manager.succeeded_fetch_one",
            "Number of times succeeded to retrieve a single config in Configuration Manager config"),
        (Health.FetchedMany, "configuration_manager.succeeded_fetch_many",
            "Number of times succeeded to retrieve many configs in Configuration Manager config"),
        (Health.FailedToFetchOne, "configuration_manager.failed_fetch_one",
            "Number of times failed to retrieve a single config in Configuration Manager config"),
        (Health.FailedToFetchMany, "configuration_manager.failed_fetch_many",
            "Number of times failed to retrieve many configs in Configuration Manager config"),
        (Health.ExceptionPopup, "error.exception_popup_shown", "Number of times the exception popup was shown"),
        (Health.RemoteAssetError, "error.remote_asset_error", "Number of times RemoteProviderException was captured"),
    ];

    /// <summary>
    /// Starts empty rather than null, so that Count can be called before Initialize or with
    /// telemetry disabled and simply finds nothing.
    /// </summary>
    private Dictionary<Health, ICounter> _counters = [];
    /// <summary>
    /// Kept so that Dispose detaches from the same object that Initialize attached to. It stays
    /// null if the flag is off or the platform offers no connection.
    /// </summary>
    private IMetagameConnection? _connection;

    /// <summary>
    /// Each sign needs a row in Table. One without a row would compile and run, but Count would
    /// find no counter for it and drop it.
    /// </summary>
    private enum Health
    {
        Connected,
        Reconnected,
        Kicked,
        Disconnected,
        FailedToConnect,
        LevelStart,
        LevelWon,
        LevelLost,
        OutOfMoves,
        FetchedOne,
        FetchedMany,
        FailedToFetchOne,
        FailedToFetchMany,
        ExceptionPopup,
        RemoteAssetError,
    }

    public override bool IsCore => false;

    /// <summary>
    /// Puts the common prefix before a short name: "level.won" becomes
    /// "kelbrine_zezur_metagame.client.level.won".
    /// </summary>
    public static string FullMetricName(string shortName) => $"kelbrine_zezur_metagame.client.{shortName}";

    public void AddRemoteAssetError() => Count(Health.RemoteAssetError);

    public void AddExceptionPopupShown() => Count(Health.ExceptionPopup);

    public override void Dispose()
    {
        // The handlers are named methods, not lambdas, so that -= finds the ones that were added.
        // Left attached, they would let the connection keep this manager alive and go on counting.
        base.Dispose();
        if (_connection is not null)
        {
            _connection.OnConnected -= OnConnected;
            _connection.OnReconnected -= OnReconnected;
            _connection.OnDisconnected -= OnDisconnected;
            _connection.OnFailedToConnect -= OnFailedToConnect;
            _connection.OnKicked -= OnKicked;
        }
    }

    protected override IReadOnlyList<IManager> GetDependencies() => [platformManager, featureFlags];

    protected override Task Initialize(CancellationToken cancellation)
    {
        // Leaves before anything is subscribed or created, so a disabled manager has no handlers
        // to detach.
        if (!featureFlags.IsFeatureEnabled(FeatureFlag.Telemetry))
        {
            SetState(ManagerState.Disabled);
            return Task.CompletedTask;
        }

        Subscribe<GameStateChanged>(OnGameStateChanged);
        // Losses come from this message and not from GameStateChanged, whose handler counts
        // starts, wins and running out of moves.
        Subscribe<LevelFailed>(_ => Count(Health.LevelLost));
        Subscribe<ConfigurationFetchStatus>(OnConfigurationFetched);
        _connection = PlatformManager.PlatformSDK.MetagameConnection;
        if (_connection is not null)
        {
            _connection.OnConnected += OnConnected;
            _connection.OnReconnected += OnReconnected;
            _connection.OnDisconnected += OnDisconnected;
            _connection.OnFailedToConnect += OnFailedToConnect;
            _connection.OnKicked += OnKicked;
        }

        // Comes after the subscriptions, so an event that arrived before this line would find no
        // counter and go uncounted.
        SetupCounters(PlatformManager.PlatformSDK.Telemetry.Metrics);
        SetReady();
        return Task.CompletedTask;
    }

    /// <summary>
    /// Builds the whole dictionary before assigning it. A sign that stood in two rows of Table
    /// would make ToDictionary throw, and Initialize with it.
    /// </summary>
    private void SetupCounters(IPlatformMetrics metrics) => _counters = Table.ToDictionary(
        row => row.Sign, row => metrics.CreateCounter(FullMetricName(row.Name), row.Description, "count"));

    /// <summary>
    /// A missing sign gives null here, and the null-conditional call then does nothing.
    /// </summary>
    private void Count(Health sign) => _counters.GetValueOrDefault(sign)?.Add(1);

    private void OnConnected() => Count(Health.Connected);

    private void OnReconnected() => Count(Health.Reconnected);

    private void OnKicked() => Count(Health.Kicked);

    private void OnDisconnected(MetagameConnectionError? error) => Count(Health.Disconnected);

    private void OnFailedToConnect(MetagameConnectionError error) => Count(Health.FailedToConnect);

    private void OnGameStateChanged(GameStateChanged change)
    {
        // States without a case are ignored. Running out of moves has its own counter and does not
        // count as a loss here.
        switch (change.State)
        {
            case GameState.Started:
                Count(Health.LevelStart);
                break;
            case GameState.Win:
                Count(Health.LevelWon);
                break;
            case GameState.OutOfMoves:
                Count(Health.OutOfMoves);
                break;
        }
    }

    /// <summary>
    /// The arms are tried in order, so the one that asks for both flags must come before the one
    /// that asks for Success alone. A failed fetch of many configs skips the first two arms and
    /// matches the third; a failed fetch of one falls through to the last.
    /// </summary>
    private void OnConfigurationFetched(ConfigurationFetchStatus status) => Count(status switch
    {
        { Success: true, FetchMany: true } => Health.FetchedMany,
        { Success: true } => Health.FetchedOne,
        { FetchMany: true } => Health.FailedToFetchMany,
        _ => Health.FailedToFetchOne,
    });
}

/// <summary>The health counters. They need the platform and the feature flags.</summary>
public sealed class TelemetryModule : Module
{
    protected override void Load(ContainerBuilder builder) => builder.RegisterManager<TelemetryManager>();
}
