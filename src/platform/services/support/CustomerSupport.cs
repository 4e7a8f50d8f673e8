using Newtonsoft.Json;
using Quorvane.Platform.Services;

namespace Quorvane.Platform.Support;

/// <summary>The customer-support module's logger: the engine's console, and an analytics event for each step.</summary>
public interface ILogger
{
    void LogToEngine(string message);

    void LogErrorToEngine(string message);

    void SendAnalyticsEvent(string eventId, IReadOnlyDictionary<string, string?> attributes);
}

/// <inheritdoc cref="ILogger"/>
public sealed class CustomerSupportLogger(IAnalytics analytics) : ILogger
{
    private const string Format = "[CustomerSupport] {0}";

    public void LogToEngine(string message) => Log.Info(string.Format(Format, message));

    public void LogErrorToEngine(string message) => Log.Warning(string.Format(Format, message));

    public void SendAnalyticsEvent(string eventId, IReadOnlyDictionary<string, string?> attributes) =>
        analytics.SendEvent(eventId, attributes, oneTime: false);
}

/// <summary>The in-game help desk: its help centre and the form for a new ticket.</summary>
public interface ICustomerSupport : IDisposable
{
    void Initialize();

    void ShowHelpCenter();

    void CreateAndShowTicket(string[] tags);

    bool IsInitialized();
}

/// <summary>The help desk behind the module.</summary>
public interface ICustomerSupportProvider : IDisposable
{
    void Initialize();

    void SetMetadata(IReadOnlyDictionary<long, string?> metadata);

    void ShowHelpCenter();

    void CreateAndShowTicket(string[] tags);

    bool IsInitialized();
}

/// <summary>Makes the help desk's provider.</summary>
public interface ICustomerSupportProviderFactory
{
    ICustomerSupportProvider CreateCustomerSupportProvider();
}

/// <summary>The reports service of the help desk, which has no operations of its own.</summary>
public interface IReportAPI;

/// <inheritdoc cref="IReportAPI"/>
public sealed class HelpdeskProxyAPI(ILogger logger, ICustomerSupportConfiguration configuration) : IReportAPI
{
    public ILogger Logger => logger;

    public ICustomerSupportConfiguration Configuration => configuration;
}

/// <summary>Tells the window of the escape key, for a game whose own back key does not reach it.</summary>
public sealed class InputSystemAdapter
{
    public Action? OnEscapeKeyPressed;
}

/// <summary>The device's side of the module: the system's version, and the provider.</summary>
public sealed class AndroidCustomerSupportBinding(
    ILogger logger, ICustomerSupportConfiguration configuration, InputSystemAdapter? inputAdapter)
    : INativeCustomerSupportBindable, ICustomerSupportProviderFactory
{
    // The system's API level, as the device library reports it.
    public Version OperatingSystemVersion { get; } =
        new(QuorvanePlatform.Instance?.DeviceInfo.System.Android?.APILevel ?? 0, 0);

    public ICustomerSupportProvider CreateCustomerSupportProvider()
    {
        logger.LogToEngine("Customer support module initialized successfully");
        var provider = new ZendeskSupportProvider(logger, configuration);
        provider.SetInputAdapter(inputAdapter);
        return provider;
    }
}

/// <summary>Makes the device's binding.</summary>
public static class CustomerSupportNativeBindingFactory
{
    public static AndroidCustomerSupportBinding Create(
        ILogger logger, ICustomerSupportConfiguration configuration, InputSystemAdapter? inputAdapter) =>
        new(logger, configuration, inputAdapter);
}

/// <inheritdoc cref="ICustomerSupport"/>
public class CustomerSupport : ICustomerSupport
{
    private readonly ILogger logger;
    private readonly IMetadataProvider metadataProvider;
    private readonly ICustomerSupportProvider supportProvider;
    private readonly INativeCustomerSupportBindable nativeBinding;
    private readonly IReportAPI reportApi;

    public CustomerSupport(IAnalytics analytics, ICustomerSupportConfiguration configuration)
        : this(analytics, configuration, null)
    {
    }

    public CustomerSupport(IAnalytics analytics, ICustomerSupportConfiguration configuration, InputSystemAdapter? inputAdapter)
    {
        logger = new CustomerSupportLogger(analytics);
        var binding = CustomerSupportNativeBindingFactory.Create(logger, configuration, inputAdapter);
        nativeBinding = binding;
        supportProvider = binding.CreateCustomerSupportProvider();
        metadataProvider = new BaseMetadataProvider((IMetadataProvider)supportProvider, nativeBinding);
        reportApi = new HelpdeskProxyAPI(logger, configuration);
    }

    public ICustomerSupportProvider Provider => supportProvider;

    public IReportAPI ReportApi => reportApi;

    public virtual void Initialize() => supportProvider.Initialize();

    public virtual void ShowHelpCenter()
    {
        SetBaseMetadata();
        supportProvider.ShowHelpCenter();
    }

    public virtual void CreateAndShowTicket(string[] tags)
    {
        SetBaseMetadata();
        supportProvider.CreateAndShowTicket(tags);
    }

    public virtual bool IsInitialized() => supportProvider.IsInitialized();

    public virtual void Dispose()
    {
        supportProvider?.Dispose();
        GC.SuppressFinalize(this);
    }

    public virtual void SetMetadata(IReadOnlyDictionary<long, string?> metadata) => supportProvider.SetMetadata(metadata);

    private void SetBaseMetadata() => SetMetadata(metadataProvider.GetMetadata());
}

/// <summary>The process's one customer-support module, from its initialisation to its disposal.</summary>
public static class DefaultCustomerSupport
{
    private static ICustomerSupport? _instance;

