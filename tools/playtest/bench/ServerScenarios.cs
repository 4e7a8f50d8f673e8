using System.Diagnostics;
using System.Net.Http.Json;
using System.Text.Json.Nodes;
using System.Text.Json.Serialization;
using Core.Services.Events;
using Google.Protobuf;
using Kelbrine.Backend;
using Kelbrine.Protocol;
using Protos;

namespace Kelbrine.Playtest;

/// <summary>
/// Something that times the local server rather than frames: it starts a server of its own on a new folder, calls it
/// over loopback HTTP from some clients at once, and counts how long the calls took and how busy the process was.
/// </summary>
internal abstract class ServerBenchScenario
{
    protected const string Tenant = "orvasta:production";

    public abstract string Name { get; }

    protected virtual int Players => new WorldSettings().Players;

    protected virtual int Clients => 1;

    protected virtual TimeSpan WarmUp => TimeSpan.FromSeconds(1);

    protected virtual TimeSpan Timed => TimeSpan.FromSeconds(4);

    /// <summary>The moment at which the server's clock starts, which then runs on as the real one does; now by default.</summary>
    protected virtual DateTimeOffset? StartsAt => null;

    public ServerRound Measure()
    {
        var folder = Directory.CreateTempSubdirectory("orvasta-bench-server-").FullName;
        try
        {
            var server = LocalServer.StartAsync(new ServerOptions
            {
                DataFolder = folder,
                World = new WorldSettings { Players = Players },
                Clock = StartsAt is { } moment ? new MovedClock(moment - DateTimeOffset.UtcNow) : TimeProvider.System,
                Log = _ => { },
            }).GetAwaiter().GetResult();
            try
            {
                using var handler = new SocketsHttpHandler { UseProxy = false, MaxConnectionsPerServer = 1000 };
                using var http = new HttpClient(handler) { BaseAddress = server.Address };
                var callers = Enumerable.Range(0, Clients).Select(_ => Caller.New(http)).ToList();
                callers.ForEach(caller => Prepare(http, caller));
                return Run(http, callers);
            }
            finally
            {
                server.DisposeAsync().AsTask().GetAwaiter().GetResult();
            }
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>Runs once for each client before any calls.</summary>
    protected virtual void Prepare(HttpClient http, Caller caller)
    {
    }

    /// <summary>One call of a client, as the scenario makes it.</summary>
    protected abstract Task Call(HttpClient http, Caller caller);

    private ServerRound Run(HttpClient http, List<Caller> callers)
    {
        var process = Process.GetCurrentProcess();
        var timings = new List<double>[callers.Count];
        var warm = DateTime.UtcNow + WarmUp;
        var end = warm + Timed;
        TimeSpan cpuAtStart = default;
        var clients = callers.Select((caller, index) => Task.Run(async () =>
        {
            var own = timings[index] = [];
            while (DateTime.UtcNow < end)
            {
                var start = Stopwatch.GetTimestamp();
                await Call(http, caller);
                if (DateTime.UtcNow >= warm)
                {
                    own.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
                }
            }
        })).ToArray();
        Thread.Sleep(WarmUp);
        process.Refresh();
        cpuAtStart = process.TotalProcessorTime;
        var wall = Stopwatch.StartNew();
        Task.WaitAll(clients);
        process.Refresh();
        var cores = (process.TotalProcessorTime - cpuAtStart).TotalSeconds / wall.Elapsed.TotalSeconds;
        var all = timings.SelectMany(list => list).ToArray();
        return new ServerRound(all, all.Length / wall.Elapsed.TotalSeconds, cores);
    }

    protected sealed record Caller(string Id, string Token)
    {
        /// <summary>How many calls this client has made; one client calls one at a time.</summary>
        public int Calls { get; set; }

        public static Caller New(HttpClient http)
        {
            var id = Guid.NewGuid().ToString();
            using var answer = http.PostAsJsonAsync("/accounts", new { tenantId = Tenant, id }).GetAwaiter().GetResult();
            answer.EnsureSuccessStatusCode();
            var body = JsonNode.Parse(answer.Content.ReadAsStringAsync().GetAwaiter().GetResult())!;
            return new Caller(id, (string)body["account"]!["securityToken"]!);
        }

        public HttpRequestMessage Request(HttpMethod method, string path, object? body = null)
        {
            var request = new HttpRequestMessage(method, path);
            request.Headers.Add("Quorvane-Platform-Player-Id", Id);
            request.Headers.Add("Quorvane-Platform-Player-Token", Token);
            if (body is not null)
            {
                request.Content = JsonContent.Create(body);
            }

            return request;
        }

        public async Task Send(HttpClient http, HttpMethod method, string path, object? body = null)
        {
            using var request = Request(method, path, body);
            using var answer = await http.SendAsync(request);
            await answer.Content.ReadAsByteArrayAsync();
            answer.EnsureSuccessStatusCode();
        }
    }
}

/// <summary>The real clock, moved by a fixed span.</summary>
internal sealed class MovedClock(TimeSpan by) : TimeProvider
{
    public override DateTimeOffset GetUtcNow() => base.GetUtcNow() + by;
}

/// <summary>The calls of one scenario in one round: how long each took, how many a second, and the cores the process used.</summary>
internal sealed record ServerRound(double[] CallMs, double CallsPerSecond, double Cores);

/// <summary>The line of a server scenario over all its rounds; calls a second and cores are the medians of the rounds.</summary>
internal sealed record ServerLine(
    string Scenario,
    double MedianMs,
    double P99Ms,
    double CallsPerSecond,
    double Cores,
    [property: JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)] int? Rounds)
{
    public static ServerLine Of(string scenario, IReadOnlyList<ServerRound> rounds) => new(
        scenario,
        BenchRound.Percentile(rounds.SelectMany(round => round.CallMs), 50),
        rounds.Max(round => BenchRound.Percentile(round.CallMs, 99)),
        Math.Round(Median(rounds.Select(round => round.CallsPerSecond)), 0),
        Math.Round(Median(rounds.Select(round => round.Cores)), 2),
        rounds.Count > 1 ? rounds.Count : null);

    private static double Median(IEnumerable<double> values)
    {
        var sorted = values.Order().ToList();
        return sorted[sorted.Count / 2];
    }
}

/// <summary>The platform's levels board of a world of 100,000 simulated players, read by one client, top 100 at a time.</summary>
internal sealed class ServerLevelsBoardScenario : ServerBenchScenario
{
    public override string Name => "server-levels-board";

