/*
 * Collects a game's choices through chained With calls and turns them into the one live platform.
 * The constructor checks the required options, the With methods store the rest, and Build does the
 * work in a fixed order: core services, sign-in, optional services, economy, clans, audiences.
 * Analytics is made early because many optional services are created only if it exists. One list
 * of enabled services passes through the Add methods, which append to it, and ends up in an
 * analytics event. A wallet or store is created during Build but started only after a sign-in,
 * whereas purchases without a store start at once.
 */
using Quorvane.Platform.Basics;
using Quorvane.Platform.Clans;
using Quorvane.Platform.Configuration;
using Quorvane.Platform.Configuration.Providers;
using Quorvane.Platform.Friends;
using Quorvane.Platform.Leaderboards;
using Quorvane.Platform.Legacy;
using Quorvane.Platform.Metagame;
using Quorvane.Platform.Native;
using Quorvane.Platform.Reports;
using Quorvane.Platform.Segments;
using Quorvane.Platform.Services;
using Quorvane.Platform.Store;
using Quorvane.Platform.Storefront;
using Quorvane.Platform.Storefront.Entities;
using Quorvane.Platform.Utilities;
using Quorvane.Platform.Wallets;

namespace Quorvane.Platform;

/// <summary>The only way to make the platform. The With methods just record options; nothing exists before Build.</summary>
public sealed class QuorvanePlatformBuilder
{
    private const string Aborting = "Aborting Quorvane Platform's initialization.";
    /// <summary>
    /// Added to the problem only where a null caused it; the message about an invalid environment
    /// goes without it.
    /// </summary>
    private const string Nullability = "The Quorvane Platform API will explicitly state when a field or parameter is nullable.";

    /// <summary>
    /// CoreServices is built from these. Later steps of Build read them too, for the analytics
    /// options, the account manager's options, the storage path and the platform options.
    /// </summary>
    private readonly CoreOptions _options;
    private readonly NativeServices _native;
    /// <summary>
    /// Fixed at construction from the platform options. Either this or
    /// DisableAutomaticAuthentication in the account manager's options is enough to keep Build from
    /// signing in.
    /// </summary>
    private readonly bool _shouldSkipAuthentication;
    /// <summary>
    /// Stays null until a handler is added, hence the null-conditional call where a result is
    /// reported.
    /// </summary>
    private Action<IQuorvanePlatform, IPlatformAuthenticationResult>? _authenticationResultHandler;
    /// <summary>
    /// Null in this field and in the other option fields means that the service was not asked for.
    /// The Add methods test for that, so a With call that passes null has the same effect as no
    /// call.
    /// </summary>
    private NotificationCenterOptions? _notificationCenterOptions;
    private ConfigurationOptions? _configurationOptions;
    private MetagameConnectionOptions? _metagameConnectionOptions;
    private PurchasesOptions? _purchasesOptions;
    private StoreOptions? _storeOptions;
    private WalletOptions? _walletOptions;
    private ClansOptions? _clansOptions;
    private FriendsOptions? _friendsOptions;
    private bool _shouldUseLeaderboards;
    private bool _shouldUseSingular;
    private bool _shouldUseDeeplink;
    private bool _shouldUseUserReport;
    private RemoteConfigOptions? _remoteConfigOptions;
    private AdjustOptions? _adjustOptions;
    private ABTestOptions? _abTestOptions;
    private AudienceOptions? _audienceOptions;
    private LiveOpsOptions? _liveOpsOptions;

    public QuorvanePlatformBuilder(QuorvanePlatformOptions platformOptions, NativeServices native)
    {
        // The arms are tried from the top, so the last one may read Environment: a null object and
        // a null ProjectId are ruled out by then. Enum.IsDefined turns down a number cast to the
        // enum that matches none of its members. The result is null when nothing is wrong.
        var problem = platformOptions switch
        {
            null => $"Quorvane Platform cannot be built if 'QuorvanePlatformOptions' is null. {Nullability}",
            { ProjectId: null } =>
                $"Quorvane Platform cannot be built if one or more of 'QuorvanePlatformOptions' fields are null. {Nullability}",
            _ => Enum.IsDefined(platformOptions.Environment) ? null : "Invalid 'PlatformEnvironment'.",
        };
        // With a problem, the throw comes before CoreOptions is made, so a builder that exists has
        // a project id and a defined environment.
        _options = problem is null ? new CoreOptions(platformOptions!) : throw new Exception($"{problem} {Aborting}");
        (_native, _shouldSkipAuthentication) = (native, platformOptions!.ShouldSkipAuthentication);
    }

