using Autofac.Core;
using Kelbrine.App;
using Kelbrine.Backend;
using Kelbrine.Device;

namespace Kelbrine.Desktop;

/// <summary>Starts the game on the running host, with a server of its own unless another is named.</summary>
public sealed class GameLauncher : IDisposable
{
    private const string ServerSetting = "server";
    private const string ServerFolder = "server";
    private const string LinkDomainsSetting = "deepLink.domains";
    private const string WebhookCredentialSetting = "store.webhookCredential";
    private const string WebhookPortSetting = "store.webhookPort";

    // Nothing listens there, so the game behaves as it does with any server that is away.
    private static readonly Uri NoServer = new("http://127.0.0.1:1");

    private readonly Task<LocalServer>? _starting;
    private readonly Uri? _remote;

    /// <summary>Begins to start the local server, off this thread.</summary>
    public GameLauncher(Uri? server = null)
    {
        _remote = server ?? (Uri.TryCreate(Settings.Get(ServerSetting), UriKind.Absolute, out var set) ? set : null);
        if (_remote is null)
        {
            // The server writes only in its folder, so a link in the folder's place is set aside before it opens anything.
            var folder = Path.Combine(Host.DataFolder, ServerFolder);
            if (OwnFolder.SetAsideLinks(Host.DataFolder, folder) is { } setAside)
            {
                Log.Warning(setAside);
            }

            _starting = LocalServer.StartAsync(new ServerOptions
            {
                DataFolder = folder,
                ConfigFolder = Content.PathOf("config"),
                World = new WorldSettings { ContentFolder = Content.PathOf("world") },
                EventsFolder = Content.PathOf("events"),
                LinkDomains = [.. Settings.GetList(LinkDomainsSetting).Where(domain => domain.Length > 0)],
                WebhookCredential = Settings.Get(WebhookCredentialSetting),
                WebhookPort = Settings.Get(WebhookCredentialSetting) is null ? null
                    : int.TryParse(Settings.Get(WebhookPortSetting), out var port) ? port : 0,
                Clock = new HostTime(Host.Clock),
                Log = Log.Error,
            });
        }
    }

    /// <summary>The game's own server, once the game has started; null when it uses another.</summary>
    public LocalServer? LocalServer { get; private set; }

    /// <summary>Waits for the server and points the settings at it.</summary>
    public void Connect()
    {
        try
        {
            LocalServer = _starting?.GetAwaiter().GetResult();
        }
        catch (Exception error)
        {
            Log.Error($"Playing without a server, because the local one did not start: {error.Message}");
        }

        Settings.Override(ServerSetting, (_remote ?? LocalServer?.Address ?? NoServer).AbsoluteUri.TrimEnd('/'));
    }

    /// <summary>Watches the first connection to a server that was named; null when the game has its own.</summary>
    public ServerWatch? WatchServer() => _remote is null ? null : new ServerWatch(_remote);

    /// <param name="overrides">Registered after everything else.</param>
    public OrvastaGame StartGame(params IModule[] overrides)
    {
        Connect();
        return OrvastaGame.Start([new DeviceModule(), .. overrides]);
    }

    /// <summary>Stop the engine first: the game's last saves still go to the server.</summary>
    public void Dispose()
    {
        if (_starting is null)
        {
            return;
        }

        Task.WaitAny(_starting);
        if (_starting.IsCompletedSuccessfully)
        {
            _starting.Result.DisposeAsync().AsTask().GetAwaiter().GetResult();
        }
    }

    private sealed class HostTime(IClock clock) : TimeProvider
    {
        public override DateTimeOffset GetUtcNow() => new(clock.UtcNow.Ticks, TimeSpan.Zero);
    }
}
