/*
 * Runs the HTTP endpoints and the game's WebSocket gateway in one Kestrel application over one
 * database. StartAsync repeats StartOnceAsync when a picked webhook port is lost; each attempt
 * opens the database while it settles that port and builds the application, then gives both to the
 * constructor. The constructor wires stores, game routes and endpoints together, and finishes
 * before the application starts to listen. The gateway, the world and the social circle share one
 * session registry, and nearly everything shares the database and the clock. Disposal ends
 * requests first and closes the database last.
 */
using System.Net;
using Kelbrine.Protocol;
using Microsoft.AspNetCore.Hosting;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;

namespace Kelbrine.Backend;

/// <summary>The whole backend on one port: the HTTP services and the game server's WebSocket, over one database.</summary>
public sealed class LocalServer : IAsyncDisposable
{
    /// <summary>
    /// 2,097,152 bytes; Kestrel refuses a larger request body with status 413.
    /// </summary>
    private const int MaxBodyBytes = 2 * 1024 * 1024;
    /// <summary>
    /// Counts the first start too, so a start is repeated four times at most.
    /// </summary>
    private const int PickedPortAttempts = 5;
    private static readonly TimeSpan StopTimeout = TimeSpan.FromSeconds(1);

    private readonly WebApplication _app;
    private readonly Database _database;
    private readonly World _world;
    private readonly SocialCircle _circle;
    /// <summary>
    /// 0 until the first DisposeAsync, then 1. An int, so that Interlocked.Exchange lets a single
    /// caller begin the shutdown.
    /// </summary>
    private int _disposed;

    /// <summary>
    /// Order matters here: a store must exist before the routes that take it, and the route table
    /// is filled before the gateway serves it. Nothing listens yet, so no request can meet a
    /// half-wired server.
    /// </summary>
    private LocalServer(WebApplication app, Database database, ServerOptions options, int? webhookPort)
    {
        WebhookPort = webhookPort;
        _app = app;
        _database = database;
        Inbox = new InboxStore(database);

        var clock = options.Clock;
        var accounts = new AccountStore(database, clock);
        var credentials = new Credentials(accounts);
        var routes = new RouteTable(options.Log);
        // One population serves clans, rivals, friends and leaderboards, so they all draw on the
        // same simulated players.
        var population = new Population(options.World, WorldContent.Load(options.World.ContentFolder));
        var clans = new ClanStore(database, population, clock);
        new PlayerRoutes(database, accounts, clock).Map(routes);
        _world = new World(database, clans, new TeamEvents(database, Sessions), Sessions, Inbox, clock, options.Log);
        new TeamRoutes(clans, _world, accounts, clock).Map(routes);
        var teamBoards = new TeamBoards(database, clans, clock);
        teamBoards.Map(routes);
        var calendar = EventCalendar.Load(options.EventsFolder, clock.GetUtcNow(), options.Log);
        var boards = new EventBoards(database, clans, teamBoards, new Rivals(population), clock);
        var friends = new FriendsStore(database, population, clock);
        new InboxRoutes(Inbox, accounts, clans, boards, friends, new UploadStore(database, clock), clock).Map(routes);
        new EventRoutes(calendar, boards, clans, clock).Map(routes);
        var providers = new ProviderStore(database);
        var social = new SocialRoutes(database, providers, teamBoards, population, clock);
        _circle = new SocialCircle(database, friends, population, social.SocialIdOf, Sessions, clock, options.Log);
        // Subscribed before the application starts, so that even the first registration reaches
        // the circle.
        social.Registered += _circle.Joined;
        social.Map(routes);
        new FriendsRoutes(friends, Sessions).Map(routes);

        // The token is cancelled when the application begins to stop, which tells the gateway of a
        // shutdown while its sockets are still open.
        var gateway = new Gateway(Sessions, routes, accounts, clock, app.Lifetime.ApplicationStopping);
        // Middleware runs in the order it is added, so this guard comes first to enclose the
        // WebSocket handling and the endpoints below.
        app.Use(new ErrorAnswers(options.Log).Guard);
        app.UseWebSockets(new WebSocketOptions { KeepAliveInterval = Gateway.KeepAlive, KeepAliveTimeout = Gateway.KeepAlive });
        app.Map(FrameSocket.Path, gateway.ServeAsync);
        new AccountEndpoints(accounts).Map(app);
        new ProviderEndpoints(providers, accounts, credentials).Map(app);
        new DocumentEndpoints(new DocumentStore(database, clock), credentials, population, clock).Map(app);
        new ConfigurationEndpoints(options.ConfigFolder, credentials, options.Log).Map(app);
        new DeepLinkEndpoints(new DeepLinkStore(database, clock), credentials, options.LinkDomains).Map(app);
        new UtilityEndpoints(clock, credentials).Map(app);
        new UserReportEndpoints(new UserReportStore(database, clock), credentials).Map(app);
        new HelpDeskEndpoints(new HelpDeskStore(database, clock), credentials).Map(app);
        new ClanEndpoints(clans, _world, credentials).Map(app);
        new FriendsEndpoints(friends, _circle, credentials).Map(app);
        new SocialNetworkEndpoints(database, _circle).Map(app);
        new LeaderboardServiceEndpoints(database, teamBoards, population, credentials, clock).Map(app);
        // The store, the wallet and the webhook share this one instance, so a purchase notice
        // works on the same economy that the player's requests read.
        var economy = new EconomyStore(database, new StoreCatalogue(options.StoreFolder), clock);
        new StoreEndpoints(economy, credentials).Map(app);
        new WalletEndpoints(economy, credentials).Map(app);
        // Null when no webhook was asked for or its fixed port was taken; the endpoint is then not
        // mapped, matching the listener that CreateApplication leaves out.
        if (webhookPort is { } port)
        {
            new WebhookEndpoint(economy, accounts, options.WebhookCredential, port).Map(app);
        }
    }