    /// <summary>
    /// Becomes true as soon as Build constructs the QuorvanePlatform, whose constructor registers
    /// itself, and not when Build returns. Disposing that platform or calling ResetState makes it
    /// false again.
    /// </summary>
    public static bool IsAlreadyBuilt => QuorvanePlatform.Instance is not null;

    /// <summary>
    /// Null is stored as it is. StartAuthentication then finds no DisableAutomaticAuthentication
    /// flag, so the automatic sign-in stays on.
    /// </summary>
    public QuorvanePlatformBuilder WithAccountManagerOptions(PlatformAccountManagerOptions? options = null) =>
        Set(() => _options.AccountManager = options);

    public QuorvanePlatformBuilder WithLoggerOptions(PlatformLoggerOptions options) => Set(() => _options.Logger = options);

    /// <summary>
    /// Unlike the account manager's options, null is replaced here, by the default networking
    /// options.
    /// </summary>
    public QuorvanePlatformBuilder WithNetworkingOptions(PlatformNetworkingOptions? options = null) =>
        Set(() => _options.Networking = options ?? PlatformNetworkingOptions.Default);

    public QuorvanePlatformBuilder WithPlayer(string accountId) => Set(() => _options.PlayerAccountId = accountId);

    /// <summary>The form of older games. Only the public id still means anything.</summary>
    public QuorvanePlatformBuilder WithPlayer(string privateID, string publicID, string name) => WithPlayer(publicID);

    public QuorvanePlatformBuilder WithDeepLink() => Set(() => _shouldUseDeeplink = true);

    /// <summary>Install attribution with this app token; it needs analytics.</summary>
    public QuorvanePlatformBuilder WithAdjust(string token, AdjustOptions? options = null) =>
        Set(() =>
        {
            // The token is written into the options object itself. If the game passed one, that
            // object changes, and a token it already held is overwritten.
            _adjustOptions = options ?? new AdjustOptions();
            _adjustOptions.Token = token;
        });

    /// <summary>The older remote configuration; it needs analytics.</summary>
    public QuorvanePlatformBuilder WithRemoteConfig(RemoteConfigOptions options) => Set(() => _remoteConfigOptions = options);

    /// <summary>Experiments over the older remote configuration.</summary>
    public QuorvanePlatformBuilder WithABTest(ABTestOptions options) => Set(() => _abTestOptions = options);

    public QuorvanePlatformBuilder WithUserReport() => Set(() => _shouldUseUserReport = true);

    /// <summary>Audience segments need both: where to ask, and the game's id and token there.</summary>
    public QuorvanePlatformBuilder WithAudiences(AudienceOptions options, LiveOpsOptions liveOps) =>
        Set(() => (_audienceOptions, _liveOpsOptions) = (options, liveOps));

    public QuorvanePlatformBuilder WithSingular() => Set(() => _shouldUseSingular = true);

    /// <summary>
    /// The with expression makes a copy, so the game's own options object keeps its values. The
    /// appId argument wins over a PellionAppId already set in those options.
    /// </summary>
    public QuorvanePlatformBuilder WithAnalytics(string appId, AnalyticsOptions? options = null) =>
        Set(() => _options.Analytics = (options ?? new AnalyticsOptions()) with { PellionAppId = appId });

    public QuorvanePlatformBuilder WithNotificationCenter(NotificationCenterOptions options) =>
        Set(() => _notificationCenterOptions = options);

    public QuorvanePlatformBuilder WithTelemetry(TelemetryOptions options) => Set(() => _options.Telemetry = options);

    public QuorvanePlatformBuilder WithTrackingTransparencyOptions(TrackingTransparencyOptions options) =>
        Set(() => _options.Tracking = options);

    public QuorvanePlatformBuilder WithConfiguration(ConfigurationOptions options) => Set(() => _configurationOptions = options);