    protected override int Players => 100_000;

    protected override Task Call(HttpClient http, Caller caller) =>
        caller.Send(http, HttpMethod.Get, "/l/levels/top/1?pageSize=100");
}

/// <summary>
/// Clients that each read their cloud save, call after call, and write it every tenth call, as a game reads far more
/// than it writes; the three differ only in how many call at once, so that calls a second can be seen to grow with them.
/// The readers' scenarios only read, so that what the writes cost shows beside them.
/// </summary>
internal abstract class ServerClientsScenario : ServerBenchScenario
{
    public override string Name => $"server-{(WritesEvery > 0 ? "clients" : "readers")}-{Clients}";

    /// <summary>Every how many calls a client writes its save; never at 0.</summary>
    protected virtual int WritesEvery => 10;

    protected override Task Call(HttpClient http, Caller caller) => WritesEvery > 0 && caller.Calls++ % WritesEvery == 0
        ? caller.Send(http, HttpMethod.Post, "/documents/Save", new
        {
            tenant_id = Tenant,
            account_id = caller.Id,
            document = new { Level = 12 + caller.Calls, Coins = 3400, Note = "bench" },
        })
        : caller.Send(http, HttpMethod.Get, $"/documents/Save?tenant_id={Uri.EscapeDataString(Tenant)}&account_id={caller.Id}");

    /// <summary>The save that the readers read, written once before the timing starts.</summary>
    protected override void Prepare(HttpClient http, Caller caller) =>
        caller.Send(http, HttpMethod.Post, "/documents/Save", new
        {
            tenant_id = Tenant,
            account_id = caller.Id,
            document = new { Level = 12, Coins = 3400, Note = "bench" },
        }).GetAwaiter().GetResult();
}

internal sealed class ServerOneClientScenario : ServerClientsScenario
{
    protected override int Clients => 1;
}

internal sealed class ServerTenClientsScenario : ServerClientsScenario
{
    protected override int Clients => 10;
}

internal sealed class ServerFiftyClientsScenario : ServerClientsScenario
{
    protected override int Clients => 50;
}

internal sealed class ServerOneReaderScenario : ServerClientsScenario
{
    protected override int Clients => 1;

    protected override int WritesEvery => 0;
}

internal sealed class ServerTenReadersScenario : ServerClientsScenario
{
    protected override int Clients => 10;

    protected override int WritesEvery => 0;
}

internal sealed class ServerFiftyReadersScenario : ServerClientsScenario
{
    protected override int Clients => 50;

    protected override int WritesEvery => 0;
}

/// <summary>
/// A board of a timed event that each client has joined, read call after call over the game-server connection, as the
/// rank popups and the home screen read them.
/// </summary>
internal abstract class ServerEventBoardScenario : ServerBenchScenario
{
    private readonly Dictionary<string, (GameSession Session, string Board)> _joined = [];

    protected override void Prepare(HttpClient http, Caller caller)
    {
        var session = GameSession.SignedIn(http.BaseAddress!, caller);
        var calendar = session.Ask<EventInfoResponseV2>(Route.GetEventsInfo, new EventInfoRequest()).Entries;
        _joined[caller.Id] = (session, Join(http, caller, session, calendar));
    }

    /// <summary>Joins the client's board and gives its id.</summary>
    protected abstract string Join(HttpClient http, Caller caller, GameSession session, IReadOnlyList<EventInfoV2> calendar);

    protected static EventBoardIdentifier Identifier(IEnumerable<EventInfoV2> calendar, EventType type)
    {
        var running = calendar.First(entry => entry.EventType == type);
        return new EventBoardIdentifier { EventType = type, SessionNo = running.SessionId, EventSessionId = $"{running.SessionId}" };
    }

