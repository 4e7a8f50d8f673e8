/*
 * Builds the platform's common services by hand, in one constructor, from the builder's options
 * and the native services. The order of the lines matters, because each service takes earlier ones
 * as arguments: the player comes first, then identification, networking, the logger, telemetry and
 * at last the account manager. Where two services need each other, the earlier one is made without
 * the later and receives it afterwards, through a Logger property or HookToAccountManager. The
 * finished services are then read from the get-only properties.
 */
using Quorvane.Platform.Basics;
using Quorvane.Platform.Logging;
using Quorvane.Platform.Native;
using Quorvane.Platform.Networking;
using Quorvane.Platform.Services;

namespace Quorvane.Platform;

/// <summary>What the builder has been told about the services that every platform has.</summary>
internal sealed class CoreOptions(IQuorvanePlatformOptions platform)
{
    public IQuorvanePlatformOptions Platform => platform;
    /// <summary>
    /// The environment is part of the folder's name, so each environment keeps its files apart: one
    /// called Staging would use Staging-Data.
    /// </summary>
    public string StoragePath { get; set; } = Path.Combine(Host.DataFolder, $"{platform.Environment}-Data");
    /// <summary>
    /// Null or blank means that no custom id is wanted; CreatePlayer treats both alike.
    /// </summary>
    public string? PlayerAccountId { get; set; }
    public PlatformLoggerOptions Logger { get; set; } = PlatformLoggerOptions.DefaultOptions(platform.Environment);
    public TrackingTransparencyOptions Tracking { get; set; } = new();
    public PlatformAccountManagerOptions? AccountManager { get; set; }
    public PlatformNetworkingOptions? Networking { get; set; }
    public TelemetryOptions? Telemetry { get; set; }
    /// <summary>
    /// May stay null. A CustomAnalytics set in it makes CreateConsent choose the disabled consent
    /// service.
    /// </summary>
    public AnalyticsOptions? Analytics { get; set; }
}

/// <summary>The services that every platform has, made in the order in which they need each other.</summary>
internal sealed class CoreServices
{
    private const string IdentificationFileName = "platform_identification.json";

    public CoreServices(CoreOptions options, NativeServices native)
    {
        var (device, environment) = (native.Device, options.Platform.Environment);
        // The accounts are opened before anything else because the player is created from them,
        // and Identification in turn needs the player.
        var accounts = new AccountStore(Open(AccountStore.FileName), new TokenVault(native.Credentials, environment));
        var player = CreatePlayer(options, accounts, device);

        Threading = new PlatformThreading(device);
        Tracking = new(Threading, new TrackingTransparencyAndroidBinding(Threading, device), options.Tracking);
        Identification = new PlatformIdentification(
            options.Platform.ProjectId,
            environment,
            player,
            Tracking,
            new IdentificationAndroidBinding(device, options.Analytics?.LegacyAndroidPellionAppId),
            new PlatformIdentificationOptions(IdentificationFileName, options.StoragePath));
        ApplicationEvents = new PlatformApplicationEvents(device);
        DeviceInfo = new PlatformDeviceInfo(ApplicationEvents, device);
        // Made without a logger, because the logger's remote part itself sends through Networking.
        Networking = new(Threading, Identification, DeviceInfo, options.Networking, new PlatformNetworkingAndroidBinding(device));

        var (logger, loggerError) = new PlatformLoggerBuilder(Identification, Threading, options.Logger)
            .SetRemoteLoggerDependencies(Networking, ApplicationEvents, Threading)
            .Build();
        // Closes the circle between logger and networking. If the build gave no logger, its error
        // is thrown before any of the three properties is set; otherwise all three share one
        // instance.
        Threading.Logger = Networking.Logger = Logger = logger ?? throw loggerError!;

        // Must follow the line that sets Logger, which would still be null before it.
        PlayerConsent = CreateConsent(options, native, Logger);
        // Telemetry sends through this client, which is why networking exists before telemetry.
        var exporter = new TelemetryServiceClient(Networking, Threading);
        Telemetry = new(options.Telemetry, Identification, ApplicationEvents, Logger, DeviceInfo.System.Platform, exporter);
        CloudSave = new CloudSaveClient(Networking, Identification);
        Profiles = new PlayerProfileManager(options.StoragePath, CloudSave, Identification);

        var providers = new ProviderDependencies(
            native, Open(DummyProvider.FileName), options.AccountManager?.FacebookInitializationHandler);
        var login = new LoginController(Networking, Identification, Logger, providers.CreateProviders(environment, Logger));
        Account = new PlatformAccountManager(Networking, Identification, DeviceInfo, Telemetry, Logger, accounts, login);
        // The account manager took Networking and Identification in its constructor, so they can
        // be given the manager only now.
        Networking.HookToAccountManager(Account);
        // Assigned this late because the histogram comes from Telemetry, which was itself built on
        // Networking.
        Networking.RequestDurationHistogram = Telemetry.Metrics.CreateHistogram(
            "quorvane.platform.sdk.networking.request_duration", "the duration of the networking requests in milliseconds", "ms");
        Identification.HookToAccountManager(Account);

        // Puts each file in the storage folder. As a local function it can be used by the lines
        // above, and it reads the path from the options at each call.
        FilePersistency Open(string fileName) => new(Path.Combine(options.StoragePath, fileName), new JsonSerializer());
    }

    public PlatformThreading Threading { get; }
    public TrackingTransparencyService Tracking { get; }
    public PlatformIdentification Identification { get; }
    public PlatformApplicationEvents ApplicationEvents { get; }
    public PlatformDeviceInfo DeviceInfo { get; }
    public PlatformNetworking Networking { get; }
    public IPlatformLogger Logger { get; }
    public IPlayerConsent PlayerConsent { get; }
    public PlatformTelemetry Telemetry { get; }
    public CloudSaveClient CloudSave { get; }
    public PlayerProfileManager Profiles { get; }
    public PlatformAccountManager Account { get; }

    /// <summary>
    /// Makes the player and insists on a valid account id. It runs before the other services are
    /// made, so a bad id stops the construction early.
    /// </summary>
    private static PlatformPlayer CreatePlayer(CoreOptions options, AccountStore accounts, IDeviceLibrary device)
    {
        var customId = string.IsNullOrWhiteSpace(options.PlayerAccountId) ? null : options.PlayerAccountId;
        if (customId is not null)
        {
            Log.Info($"[Platform] Using custom player identifier: {customId}");
        }

        var player = new PlatformPlayer(customId, options.StoragePath, customId is null, accounts, device.GetDeviceName());
        // Tests the id that the player ended up with, not the option, so an id that did not come
        // from the options is checked too.
        return AccountStore.IsAccountId(player.AccountId)
            ? player
            : throw new Exception($"Quorvane Platform cannot be built with invalid account ID '{player.AccountId}'. " +
                "Player account ID should have UUID format.");
    }

    /// <summary>
    /// Returns a working consent service unless the caller brought its own analytics. In that case
    /// a disabled one takes its place, so PlayerConsent is set either way and its users need no
    /// null test.
    /// </summary>
    private static IPlayerConsent CreateConsent(CoreOptions options, NativeServices native, IPlatformLogger logger)
    {
        // True both without analytics options and with options that hold no custom instance.
        if (options.Analytics?.CustomAnalytics is null)
        {
            return new PlatformPlayerConsent(logger, native.Consent);
        }

        logger.LogWarning("[PlayerConsent] Using custom IAnalytics instance, PlayerConsent will not be initialized.");
        return new DisabledPlayerConsent(logger);
    }
}