    public QuorvanePlatformBuilder WithPurchases(PurchasesOptions options) => Set(() => _purchasesOptions = options);

    /// <summary>A store of server-side content, with purchases for currencies or real money. It starts once signed in.</summary>
    public QuorvanePlatformBuilder WithStore(StoreOptions options) => Set(() => _storeOptions = options);

    /// <summary>Currencies kept by the server. With a store, the wallet pays its prices unless the game gave its own.</summary>
    public QuorvanePlatformBuilder WithWallet(WalletOptions options) => Set(() => _walletOptions = options);

    /// <summary>The clans service. It syncs the player once signed in, and tells the options' callback how that went.</summary>
    public QuorvanePlatformBuilder WithClans(ClansOptions options) => Set(() => _clansOptions = options);

    /// <summary>The friends service. It needs deep links, through which invite tokens arrive.</summary>
    public QuorvanePlatformBuilder WithFriends(FriendsOptions options) => Set(() => _friendsOptions = options);

    /// <summary>The leaderboard service, with its cache of answers on disk.</summary>
    public QuorvanePlatformBuilder WithLeaderboards() => Set(() => _shouldUseLeaderboards = true);

    /// <summary>
    /// Besides the core services' options, this decides where the leaderboards' cache file lies, as
    /// its path is combined from this one during Build.
    /// </summary>
    public QuorvanePlatformBuilder WithCustomStoragePath(string path) => Set(() => _options.StoragePath = path);

    /// <summary>Handlers add up, and hear every sign-in and every failure of one, the first never inside Build.</summary>
    public QuorvanePlatformBuilder WithAuthenticationResultHandler(
        Action<IQuorvanePlatform, IPlatformAuthenticationResult> handler) => Set(() => _authenticationResultHandler += handler);

    /// <summary>
    /// Host, port and stack are written into the given options and replace what those held,
    /// including a "stack" entry among the handshake parameters. Other handshake parameters are
    /// left alone.
    /// </summary>
    public QuorvanePlatformBuilder WithMetagameConnection(
        string host, int port, string stack, MetagameConnectionOptions? options = null) => Set(() =>
    {
        options ??= new MetagameConnectionOptions();
        (options.Host, options.Port, options.HandshakeParameters["stack"]) = (host, port, stack);
        _metagameConnectionOptions = options;
    });

    /// <summary>Makes the services and starts the sign-in. It throws while another platform exists.</summary>
    public IQuorvanePlatform Build()
    {
        // This must come before anything is created, since constructing a second QuorvanePlatform
        // would replace the registered instance.
        if (IsAlreadyBuilt)
        {
            throw new Exception($"The Quorvane Platform SDK can only be initialized once. {Aborting}");
        }

        // Taken before the core services are made so that their cost counts too. The histogram can
        // only be created afterwards, because it comes from their telemetry.
        var started = Host.Clock.Elapsed;
        var core = new CoreServices(_options, _native);
        var platform = new QuorvanePlatform(core);
        // The sign-in starts before the optional services exist. Whatever depends on its result
        // must therefore cope with a sign-in that is already complete, as InitializeEconomy does
        // by checking the status.
        StartAuthentication(platform, core.Account);

        core.Logger.LogInfo($"[Platform] Building Platform instance for project {core.Identification.GameTokenId} " +
            $"on {platform.Environment.ToLowercaseString()} environment");
        var buildTime = core.Telemetry.Metrics.CreateHistogram(
            "quorvane.platform.sdk.build_time", "the build time of the Platform SDK in milliseconds", "ms");
        // The list starts with the core services, and each Add method below appends to this same
        // list. It has to be complete before ReportServices joins it into the event.
        var enabled = CanonicalServiceName.GetCoreServices();
        // This goes first because it sets Analytics, which the economy and clans steps test before
        // they create anything.
        AddOptionalServices(platform, core, enabled);
        AddEconomy(platform, core, enabled);
        // Needs the wallet, store and purchases that AddEconomy has just set; before that step it
        // would find none and return.
        InitializeEconomy(platform, core);
        AddClans(platform, core, enabled);
        AddAudiences(platform, core, enabled);
        // Elapsed time in milliseconds: a start at 2.0 s and an end at 2.25 s are observed as 250.
        // The event sent by ReportServices is not part of it.
        buildTime.Observe((Host.Clock.Elapsed - started).TotalMilliseconds);
        core.Logger.LogInfo("[Platform] Finished building Platform instance");

        ReportServices(platform, enabled);
        return platform;
    }