    protected override Task Call(HttpClient http, Caller caller)
    {
        var (session, board) = _joined[caller.Id];
        var rows = session.Ask<LeaderboardResponse>(Route.GetLeaderBoard, new LeaderboardRequest { LeaderboardId = board });
        return rows.Entries.Count > 1 ? Task.CompletedTask : throw new InvalidOperationException("The board has no rivals.");
    }

    /// <summary>A game-server connection of one client, which asks one thing at a time.</summary>
    protected sealed class GameSession
    {
        private readonly System.Net.WebSockets.ClientWebSocket _socket = new() { Options = { Proxy = null } };
        private readonly FrameSocket _frames;
        private uint _lastId;

        private GameSession(Uri server)
        {
            _frames = new FrameSocket(_socket);
            var address = new UriBuilder(server) { Scheme = "ws", Path = FrameSocket.Path }.Uri;
            _socket.ConnectAsync(address, CancellationToken.None).GetAwaiter().GetResult();
            _ = _frames.PumpAsync(CancellationToken.None);
        }

        public static GameSession SignedIn(Uri server, Caller caller)
        {
            var session = new GameSession(server);
            session._frames.Send(new Frame { Handshake = new HandshakeFrame { Json = "{}" } });
            _ = session.Next() ?? throw new InvalidOperationException("The game server closed the connection.");
            var answer = session.Exchange(Routes.Authenticate, new AuthenticateArgs
            {
                Id = caller.Id,
                SecurityToken = caller.Token,
                AdditionalArgs = ByteString.CopyFromUtf8($$"""{"TenantID":"{{Tenant}}"}"""),
            }.ToByteString());
            return answer.Failed ? throw new InvalidOperationException("The game server refused the client.") : session;
        }

        public T Ask<T>(Route route, IMessage request)
            where T : IMessage, new()
        {
            var answer = Exchange(route.AsString(), request.ToByteString());
            if (answer.Failed)
            {
                throw new InvalidOperationException($"The game server failed {route}.");
            }

            var response = new T();
            response.MergeFrom(answer.Body);
            return response;
        }

        private AnswerFrame Exchange(string route, ByteString body)
        {
            _frames.Send(new Frame { Request = new RequestFrame { Id = ++_lastId, Route = route, Body = body } });
            while (true)
            {
                var frame = Next() ?? throw new InvalidOperationException("The game server closed the connection.");
                if (frame.Answer is { } answer && answer.Id == _lastId)
                {
                    return answer;
                }
            }
        }

        private Frame? Next() => _frames.ReceiveAsync(CancellationToken.None).GetAwaiter().GetResult();
    }
}

/// <summary>
/// The board of a tournament: the player's row and the rows of some fifty rivals, whose points move with the clock, an
/// hour before the end of a session of 72 hours, when they have played longest.
/// </summary>
internal sealed class ServerTournamentBoardScenario : ServerEventBoardScenario
{
    public override string Name => "server-event-board";

    protected override DateTimeOffset? StartsAt => new DateTimeOffset(2026, 1, 8, 7, 0, 0, TimeSpan.Zero);

    protected override string Join(HttpClient http, Caller caller, GameSession session, IReadOnlyList<EventInfoV2> calendar) =>
        session.Ask<JoinGroupResponse>(Route.JoinToAnEvent, new JoinGroupRequest { EventBoardId = Identifier(calendar, EventType.Tournaments) })
            .LeaderboardId;
}

/// <summary>
/// The board of the teams of a team battle, joined with a simulated team: the player's team, whose row is the sum of its
/// members', and the simulated teams, each the sum of some tens of members; an hour before the end of a battle of 96
/// hours.
/// </summary>
internal sealed class ServerTeamBattleBoardScenario : ServerEventBoardScenario
{
    public override string Name => "server-team-board";

    protected override DateTimeOffset? StartsAt => new DateTimeOffset(2026, 1, 8, 23, 0, 0, TimeSpan.Zero);

    protected override string Join(HttpClient http, Caller caller, GameSession session, IReadOnlyList<EventInfoV2> calendar)
    {
        var game = $"/games/{Uri.EscapeDataString(Tenant)}";
        using var search = http.Send(caller.Request(HttpMethod.Get, $"{game}/clans/search?term=e"));
        var team = (string)JsonNode.Parse(search.Content.ReadAsStringAsync().GetAwaiter().GetResult())!["clans"]!.AsArray()
            .First(clan => (bool)clan!["autoJoin"]! && (int)clan["membershipCount"]! is > 20 and < 45)!["publicID"]!;
        caller.Send(http, HttpMethod.Post, $"{game}/clans/{team}/memberships/application", new
        {
            level = "member",
            playerPublicID = caller.Id,
            message = "",
        }).GetAwaiter().GetResult();
        return session.Ask<JoinWithTeamResponse>(Route.JoinToAnEventWithTeam, new JoinWithTeamRequest
        {
            TeamId = team,
            JoinRequest = new JoinGroupRequest { EventBoardId = Identifier(calendar, EventType.TeamBattle) },
        }).Result.LeaderboardId;
    }
}