    /// <summary>Where a client on this machine reaches the server, such as http://127.0.0.1:41234/.</summary>
    public Uri Address { get; private set; } = null!;

    public InboxStore Inbox { get; }

    /// <summary>The port of the purchases webhook, when it has one.</summary>
    public int? WebhookPort { get; }

    /// <summary>
    /// The initializer runs before the constructor's body, which already hands the registry to the
    /// world, the circle and the gateway.
    /// </summary>
    public SessionRegistry Sessions { get; } = new();

    /// <summary>Starts a server off the calling thread. It accepts requests as soon as the task completes.</summary>
    public static Task<LocalServer> StartAsync(ServerOptions options) => Task.Run(async () =>
    {
        // A webhook port picked here is only free when it is picked: another listener on the machine may take it before
        // the server binds it, so the server starts again on a newly picked port.
        for (var attempt = 1; ; attempt++)
        {
            // The await keeps a failed start inside this try. With five attempts allowed, failures
            // 1 to 4 loop and the fifth reaches the caller; with a fixed webhook port or none, the
            // first failure does.
            try
            {
                return await StartOnceAsync(options);
            }
            catch (IOException error) when (options.WebhookPort == 0 && attempt < PickedPortAttempts
                && error.InnerException is Microsoft.AspNetCore.Connections.AddressInUseException)
            {
            }
        }
    });

    private static async Task<LocalServer> StartOnceAsync(ServerOptions options)
    {
        // The game waits for this at every start, so the two slow halves run side by side.
        var opening = Task.Run(() => Database.Open(options.DataFolder, setAside: options.Log));
        // Settled before the build, because the Kestrel listener and the constructor must agree on
        // it. For example, null stays null, 0 becomes a picked port such as 50123, and 8080 stays
        // 8080 if it can be bound now, or else becomes null.
        var webhookPort = options.WebhookPort switch
        {
            0 => (options.PickWebhookPort ?? FreePort)(options.ListenAddress),
            { } port => WebhookPortOrNone(options, port),
            null => null,
        };
        var building = Task.Run(() => CreateApplication(options, webhookPort));
        var server = new LocalServer(await building, await opening, options, webhookPort);
        try
        {
            await server._app.StartAsync();
        }
        catch
        {
            // Releases the database and the listeners before the error leaves, so that a repeated
            // start does not find the data folder still in use.
            await server.DisposeAsync();
            throw;
        }

        // The bound addresses are known only after the start, when a configured port of 0 has
        // become a real one. The webhook's address is passed over; without a webhook the
        // comparison with null holds for every address, so the first is taken.
        var address = new UriBuilder(server._app.Urls.First(url => new Uri(url).Port != webhookPort));
        if (options.ListenAddress.Equals(IPAddress.Any) || options.ListenAddress.Equals(IPAddress.IPv6Any))
        {
            address.Host = IPAddress.Loopback.ToString();
        }

        server.Address = address.Uri;
        return server;
    }

