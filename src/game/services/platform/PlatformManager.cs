using Kelbrine.Foundation;
using Quorvane.Platform;
using Quorvane.Platform.Basics;
using Quorvane.Platform.Native;
using Quorvane.Platform.Networking;

namespace Kelbrine.Services;

/// <summary>Builds the platform from its configurators once the player has agreed to the terms, and holds it.</summary>
public sealed class PlatformManager(
    IReadOnlyList<IPlatformConfigurator> configurators, IConsentManager consentManager, NativeServices native) : Manager
{
    /// <summary>The preference that is 1 for a player who came through the paid campaign's link.</summary>
    public const string CpiCampaignKey = "cpiCampaign";

    private const int WarmUpTimeoutSeconds = 3;

    private static readonly IKelbrineLogger Logger = KelbrineLogger.GetLogger<PlatformManager>();

    private Dictionary<Type, IPlatformConfigurator> _configuratorLookup = [];
    private IQuorvanePlatform? _built;

    static PlatformManager() => Runtime.Stopped += () => Platform = null;

    /// <summary>Replaced at each boot. Read it only once this manager is Ready.</summary>
    public static IQuorvanePlatform PlatformSDK =>
        Platform ?? throw new InvalidOperationException("The platform has not been built yet.");

    /// <summary>The platform once it has been built, and null before: for what ends however far the start got.</summary>
    public static IQuorvanePlatform? Platform { get; private set; }

    public static PlatformEnvironment Environment { get; private set; }

    /// <summary>Where the account and the copies of the configuration are kept.</summary>
    public static string DataFolder => Path.Combine(Host.DataFolder, $"{Environment}-Data");

    public override bool IsCore => true;

    /// <summary>Whether the account is signed in; the authentication configurator keeps it.</summary>
    public bool IsAuthenticated { get; set; }

    /// <summary>Known as soon as this manager is Ready, whether or not the server can be reached.</summary>
    public string AccountId => (_built ?? PlatformSDK).Identification.Player.AccountId;

    private static string AuthenticationHost => PlatformServices.Named("authenticationHealth").Url("healthcheck");

    private static string ConfigurationHost => PlatformServices.Named("configurationHealth").Url("v1/healthcheck");

    public TrackingTransparencyStatus GetTrackingTransparencyStatus() => PlatformSDK.TrackingTransparency.Status;

    public T GetConfigurator<T>() where T : IPlatformConfigurator => (T)_configuratorLookup[typeof(T)];

    public override void Dispose()
    {
        base.Dispose();
        Application.LinkActivated -= OnDeepLinkActivated;
        if (!IsApplicationQuiting)
        {
            _built?.Dispose();
        }
    }

    protected override IReadOnlyList<IManager> GetDependencies() => [consentManager];

    // Opens the connections while the player is still reading the terms.
    protected override void PreInitialize()
    {
        try
        {
            foreach (var address in new[] { AuthenticationHost, ConfigurationHost })
            {
                var request = new PlatformEngineWebRequest { Uri = new Uri(address), Timeout = WarmUpTimeoutSeconds };
                request.SendWebRequest(_ => request.Dispose());
            }
        }
        catch (Exception error)
        {
            // They only warm the connections up, so nothing about them may hold up the boot.
            Logger.Error($"Dummy reqs failed: {error.Message}");
        }
    }

    protected override async Task Initialize(CancellationToken cancellation)
    {
        _configuratorLookup = configurators.ToDictionary(configurator => configurator.GetType());
        var builder = CreateQuorvanePlatformBuilder();
        LocalAccountData.FinishInterruptedDeletion();
        await Task.WhenAll(configurators.Select(configurator => configurator.Configure(this, builder)));
        cancellation.ThrowIfCancellationRequested();

        Platform = _built = builder.Build();
        foreach (var configurator in configurators)
        {
            configurator.OnPlatformBuilt(_built);
        }

        RegisterDeepLink();
        SetReady();
    }

    private QuorvanePlatformBuilder CreateQuorvanePlatformBuilder()
    {
        var data = Defines.CurrentEnvironmentData;
        Environment = data.Environment;
        Logger.Debug($"Loaded EnvironmentData\n{data}");
        return new QuorvanePlatformBuilder(new QuorvanePlatformOptions(Settings.Get("platform.projectId")!, Environment), native);
    }

    private void RegisterDeepLink()
    {
        Application.LinkActivated += OnDeepLinkActivated;
        if (Host.Current.LaunchUrl is { Length: > 0 } url)
        {
            OnDeepLinkActivated(url);
        }
    }

    private void OnDeepLinkActivated(string url)
    {
        Logger.Debug($"Deep link activated: {url}");
        _built?.Analytics?.SendEvent("DeepLinkActivated", new Dictionary<string, string?> { ["url"] = url });
        if (url == $"{PlatformConstants.Domain}/campaign/CPI")
        {
            Preferences.SetInt(CpiCampaignKey, 1);
            Preferences.Save();
        }
    }
}
