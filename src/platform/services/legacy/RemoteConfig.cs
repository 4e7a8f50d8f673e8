using System.Collections.Specialized;
using System.Globalization;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using Quorvane.Platform.Basics;
using Quorvane.Platform.Native;
using Quorvane.Platform.Services;

namespace Quorvane.Platform.Legacy;

/// <summary>Fetches a document: URL, path, login, password, the completion with success and body, and the query.</summary>
public delegate void HTTPClientGet(
    string url, string path, string login, string password, Action<bool, string> completion, NameValueCollection query);

/// <summary>The older remote configuration: one JSON document of settings, read by top-level key.</summary>
public interface IRemoteConfig
{
    event Action? DownloadStarted;
    event Action? DownloadFinished;
    event Action<string>? DownloadFailed;
    event Action? ConfigChanged;
    event Action? ConfigUnchanged;

    T Get<T>(string key, T defaultValue);

    NameValueCollection GetQueryParameters();

    void AddCustomParameters(NameValueCollection parameters);

    void ForceUpdate();

    void UpdateLocalConfig(string newData);
}

/// <summary>The device side that is told of each document.</summary>
public interface INativeRemoteConfigBinding
{
    string PlatformIdentifier { get; }

    void UpdateData(string data);
}

/// <summary>Hands the documents to the device's own remote configuration.</summary>
public sealed class RemoteConfigAndroidBinding : INativeRemoteConfigBinding
{
    private readonly IRemoteConfigWrapper _wrapper;

    public RemoteConfigAndroidBinding(IRemoteConfigWrapper wrapper)
    {
        _wrapper = wrapper;
        _wrapper.Init();
    }

    public string PlatformIdentifier => "android";

    public void UpdateData(string data) => _wrapper.SetData(data);
}

/// <inheritdoc cref="IRemoteConfig"/>
public sealed class RemoteConfig : IRemoteConfig, IAnalyticsEngineObserver, IDisposable
{
    private const string CacheKeyPrefix = "RemoteConfig.CacheData.";
    private const string Path = "/config";
    private const double RefreshAfterSeconds = 660;

    private readonly INativeRemoteConfigBinding _nativeBinding;
    private readonly RemoteConfigOptions _config;
    private readonly RemoteConfigApiCredentials _credentials;
    private readonly IAnalytics _analytics;
    private readonly IPlatformDeviceInfo _deviceInfo;
    private readonly IPlatformIdentification _identification;
    private readonly ITrackingTransparency _tracking;
    private readonly List<NameValueCollection> _customParametersList = [];
    private readonly Dictionary<string, object?> _objectCache = [];
    private readonly HTTPClientGet _httpClientGet;
    private bool _isDownloading;
    private bool _shouldDownloadAgain;
    private double _downloadTime = double.NegativeInfinity;
    private string? _dataCached;

    public RemoteConfig(
        RemoteConfigOptions config,
        IAnalytics analytics,
        IPlatformDeviceInfo deviceInfo,
        IPlatformIdentification identification,
        ITrackingTransparency tracking,
        IRemoteConfigWrapper wrapper,
        HTTPClientGet? httpClientGet = null)
    {
        (_config, _analytics, _deviceInfo, _identification, _tracking) = (config, analytics, deviceInfo, identification, tracking);
        _credentials = RemoteConfigApiCredentials.DefaultCredentials(config.Options);
        _httpClientGet = httpClientGet ?? DefaultGet;
        _nativeBinding = new RemoteConfigAndroidBinding(wrapper);
        RemoteConfigEngineListener.CreateWithObserver(this);
    }

    public event Action? DownloadStarted;
    public event Action? DownloadFinished;
    public event Action<string>? DownloadFailed;
    public event Action? ConfigChanged;
    public event Action? ConfigUnchanged;

    private string CacheKey => CacheKeyPrefix + _config.Options.Environment;

    private string DataCached => _dataCached ??= Preferences.GetString(CacheKey);

    public void OnStart()
    {
        Download();
        if (DataCached.Length > 0)
        {
            _nativeBinding.UpdateData(DataCached);
        }
    }

    public void OnPause(bool paused)
    {
        if (!paused && Time.Real - _downloadTime > RefreshAfterSeconds)
        {
            Download();
        }
    }

    public T Get<T>(string key, T defaultValue)
    {
        if (_objectCache.TryGetValue(key, out var cached))
        {
            return (T)cached!;
        }

        if (DataCached.Length == 0)
        {
            return defaultValue;
        }

        try
        {
            var document = JsonConvert.DeserializeObject<Dictionary<string, JToken>>(DataCached);
            var value = document is not null && document.TryGetValue(key, out var token) ? token.ToObject<T>()! : defaultValue;
            _objectCache[key] = value;
            return value;
        }
        catch (Exception error) when (error is JsonException or ArgumentException or FormatException or InvalidCastException)
        {
            Log.Error($"[RemoteConfig] Could not deserialize server response. Error={error}");
            return defaultValue;
        }
    }