    /// <summary>
    /// Sends one event with the names joined by semicolons, so three services give a string with
    /// two separators. Without analytics there is nothing to send through, and a warning is logged
    /// instead.
    /// </summary>
    private static void ReportServices(QuorvanePlatform platform, List<PlatformService> enabled)
    {
        if (platform.Analytics is null)
        {
            platform.Logger.LogWarning("Analytics is null. Cannot send analytics event tracking enabled services");
            return;
        }

        platform.Analytics.SendEvent("PlatformSDKInitialized", new Dictionary<string, string?>
        {
            ["enabled_services"] = string.Join(';', enabled.ConvertToStringList()),
            ["sdk_version"] = platform.Identification.PlatformVersion,
        });
    }

    private void StartAuthentication(QuorvanePlatform platform, PlatformAccountManager account)
    {
        // On this path nothing is subscribed either, so the game's result handlers are not called,
        // even if the game signs in by itself later. The economy subscribes separately and still
        // starts after such a sign-in.
        if (_shouldSkipAuthentication || _options.AccountManager is { DisableAutomaticAuthentication: true })
        {
            return;
        }

        // Both subscriptions come before the call that starts the sign-in, so that no result can
        // slip past them. The player is read when the event fires, not now, so the handler gets
        // the identity of that moment.
        account.OnAuthenticated += () => Report(new(platform.Identification.Player));
        account.OnFailedToAuthenticate += error => Report(new(Error: error));
        account.CreateOrAuthenticate();

        // Reads the handler field at each call, so the current set of handlers is used rather than
        // the one present at subscription.
        void Report(PlatformAuthenticationResult result) => _authenticationResultHandler?.Invoke(platform, result);
    }

