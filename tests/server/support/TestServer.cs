using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Kelbrine.Server.Tests;

internal sealed record Player(string Id, string Token);

internal sealed record HttpAnswer(int Status, string Text)
{
    public JsonNode Json => JsonNode.Parse(Text)!;
}

/// <summary>The real server on a temporary folder, with a bare HTTP client. A fault that it logs fails the test.</summary>
internal sealed class TestServer : IDisposable
{
    public const string Tenant = "orvasta:production";

    private readonly HttpClient _http = new(new SocketsHttpHandler { UseProxy = false });
    private ServerOptions _options;
    private HeldPorts? _held;

    public TestServer(
        bool useTls = false, string? webhookCredential = null, string? storeFolder = null, WorldSettings? world = null,
        string? eventsFolder = null)
    {
        _options = new ServerOptions
        {
            World = world ?? new WorldSettings(),
            DataFolder = Folder,
            WebhookPort = webhookCredential is null ? null : 0,
            WebhookCredential = webhookCredential,
            StoreFolder = storeFolder,
            EventsFolder = eventsFolder,
            ConfigFolder = Directory.CreateDirectory(Path.Combine(Folder, "config")).FullName,
            Clock = Clock,
            UseTls = useTls,
            Log = Faults.Enqueue,
        };
        Start();
        _options = _options with { Port = Address.Port, WebhookPort = Server.WebhookPort };
    }

    public string Folder { get; } = Directory.CreateTempSubdirectory("orvasta-server-").FullName;

    public SetClock Clock { get; } = new();

    public ConcurrentQueue<string> Faults { get; } = new();

    public LocalServer Server { get; private set; } = null!;

    public ServerOptions Options => _options;

    public Uri Address => Server.Address;

    /// <summary>After the first time, on the same ports and the same data.</summary>
    public void Start()
    {
        _held?.Dispose();
        _held = null;
        Server = LocalServer.StartAsync(_options).GetAwaiter().GetResult();
    }

    /// <summary>
    /// Stops the server and holds its ports until it starts again, so that no other server on the machine is given them in
    /// between. Calls meanwhile are refused, as by a machine with nothing on those ports.
    /// </summary>
    public void Stop()
    {
        Server.DisposeAsync().AsTask().GetAwaiter().GetResult();
        _held ??= new HeldPorts(_options.ListenAddress, [Address.Port, .. Server.WebhookPort is { } webhook ? [webhook] : Array.Empty<int>()]);
    }

    public Player NewPlayer(string tenant = Tenant)
    {
        var id = Guid.NewGuid().ToString();
        var account = Call("POST /accounts", body: new { tenantId = tenant, id }).Json["account"]!;
        return new Player(id, (string)account["securityToken"]!);
    }

    /// <summary>Publishes the player's profile at a level, as the game does when the player goes up one.</summary>
    public void PublishLevel(Player player, int level)
    {
        var profile = new
        {
            tenant_id = Tenant,
            account_id = player.Id,
            document = new { Name = "Me", Metadata = new { ActiveLevel = level.ToString(System.Globalization.CultureInfo.InvariantCulture) } },
        };
        var answer = Call("POST /public-documents/quorvane-platform-player-profile", player, profile);
        if (answer.Status != 200)
        {
            throw new InvalidOperationException($"The profile was refused: {answer.Text}");
        }
    }

    /// <summary>A simulated team of the game that anybody may join at once, with room for more.</summary>
    public string OpenTeam(Player player)
    {
        foreach (var term in new[] { "e", "a", "o", "i" })
        {
            var found = Call($"GET /games/{Tenant}/clans/search?term={term}", player).Json["clans"]!.AsArray()
                .FirstOrDefault(clan => (bool)clan!["autoJoin"]! && (int)clan["membershipCount"]! is > 3 and < 45);
            if (found is not null)
            {
                return (string)found["publicID"]!;
            }
        }

        throw new InvalidOperationException("The world has no open team.");
    }

    /// <summary>Sends a request such as "GET /time". A body that is a string is sent as it stands.</summary>
    public HttpAnswer Call(
        string line, Player? caller = null, object? body = null, string? retryKey = null, (string Name, string Value)? header = null)
    {
        var words = line.Split(' ', 2);
        var address = words[1].StartsWith(':') ? new Uri($"{Address.Scheme}://{Address.Host}{words[1]}") : new Uri(Address, words[1]);
        using var request = new HttpRequestMessage(new HttpMethod(words[0]), address);
        if (body is not null)
        {
            request.Content = new StringContent(body as string ?? JsonSerializer.Serialize(body), Encoding.UTF8);

            // Lets the server refuse an oversized body before it is sent.
            request.Headers.ExpectContinue = true;
        }

        AddHeader("Quorvane-Platform-Player-Id", caller?.Id);
        AddHeader("Quorvane-Platform-Player-Token", caller?.Token);
        AddHeader("Idempotency-Key", retryKey);
        AddHeader(header?.Name ?? "X-Unused", header?.Value);
        using var response = _http.Send(request);
        using var reader = new StreamReader(response.Content.ReadAsStream());
        return new HttpAnswer((int)response.StatusCode, reader.ReadToEnd());

        void AddHeader(string name, string? value)
        {
            if (value is not null)
            {
                request.Headers.Add(name, value);
            }
        }
    }

    public void Dispose()
    {
        _http.Dispose();
        Server.DisposeAsync().AsTask().GetAwaiter().GetResult();
        _held?.Dispose();
        Directory.Delete(Folder, recursive: true);
        Assert.Empty(Faults);
    }

    /// <summary>
    /// Sockets bound to ports but not listening: a connection to them is refused, and the system gives the ports to nobody
    /// who asks it for a free one, as every other server in the tests does. They share the ports with the connections that
    /// the server has just closed, which may stand on them for a while.
    /// </summary>
    private sealed class HeldPorts : IDisposable
    {
        private readonly List<Socket> _sockets = [];

        public HeldPorts(IPAddress address, IEnumerable<int> ports)
        {
            foreach (var port in ports)
            {
                _sockets.Add(new Socket(address.AddressFamily, SocketType.Stream, ProtocolType.Tcp));
                _sockets[^1].Bind(new IPEndPoint(address, port));
            }
        }

        public void Dispose() => _sockets.ForEach(socket => socket.Dispose());
    }

    internal sealed class SetClock : TimeProvider
    {
        public DateTimeOffset Now { get; set; } = new(2027, 1, 6, 12, 0, 0, TimeSpan.Zero);

        public override DateTimeOffset GetUtcNow() => Now;
    }
}