    public NameValueCollection GetQueryParameters()
    {
        var region = _deviceInfo.Region;
        var query = new NameValueCollection
        {
            ["region"] = region.CountryCode,
            ["language"] = region.LanguageCode,
            ["os_v"] = _deviceInfo.System.Version,
            ["device_type"] = _deviceInfo.Model,
            ["adid"] = _tracking.AdvertisementId,
            ["activation_date"] = _identification.FirstInstall.GameInstallDate.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture),
            ["fiu"] = _identification.DeviceId,
            ["fresh_install"] = _identification.IsFirstSession ? "True" : "False",
            ["platform"] = _nativeBinding.PlatformIdentifier,
            ["lib_v"] = _identification.PlatformVersion,
            ["game_v"] = _identification.GameVersion,
            ["bundle_id"] = _identification.BundleId,
            ["build_n"] = _identification.GameBuildNumber == "0" ? "1" : _identification.GameBuildNumber,
            ["player_id"] = _identification.Player.AccountId,
            ["project_id"] = _identification.GameTokenId,
            ["project_environment"] = _identification.Environment.ToLowercaseString(),
        };
        foreach (var custom in _customParametersList)
        {
            query.Add(custom);
        }

        return query;
    }

    public void AddCustomParameters(NameValueCollection parameters)
    {
        if (parameters is { Count: > 0 } && !_customParametersList.Contains(parameters))
        {
            _customParametersList.Add(parameters);
        }
    }

    public void ForceUpdate()
    {
        if (_isDownloading)
        {
            _shouldDownloadAgain = true;
        }

        _dataCached = "";
        Preferences.SetString(CacheKey, "");
        _objectCache.Clear();
        Download();
    }

    public void UpdateLocalConfig(string newData)
    {
        if (newData == DataCached)
        {
            ConfigUnchanged?.Invoke();
            return;
        }

        _dataCached = newData;
        Preferences.SetString(CacheKey, newData);
        Preferences.Save();
        _objectCache.Clear();
        _nativeBinding.UpdateData(newData);
        ConfigChanged?.Invoke();
    }

    public void Dispose() => RemoteConfigEngineListener.Dispose();

    private void Download()
    {
        if (_isDownloading)
        {
            return;
        }

        _isDownloading = true;
        _downloadTime = Time.Real;
        var query = GetQueryParameters();
        DownloadStarted?.Invoke();
        _httpClientGet(_credentials.Endpoint, Path, _credentials.User, _credentials.Password, Completed, query);
    }

    private void Completed(bool success, string text)
    {
        _isDownloading = false;
        if (_shouldDownloadAgain)
        {
            _shouldDownloadAgain = false;
            Download();
            return;
        }

        if (success)
        {
            UpdateLocalConfig(text);
            DownloadFinished?.Invoke();
        }
        else
        {
            DownloadFailed?.Invoke(text);
        }
    }

    private static void DefaultGet(
        string url, string path, string login, string password, Action<bool, string> completion, NameValueCollection query) =>
        SecureNetworking.Get(
            url, path, login, password, response => completion(response?.IsSuccess ?? false, response?.DataAsText ?? ""), query);
}

/// <summary>Tells the older remote configuration of the game's start and of its returns from a pause.</summary>
public sealed class RemoteConfigEngineListener : Node
{
    private static RemoteConfigEngineListener? _instance;
    private static IAnalyticsEngineObserver? _observer;

    private RemoteConfigEngineListener() : base(nameof(RemoteConfigEngineListener))
    {
    }

    public static void CreateWithObserver(IAnalyticsEngineObserver observer)
    {
        if (_instance is not null)
        {
            Log.Warning("A RemoteConfig Listener has already been created");
            return;
        }

        SetObserver(observer);
        _instance = new RemoteConfigEngineListener();
        Stage.Keep(_instance);
    }

    public static void SetObserver(IAnalyticsEngineObserver observer) => _observer = observer;

    public static void Dispose()
    {
        _instance?.Destroy();
        (_instance, _observer) = (null, null);
    }

    protected override void OnCreate() => Application.PauseChanged += OnPauseChanged;

    protected override void OnStart() => _observer?.OnStart();

    protected override void OnDestroy() => Application.PauseChanged -= OnPauseChanged;

    private static void OnPauseChanged(bool paused) => _observer?.OnPause(paused);
}