    /// <summary>
    /// The order matters: analytics precedes notifications, Adjust, friends and remote
    /// configuration, and deep links precede friends. Moving a service above one it depends on
    /// would leave it null, as each condition looks at what the platform already holds.
    /// </summary>
    private void AddOptionalServices(QuorvanePlatform platform, CoreServices core, List<PlatformService> enabled)
    {
        var identification = core.Identification;
        if (_options.Analytics is { } analyticsOptions)
        {
            // Analytics supplied by the game replaces the built-in one entirely, and the options'
            // other values are then not used here. The legacy wrapper and the account manager's
            // analytics work on whichever was chosen.
            platform.Analytics = analyticsOptions.CustomAnalytics
                ?? new Analytics(analyticsOptions, identification, core.Tracking, core.Telemetry, _native.Analytics);
            platform.LegacyAnalytics = new LegacyAnalytics(platform.Analytics, identification, core.Tracking);
            core.Account.SetupTrackingTransparency(core.Tracking);
            core.Account.EnableAnalytics(new AccountManagerAnalytics(identification, platform.Analytics));
            enabled.Add(PlatformService.Analytics);
        }

        // Singular and the leaderboards below need no analytics; their flags alone decide.
        if (_shouldUseSingular)
        {
            platform.Singular = new SingularImp(identification, _native.Singular, _native.Facebook.AppId);
            enabled.Add(PlatformService.Singular);
        }

        if (_shouldUseLeaderboards)
        {
            var cacheFile = new FilePersistency(Path.Combine(_options.StoragePath, TolvarCache.FileName), new JsonSerializer());
            platform.Leaderboards = new LeaderboardsService(core.Account, core.Networking, cacheFile, core.Telemetry);
            enabled.Add(PlatformService.Leaderboards);
        }

        // Without analytics the notification center stays null and no warning is logged, whereas
        // friends and clans log one in that case. The same goes for Adjust and the remote
        // configuration.
        if (_notificationCenterOptions is { } notifications && platform.Analytics is { } analytics)
        {
            platform.NotificationCenter =
                new NotificationCenter(notifications, analytics, core.DeviceInfo, identification, _native);
            enabled.Add(PlatformService.Notifications);
        }

        if (_adjustOptions is { } adjust && platform.Analytics is not null)
        {
            // The platform options are filled in just before the service is constructed, since the
            // game's Adjust options arrive without them being set by WithAdjust.
            adjust.Options = _options.Platform;
            platform.Adjust = new Adjust(adjust, identification, core.Tracking, core.Logger, core.Threading, _native.Adjust);
            enabled.Add(PlatformService.Adjust);
        }

        // Asking for deep links is not enough: with an invalid DeepLinkConfig the property stays
        // null. Friends then cannot be created either, and AddFriends logs the warning.
        if (_shouldUseDeeplink && DeepLinkConfig.Instance.IsConfigValid())
        {
            platform.DeepLink = new DeepLinkService(core.Logger, new DeepLinkApi(core.Networking), identification);
            enabled.Add(PlatformService.DeepLink);
        }

        // Must stay below the deep link step, because AddFriends reads platform.DeepLink.
        AddFriends(platform, core, enabled);
        if (_shouldUseUserReport)
        {
            platform.UserReport =
                new UserReport(core.Logger, new UserReportApi(core.Networking), identification, core.DeviceInfo);
            enabled.Add(PlatformService.UserReport);
        }

        if (_configurationOptions is not null)
        {
            platform.Configuration = CreateConfiguration(core, _configurationOptions);
            enabled.Add(PlatformService.Configuration);
        }

        if (_remoteConfigOptions is { } remoteConfig && platform.Analytics is { } configAnalytics)
        {
            remoteConfig.Options = _options.Platform;
            var legacy = new RemoteConfig(
                remoteConfig, configAnalytics, core.DeviceInfo, identification, core.Tracking, _native.RemoteConfig);
            platform.RemoteConfig = legacy;
            // Experiments are initialized with the remote configuration made just above, which is
            // why this is nested. A.B-test options without remote-config options, or without
            // analytics, have no effect.
            if (_abTestOptions is { } abTest)
            {
                IABTestInternal experiments = new ABTestInternal();
                experiments.Initialize(abTest, legacy);
                platform.ABTest = experiments.Instance;
            }
        }

        if (_metagameConnectionOptions is { } connection)
        {
            platform.MetagameConnection = new MetagameConnection(
                core.Account, core.DeviceInfo, identification, core.Logger, core.Threading, core.Telemetry, connection);
            enabled.Add(PlatformService.MetagameConnection);
        }
    }

    /// <summary>
    /// Only creates the objects; InitializeEconomy and StartEconomy bring them to life. Analytics
    /// is required for each of them, and StartEconomy relies on that.
    /// </summary>
    private void AddEconomy(QuorvanePlatform platform, CoreServices core, List<PlatformService> enabled)
    {
        if (_walletOptions is not null)
        {
            if (platform.Analytics is not null)
            {
                platform.Wallet = new Wallet(core.Threading, core.Logger);
                enabled.Add(PlatformService.Wallet);
            }
            else
            {
                Log.Warning("WalletOptions was set but not all dependencies are initialized.");
            }
        }

        if (_storeOptions is not null)
        {
            // Store options win over purchases options, also when the store cannot be made for
            // lack of analytics: the branch for purchases alone is reached only if no store
            // options were given.
            if (_purchasesOptions is not null)
            {
                Log.Warning("PurchasesOptions will be ignored because StoreOptions are set.");
            }

            if (platform.Analytics is not null)
            {
                var binding = new PurchasesAndroidBinding(_native.Billing, core.Logger, core.Identification);
                platform.Purchases = new Purchases(core.Identification, core.Logger, platform.Analytics, binding);
                platform.Store = new Storefront.Store(core.Threading, core.Logger);
                enabled.AddRange([PlatformService.Store, PlatformService.Purchases]);
            }
            else
            {
                Log.Warning("StoreOptions was set but not all dependencies are initialized.");
            }
        }

        // Without a store, purchases are not reported among the enabled services; with one, the store's own serve it.
        else if (_purchasesOptions is not null && platform.Analytics is { } purchaseAnalytics)
        {
            var binding = new PurchasesAndroidBinding(_native.Billing, core.Logger, core.Identification);
            platform.Purchases = new Purchases(core.Identification, core.Logger, purchaseAnalytics, binding);
        }
    }

