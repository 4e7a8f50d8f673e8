/*
 * Each scope is answered from the best source at hand: what the platform service has received,
 * else the copy on disk, else the built-in value. The constructor registers the scopes; Initialize
 * then finds the service and the account's folder, reads the copies and tries one fetch of
 * everything before reporting ready. Fetches stamp a scope as fresh and store its value in the
 * background, but the value itself stays with the service, which Get asks anew each time. Failed
 * fetches are logged and published, and callers go on with what is there.
 */
using Kelbrine.Foundation;
using Kelbrine.Services;
using Newtonsoft.Json;
using Quorvane.Graphics.Vexil;
using Quorvane.Platform;
using Quorvane.Platform.Configuration;

namespace Kelbrine.Config;

/// <summary>Adds built-in values, copies on disk and lifetimes to the platform's configuration service.</summary>
public sealed class ConfigurationManager : Manager, IConfigurationManager
{
    private static readonly IKelbrineLogger Logger = KelbrineLogger.GetLogger<ConfigurationManager>();
    /// <summary>
    /// The default for a fetch of one scope, and also the upper limit for a fetch of several.
    /// </summary>
    private static readonly TimeSpan DefaultFetchTimeout = TimeSpan.FromSeconds(3);
    private static readonly JsonSerializerSettings WithoutNulls = new() { NullValueHandling = NullValueHandling.Ignore };

    private readonly PlatformManager _platformManager;
    /// <summary>
    /// Keeps the order of registration, which the reading from disk and the fetch of all scopes
    /// follow.
    /// </summary>
    private readonly OrderedDictionary<Scope, LocalConfig> _localConfigs = [];
    /// <summary>
    /// Null until Initialize. Before that, Get answers with the fallback and a fetch counts as
    /// failed.
    /// </summary>
    private IConfiguration? _service;
    private string _directory = "";

    public ConfigurationManager(PlatformManager platformManager, IEnumerable<ConfigDefault> features)
    {
        _platformManager = platformManager;
        IEnumerable<ConfigDefault> own =
        [
            new(Scope.ClientConfig, new ClientConfig(), 0),
            new(Scope.Vexil, new VexilConfig(), 10),
            new(Scope.SystemSafety, SystemSafetyConfig.Default, 20, CacheTTLInSeconds: 30),
            new(Scope.FeatureFlags, FeatureFlagConfigs.Default, 30, CacheTTLInSeconds: 300),
            new(Scope.BattlePass, BattlePassConfig.Default, 60),
            new(Scope.InviteOnboard, InviteOnboardConfig.Default, 70),
            new(Scope.OfferLadder, OfferLadderConfig.Default, 80),
            new(Scope.InviteLadder, InviteLadderConfig.Default, 110),
            new(Scope.LevelExchange, LevelExchangeConfig.Default, 130),
            new(Scope.Chest, ChestConfig.Default, 160),
            new(Scope.DynamicTuning, DynamicTuningConfig.Default, 210),
        ];
        // Built-in and feature scopes are merged by Order, so a feature with 40 comes between
        // FeatureFlags (30) and BattlePass (60). On a tie the built-in one goes first, as the sort
        // is stable. A scope listed twice throws in Register.
        foreach (var config in own.Concat(features).OrderBy(config => config.Order))
        {
            Register(config.Scope, config.Fallback, config.CacheTTLInSeconds);
        }
    }

    public override bool IsCore => true;

    /// <summary>
    /// T has to fit the type of the registered fallback, because the service is asked for that type
    /// and the result is cast. An unregistered scope throws.
    /// </summary>
    public T Get<T>(Scope scope)
        where T : class => (T)(FindReceived(scope) ?? Registered(scope).FallbackData);

    public async Task<T> TryFetch<T>(
        Scope scope, CancellationToken cancellationToken = default, TimeSpan? timeout = null, bool force = false)
        where T : class
    {
        // A fresh scope is answered without the network. This check stands outside the try, so an
        // unregistered scope throws to the caller.
        if (Registered(scope).IsUpToDate(Time.Unscaled) && !force)
        {
            return Get<T>(scope);
        }

        // Either the caller or the disposal of this manager ends the wait. Both surface as a
        // cancellation, which the catch below lets through.
        using var linked = CancellationTokenSource.CreateLinkedTokenSource(DisposeToken, cancellationToken);
        try
        {
            return await FetchAsync<T>(scope, timeout ?? DefaultFetchTimeout, linked.Token);
        }
        catch (Exception error) when (error is not OperationCanceledException)
        {
            Broker.Publish(new ConfigurationFetchStatus(Success: false, FetchMany: false));
            Logger.Warn($"Failed to fetch configs from scope {scope} with error {error}, going to fallback to cache");
            return Get<T>(scope);
        }
    }