    static DefaultCustomerSupport() => Runtime.Stopped += () => _instance = null;

    public static bool Exists => _instance is not null;

    public static ICustomerSupport Instance =>
        _instance ?? throw new InvalidOperationException("Trying to access Customer Support without initializing it.");

    /// <summary>Makes the module from the configuration that ships with the game, once, and initialises it.</summary>
    public static void Initialize(IAnalytics analytics)
    {
        if (_instance is null)
        {
            if (!CustomerSupportConfigurationAsset.TryGetAssetFromProject(out var configuration))
            {
                throw new InvalidOperationException(
                    $"There is no {CustomerSupportConfigurationAsset.DefaultAssetName} among the game's content.");
            }

            _instance = new CustomerSupport(analytics, configuration);
        }

        _instance.Initialize();
    }

    public static void ShowHelpCenter() => Instance.ShowHelpCenter();

    public static void CreateAndShowTicket(string[] tags) => Instance.CreateAndShowTicket(tags);

    public static bool IsInitialized() => Instance.IsInitialized();

    public static void Dispose()
    {
        try
        {
            Instance.Dispose();
        }
        catch (Exception error)
        {
            Log.Exception(error);
        }
        finally
        {
            _instance = null;
        }
    }
}

/// <summary>The module's settings.</summary>
public interface ICustomerSupportConfiguration
{
    string AppId { get; }

    string ClientId { get; }

    /// <summary>The help-desk instance's address; empty without a subdomain.</summary>
    string Url { get; }

    /// <summary>Makes the window; its root holds a <see cref="ZendeskMain"/> and a <see cref="ZendeskUI"/>.</summary>
    Func<Node>? WindowTemplate { get; }

    bool AnonymousIdentityResetEnabled { get; }

    IFormConfiguration FormConfiguration { get; }
}

/// <summary>
/// The module's settings as the game ships them, in "support/CustomerSupportConfiguration.json" of the content. The
/// window template is named there, and made by the factory that the game registered under that name.
/// </summary>
public sealed class CustomerSupportConfigurationAsset : ICustomerSupportConfiguration
{
    public const string DefaultAssetName = "CustomerSupportConfiguration";
    public const string Folder = "support";

    /// <summary>The setting that holds the help-desk vendor's domain, which follows the subdomain in <see cref="Url"/>.</summary>
    public const string DomainSuffixSetting = "helpDesk.domainSuffix";

    private static readonly Dictionary<string, Func<Node>> WindowTemplates = [];

    static CustomerSupportConfigurationAsset() => Runtime.Stopped += WindowTemplates.Clear;

    [JsonProperty("reportsApiKey")]
    public string reportsApiKey { get; init; } = "";

    [JsonProperty("appId")]
    public string appId { get; init; } = "";

    [JsonProperty("clientId")]
    public string clientId { get; init; } = "";

    [JsonProperty("subdomain")]
    public string? subdomain { get; init; }

    [JsonProperty("userCanResetAnonymousIdentity")]
    public bool userCanResetAnonymousIdentity { get; init; } = true;

    [JsonProperty("zendeskWindowTemplate")]
    public string zendeskWindowTemplate { get; init; } = "";

    /// <summary>The file of the form translations, beside this one.</summary>
    [JsonProperty("formConfiguration")]
    public string formConfiguration { get; init; } = "";

    public string AppId => appId;

    public string ClientId => clientId;

    public string Url => string.IsNullOrEmpty(subdomain) ? "" : $"https://{subdomain}{Settings.Get(DomainSuffixSetting)}";

    public Func<Node>? WindowTemplate => WindowTemplates.GetValueOrDefault(zendeskWindowTemplate);

    public bool AnonymousIdentityResetEnabled => userCanResetAnonymousIdentity;

    [JsonIgnore]
    public IFormConfiguration FormConfiguration { get; private set; } = new CustomerSupportFormConfigurationAsset(null);

    /// <summary>Lets a configuration name this factory as its window template.</summary>
    public static void RegisterWindowTemplate(string name, Func<Node> template) => WindowTemplates[name] = template;

    /// <summary>The shipped configuration, or false when the game has none.</summary>
    public static bool TryGetAssetFromProject(out CustomerSupportConfigurationAsset asset)
    {
        var path = Path.Combine(Folder, DefaultAssetName + ".json");
        if (!Content.Exists(path) || JsonConvert.DeserializeObject<CustomerSupportConfigurationAsset>(Content.ReadText(path)) is not { } read)
        {
            asset = null!;
            return false;
        }

        var translations = Path.Combine(Folder, read.formConfiguration);
        read.FormConfiguration = new CustomerSupportFormConfigurationAsset(
            read.formConfiguration.Length > 0 && Content.Exists(translations) ? Content.ReadText(translations) : null);
        asset = read;
        return true;
    }

    /// <summary>What an editor of the configuration is warned of.</summary>
    public IEnumerable<string> Validate()
    {
        if (formConfiguration.Length == 0)
        {
            yield return $"The form configuration is empty. Use the module's default, {CustomerSupportFormConfigurationAsset.DefaultAssetName}.";
        }

        if (zendeskWindowTemplate.Length == 0)
        {
            yield return "The window template is empty. Use the module's default window.";
        }

        foreach (var (value, name) in new[] { (appId, "appId"), (clientId, "clientId"), (subdomain, "subdomain") })
        {
            if (string.IsNullOrEmpty(value))
            {
                yield return $"The {name} field is empty. Please request your {name} from the player support team.";
            }
        }
    }
}