    // The wallet and the store ask the server for the player's own content, so they start with the first sign-in.
    private void InitializeEconomy(QuorvanePlatform platform, CoreServices core)
    {
        // Has to come before the early return below, since purchases without a wallet or store
        // would otherwise not start.
        InitializePurchases(platform);
        if (platform.Wallet is null && platform.Store is null)
        {
            return;
        }

        // These checks only warn. The choice itself is made in StartEconomy, where the wallet's
        // charger and converter fill just the options the game left null.
        if (platform.Wallet is not null && _storeOptions is { } storeOptions)
        {
            if (storeOptions.Charger is not null)
            {
                core.Logger.LogWarning(
                    "Wallet has been enabled, but your game provided a charger through StoreOptions.The charger provided "
                    + "through store options will be used instead of the charger from Wallet.");
            }

            if (storeOptions.CurrencyConverter is not null)
            {
                core.Logger.LogWarning(
                    "Wallet has been enabled, but your game provided a currency converter through StoreOptions.The currency "
                    + "converter provided through store options will be used instead of the currency converter from Wallet.");
            }
        }

        // Shared by both event handlers and the status check below, so that wallet and store are
        // initialized once however often the player signs in.
        var started = false;
        core.Account.OnAuthenticated += () =>
        {
            if (!started)
            {
                // Set before the call, so a further sign-in event raised while the economy starts
                // finds it true and does nothing.
                started = true;
                StartEconomy(platform, core);
            }
        };
        core.Account.OnFailedToAuthenticate += error =>
        {
            // Failures count only until the first start. Each one before that is reported, and
            // since the flag stays false, a later successful sign-in can still start the economy.
            if (started)
            {
                return;
            }

            // One callback hears the failure: the wallet's if there is a wallet, even beside a
            // store, and otherwise the store's.
            if (platform.Wallet is not null)
            {
                _walletOptions?.Initialized?.Invoke(platform.Wallet, new WalletError(WalletErrorType.NotInitialized, error.Message));
            }
            else
            {
                _storeOptions?.StoreInitialized?.Invoke(platform.Store, new Error($"{error.Code}", error.Message));
            }
        };
        // Covers a sign-in that was complete before the subscription above. If its event still
        // arrives later, the handler finds started true and skips the second start. Checking after
        // subscribing leaves no gap between the two.
        if (core.Account.AuthenticationStatus == AuthenticationStatus.Authenticated)
        {
            started = true;
            StartEconomy(platform, core);
        }
    }

    private void StartEconomy(QuorvanePlatform platform, CoreServices core)
    {
        // Cannot be null on this path: InitializeEconomy returns early without a wallet or store,
        // and AddEconomy makes neither without analytics.
        var analytics = platform.Analytics!;
        if (platform.Wallet is IWalletInternal wallet)
        {
            wallet.Initialize(_walletOptions!, analytics, core.Identification, core.Networking);
        }

        // A wallet without a store ends here, already initialized.
        if (platform.Store is not IStoreInternal store || platform.Purchases is not IPurchasesInternal purchases)
        {
            return;
        }

        // The wallet's adapters go into a new options object, so the one the game passed is not
        // written to. The ??= below keeps a charger or converter of the game's own.
        var options = new StoreOptions(_storeOptions!);
        if (platform.Wallet is IWalletInternal adapters)
        {
            options.Charger ??= adapters.CurrencyCharger;
            options.CurrencyConverter ??= adapters.CurrencyConverter;
        }

        store.Initialize(options, purchases, analytics, core.Identification, core.Networking);
    }

    // Purchases alone start at once: unlike a store, they do not wait for the sign-in. A store starts its own.
    private void InitializePurchases(QuorvanePlatform platform)
    {
        // The check for a store keeps purchases from being initialized here and again by the
        // store, which receives them in StartEconomy. The outcome is only logged.
        if (platform.Store is null && platform.Purchases is IPurchasesInternal purchases && _purchasesOptions is { } options)
        {
            purchases.Initialize(
                options,
                enabledServices: [],
                onSuccess: () => Log.Info("Purchases initialization succeeded."),
                onFailure: error => Log.Error($"Purchases initialization failed. Error={error}"));
        }
    }