    public async Task TryFetchMany(
        IReadOnlyCollection<Scope> scopes,
        CancellationToken cancellationToken = default,
        TimeSpan? timeout = null,
        bool force = false)
    {
        using var linked = CancellationTokenSource.CreateLinkedTokenSource(DisposeToken, cancellationToken);
        try
        {
            // A time-out can only shorten the wait: 1 s stays 1 s, 10 s becomes 3 s, and null
            // compares as false and gives 3 s too.
            await FetchManyAsync(
                scopes, timeout < DefaultFetchTimeout ? timeout.Value : DefaultFetchTimeout, force, linked.Token);
        }
        catch (Exception error) when (error is not OperationCanceledException)
        {
            Broker.Publish(new ConfigurationFetchStatus(Success: false, FetchMany: true));
            var names = string.Join(',', scopes);
            Logger.Warn($"Failed to fetch configs for scopes {names} with error {error}, going to fallback to cache");
        }
    }

    /// <summary>
    /// Initialize needs the account id, which names the folder of the copies.
    /// </summary>
    protected override IReadOnlyList<IManager> GetDependencies() => [_platformManager];

    protected override async Task Initialize(CancellationToken cancellation)
    {
        _service = PlatformManager.PlatformSDK.Configuration;
        _directory = Path.Combine(PlatformManager.DataFolder, "Configuration", AccountFolder.NameOf(_platformManager.AccountId));
        try
        {
            if (FileUtils.CreateIfNotExists(_directory))
            {
                Logger.Debug($"Created {_directory}");
            }
        }
        catch (Exception error) when (error.IsIoError())
        {
            // The copies only help a later start that is offline; this one does without them.
            Logger.Error($"Could not create {_directory}: {error.Message}");
        }

        // The copies are read before the fetch, so that a failed fetch leaves the values of an
        // earlier run in place. The fetch swallows its own failures, so being offline does not
        // keep the manager from becoming ready.
        WarmUpLocalCache();
        await AutoUpdate(force: true);
        SetReady();
    }

    protected override void OnApplicationPause(ApplicationPause message)
    {
        // On return to the game only stale scopes are fetched: SystemSafety after 30 s,
        // FeatureFlags after 300 s, those with the default lifetime after 1800 s. Before the
        // manager is ready, Initialize is still doing its own fetch.
        if (!message.IsPaused && IsReady())
        {
            AutoUpdate(force: false).Forget();
        }
    }

    /// <summary>
    /// Both exceptions are caught by the public fetch methods and end as an ordinary failed fetch.
    /// </summary>
    private IConfiguration ReachService() => Reachability.Sample()
        ? _service ?? throw new InvalidOperationException("The platform has no configuration service yet.")
        : throw new InvalidOperationException("Internet unreachable");

    private void Register(Scope scope, object fallbackConfig, float cacheTTLInSeconds)
    {
        if (!_localConfigs.TryAdd(scope, new LocalConfig(fallbackConfig, cacheTTLInSeconds)))
        {
            throw new ArgumentException($"Scope {scope} has already been registered.");
        }
    }

    private LocalConfig Registered(Scope scope) => _localConfigs.TryGetValue(scope, out var local)
        ? local
        : throw new ArgumentException($"Scope {scope} has not been registered with fallbacks yet.");

    private object? FindReceived(Scope scope)
    {
        var fallback = Registered(scope).FallbackData;
        // The pattern needs both a value that is not null and the flag set to true; anything else
        // counts as not received.
        if (_service?.GetByType(fallback.GetType(), fallback, scope.ToKey()) is ({ } value, true))
        {
            return value;
        }

        Logger.Debug($"No config set for scope {scope.ToKey()}, using fallback");
        return null;
    }

    private void WarmUpLocalCache()
    {
        foreach (var (scope, local) in _localConfigs)
        {
            if (Host.Files.Exists(Path.Combine(_directory, scope.ToFile()))
                && FileUtils.TryRead(_directory, scope.ToFile(), local.FallbackData.GetType(), out var copy))
            {
                Logger.Debug($"Read config from file of scope {scope}");
                // The copy was read as the type of the built-in value, so the cast in Get still
                // holds. LastUpdate stays null, so a copy from disk does not pass for fresh.
                local.FallbackData = copy;
            }
            else
            {
                Logger.Debug($"No config set for scope {scope}, using fallback");
            }
        }
    }