    /// <summary>Drops every connection and closes the database. Safe to block on from any thread.</summary>
    public ValueTask DisposeAsync() => Interlocked.Exchange(ref _disposed, 1) == 0 ? new(Task.Run(StopAsync)) : default;

    /// <summary>
    /// The application goes first, so that requests stop before what they use is disposed. The
    /// database goes last, since the world and the circle were built on it.
    /// </summary>
    private async Task StopAsync()
    {
        // Open WebSockets could hold up a graceful stop, so after one second the token ends the
        // wait and the remaining connections are cut.
        using var patience = new CancellationTokenSource(StopTimeout);
        await _app.StopAsync(patience.Token);
        await _app.DisposeAsync();
        _world.Dispose();
        _circle.Dispose();
        _database.Dispose();
    }

    /// <summary>
    /// Port 0 makes the system choose, and the choice can be read only once the listener has
    /// started. Disposing the probe frees the port for Kestrel.
    /// </summary>
    private static int FreePort(IPAddress address)
    {
        using var probe = new System.Net.Sockets.TcpListener(address, 0);
        probe.Start();
        return ((IPEndPoint)probe.LocalEndpoint).Port;
    }

    // A purchases webhook that cannot listen is no reason to go without the rest of the server, so it is left out.
    private static int? WebhookPortOrNone(ServerOptions options, int port)
    {
        try
        {
            // Binding for a moment is the test: success releases the port again for Kestrel, and a
            // SocketException means no webhook.
            using var probe = new System.Net.Sockets.TcpListener(options.ListenAddress, port);
            probe.Start();
            return port;
        }
        catch (System.Net.Sockets.SocketException error)
        {
            options.Log($"The server runs without the purchases webhook, because port {port} is not free: {error.Message}");
            return null;
        }
    }

    private static WebApplication CreateApplication(ServerOptions options, int? webhookPort)
    {
        // The empty builder has no log providers, which matters: the framework's request log would show tokens in queries.
        var builder = WebApplication.CreateEmptyBuilder(new WebApplicationOptions());
        // The empty builder registers no routing, and the Map calls in the constructor depend on
        // it.
        builder.Services.AddRoutingCore();
        // Keeps the host from reacting to Ctrl+C or a termination signal; the server ends through
        // DisposeAsync.
        builder.Services.AddSingleton<IHostLifetime, OwnedLifetime>();
        builder.WebHost.UseKestrelCore().ConfigureKestrel(kestrel =>
        {
            kestrel.AddServerHeader = false;
            kestrel.Limits.MaxRequestBodySize = MaxBodyBytes;
            kestrel.Listen(options.ListenAddress, options.Port, listener =>
            {
                if (options.UseTls)
                {
                    listener.UseHttps(ServerCertificate.LoadOrCreate(options.DataFolder, options.ListenAddress));
                }

                // Added after HTTPS, so it works on the decrypted bytes and not on TLS records.
                listener.Use(BareErrorBodies.Wrap);
            });
            if (webhookPort is { } port)
            {
                kestrel.Listen(options.ListenAddress, port, listener =>
                {
                    if (options.UseTls)
                    {
                        // The first listener's call has already written the certificate file, so
                        // this one loads the same certificate and a client needs to trust only
                        // one.
                        listener.UseHttps(ServerCertificate.LoadOrCreate(options.DataFolder, options.ListenAddress));
                    }
                });
            }
        });
        return builder.Build();
    }

    /// <summary>Leaves the process's signals to whoever started the server.</summary>
    private sealed class OwnedLifetime : IHostLifetime
    {
        /// <summary>
        /// Completes at once, so that neither start nor stop waits for a signal.
        /// </summary>
        public Task WaitForStartAsync(CancellationToken cancellationToken) => Task.CompletedTask;

        public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
    }
}