    private void AddClans(QuorvanePlatform platform, CoreServices core, List<PlatformService> enabled)
    {
        if (_clansOptions is null)
        {
            return;
        }

        // Clans need analytics but not a finished sign-in: they get the account manager and are
        // initialized within Build.
        if (platform.Analytics is not { } analytics)
        {
            core.Logger.LogWarning("ClansOptions was set but not all dependencies are initialized.");
            return;
        }

        var clans = new ClansCenter(core.Threading, core.Identification, core.Logger);
        platform.Clans = clans;
        enabled.Add(PlatformService.Clans);
        ((IClansInternal)clans).Initialize(_clansOptions, analytics, core.Identification, core.Networking, core.Account);
    }

    private void AddAudiences(QuorvanePlatform platform, CoreServices core, List<PlatformService> enabled)
    {
        // Both option objects must be present; if either is null, Audiences stays null without a
        // warning.
        if (_audienceOptions is { } audience && _liveOpsOptions is { } liveOps)
        {
            // An ApiUrl in the options comes first. Without one, Production gets the production
            // address and any other environment the staging one.
            var url = audience.ApiUrl ?? (platform.Environment == PlatformEnvironment.Production
                ? AudienceOptions.KProductionUrl
                : AudienceOptions.KStagingUrl);
            var client = new AudiencesClient(
                liveOps.GameId, core.Identification.Player.AccountId, url, liveOps.ApiToken ?? "", core.Networking);
            platform.Audiences = new Audiences(client);
            enabled.Add(PlatformService.Audience);
        }
    }

    private void AddFriends(QuorvanePlatform platform, CoreServices core, List<PlatformService> enabled)
    {
        if (_friendsOptions is not { } options)
        {
            return;
        }

        // Either dependency missing leaves Friends null with a warning, so WithFriends needs
        // WithAnalytics and WithDeepLink beside it.
        if (platform.Analytics is not { } analytics || platform.DeepLink is not { } deepLink)
        {
            core.Logger.LogWarning("FriendsOptions was set but not all dependencies are initialized.");
            return;
        }

        platform.Friends = new FriendsService(analytics, core.Networking, core.Account, deepLink, options);
        enabled.Add(PlatformService.Friends);
    }

    private ConfigurationManager CreateConfiguration(CoreServices core, ConfigurationOptions options)
    {
        var (identification, logger) = (core.Identification, core.Logger);
        var environment = identification.Environment.ToLowercaseString();
        // Environment and account id are both part of the path, so the cached files of one player
        // or environment do not mix with another's. The account id is the one known at this point
        // of Build.
        var folder = Path.Combine(Host.DataFolder, "configuration-data", environment, identification.Player.AccountId);
        var (files, clock) = (new FileUtils(_native.Credentials), new ConfigurationTimestamp());
        List<IConfigurationProvider> providers =
        [
            new RemoteConfigurationProvider(
                core.Networking, identification, core.DeviceInfo, logger, clock, new ConnectionManager()),
            new DiskCacheProvider(identification, folder, logger, files, clock),
        ];
        // The configurations shipped with the game are added last, and only if the settings exist
        // and enable them. Otherwise the list holds the remote and disk providers alone.
        if (ConfigurationManagerSettings.Instance is { EnableLocalFallbackConfigs: true } settings)
        {
            providers.Add(new BuildConfigurationProvider(
                settings.GetConfigsFolderPathFromResources(environment), logger, new ResourcesUtils(), clock));
        }

        // Gets the same folder and file helper as the DiskCacheProvider above. The two must stay
        // in step, or the provider would look in a different place from the one written to.
        var writer = new DiskCacheWriter(identification, folder, logger, files);
        var manager =
            new ConfigurationManager(options, providers, writer, logger, new ConfigurationCounters(core.Telemetry.Metrics));
        manager.Initialize();
        return manager;
    }

    /// <summary>
    /// Runs the change at once, not in Build, and returns the same builder for chaining. A repeated
    /// With call therefore overwrites the earlier value; only the authentication handlers add up.
    /// </summary>
    private QuorvanePlatformBuilder Set(Action change)
    {
        change();
        return this;
    }
}