    private Task AutoUpdate(bool force) => TryFetchMany(_localConfigs.Keys, force: force);

    private async Task<T> FetchAsync<T>(Scope scope, TimeSpan timeout, CancellationToken cancellation)
        where T : class
    {
        var service = ReachService();
        Logger.Debug($"Fetching scope {scope} with timeout {timeout}");
        var answer = new TaskCompletionSource<Result<T>>();
        service.FetchFromRemote<T>(answer.SetResult, scope.ToKey());
        var result = await answer.Task.WithTimeout(timeout, cancellation);
        // On failure the throw comes before Accept runs, so the scope is not stamped and the next
        // call tries again.
        Accept(scope, result.IsSuccessful ? result.Value : throw result.Exception);
        Broker.Publish(new ConfigurationFetchStatus(Success: true, FetchMany: false));
        return result.Value;
    }

    private async Task FetchManyAsync(
        IReadOnlyCollection<Scope> scopes, TimeSpan timeout, bool force, CancellationToken cancellation)
    {
        var service = ReachService();
        List<Scope> wanted = [.. scopes.Distinct().Where(scope => !Registered(scope).IsUpToDate(Time.Unscaled) || force)];
        // With nothing stale the fetch ends here, and no status is published.
        if (wanted.Count == 0)
        {
            return;
        }

        Logger.Debug($"Fetching scopes {string.Join(',', wanted)} with timeout {timeout}");
        var answer = new TaskCompletionSource<Result>();
        service.FetchManyFromRemote(OnAnswer, wanted.ConvertAll(scope => scope.ToKey()));
        if (await answer.Task.WithTimeout(timeout, cancellation) is { IsSuccessful: false } failure)
        {
            throw failure.Exception;
        }

        Broker.Publish(new ConfigurationFetchStatus(Success: true, FetchMany: true));

        // An answer that comes after the time-out is still taken in and announced.
        void OnAnswer(Result result)
        {
            // The scopes are stamped before the answer is set, so whoever awaits the fetch finds
            // them up to date.
            result.IfSuccess(() => UpdateLocalConfigsUsingRemoteCache(wanted));
            answer.SetResult(result);
        }
    }

    private void UpdateLocalConfigsUsingRemoteCache(List<Scope> scopes)
    {
        HashSet<Scope> changed = [];
        foreach (var scope in scopes)
        {
            // A scope for which the service has no value is not stamped, so it stays stale and is
            // asked for again. Values are not compared with the former ones, so the published set
            // can hold scopes whose content is the same.
            if (FindReceived(scope) is { } config)
            {
                Accept(scope, config);
                changed.Add(scope);
            }
        }

        if (changed.Count > 0)
        {
            TaskHelpers.PublishOnMainThread(new ConfigurationsChanged(changed));
        }
    }

    private void Accept(Scope scope, object config)
    {
        Logger.Debug($"Received config from scope {scope}");
        var local = Registered(scope);
        local.LastUpdate = Time.Unscaled;
        // FallbackData is left alone, as Get prefers what the service holds; the file serves a
        // later run.
        Io.Run(() => PersistConfig(scope, config, local.WriteGate)).Forget();
    }

    private void PersistConfig(Scope scope, object config, Lock gate)
    {
        // The gate belongs to one scope, so two writes of the same file cannot overlap while other
        // scopes are written in parallel.
        lock (gate)
        {
            if (FileUtils.TryWrite(_directory, scope.ToFile(), config, WithoutNulls))
            {
                Logger.Debug($"Stored config of scope {scope}");
            }
        }
    }

    private sealed class LocalConfig(object fallbackData, float cacheTTLInSeconds)
    {
        /// <summary>The built-in value, until the copy of an earlier run has been read.</summary>
        public object FallbackData { get; set; } = fallbackData;

        public double? LastUpdate { get; set; }

        public Lock WriteGate { get; } = new();

        /// <summary>
        /// A null LastUpdate makes the comparison false, so a scope not yet fetched is stale. With
        /// a lifetime of 30, one stamped at 100 is fresh at 129 and stale at 130.
        /// </summary>
        public bool IsUpToDate(double now) => now - LastUpdate < cacheTTLInSeconds;
    }
}
