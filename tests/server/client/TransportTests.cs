/*
 * Runs the real TarpexClient over local sockets, against a scripted game server or, for TLS,
 * against whole test servers. The Connect helper subscribes to the client's state changes, starts
 * the connection and steps the host. Callbacks reach the test while the host runs, so tests
 * alternate between scripting the server, moving the host with Step, Advance or Await, and
 * asserting. The list _events is shared by all clients of a test and keeps their states in order
 * of arrival.
 */
using Core.Services;
using Google.Protobuf;
using Tarpex;
using static Tarpex.TarpexNetWorkState;

namespace Kelbrine.Server.Tests;

public sealed class TransportTests : IDisposable
{
    private readonly ScriptedGameServer _server = new();
    private readonly List<TarpexNetWorkState> _events = [];

    public void Dispose() => _server.Dispose();

    [Fact]
    public void EveryRequestEndsExactlyOnceWhateverBecomesOfIt()
    {
        using var host = new HeadlessHost();
        using var client = Connect(host, _server.Port);
        _server.Answer("good", new PingResponse { TimeResponded = 7 });
        _server.Answer("refused", new Protos.Error { Code = "418", Msg = "no", Metadata = { ["k"] = "v" } });
        // A lone 0xFF is no valid protobuf message: its top bit promises another byte that never
        // comes. As an answer it ends in the client's own error code, as a failure in the general
        // "ServerError".
        _server.Scripts["rubbish"] = _ => new AnswerFrame { Body = ByteString.CopyFrom(0xFF) };
        _server.Scripts["rubbish error"] = _ => new AnswerFrame { Body = ByteString.CopyFrom(0xFF), Failed = true };
        _server.Ignore("silent");
        var outcomes = new List<string>();
        void Ask(string route, int timeout = -1) => client.Request<PingResponse>(
            route,
            new PingRequest(),
            response => outcomes.Add($"{response.TimeResponded}"),
            error => outcomes.Add(error.Code + error.Metadata?["k"]),
            timeout);

        Array.ForEach(["good", "refused", "rubbish", "rubbish error"], route => Ask(route));
        host.Step();
        Assert.Equal(["7", "418v", "TPX-LIB-INT", "ServerError"], outcomes);

        outcomes.Clear();
        using var impatience = host.Impatiently();
        // The first silent request ends by its own limit of 2 seconds, reached at 2.1. The second
        // has no limit that soon and is still pending when the server hangs up, which ends it as
        // "ConnectionLost".
        Ask("silent", timeout: 2);
        Ask("silent");
        host.Advance(2.1);
        // Answers to requests that have already ended, the latter to the one that timed out. They
        // must add no outcome, nor be taken for the answer to the request still pending.
        _server.Send(new Frame { Answer = new AnswerFrame { Id = 1 } });
        _server.Send(new Frame { Answer = new AnswerFrame { Id = 5 } });
        _server.Hangup();
        host.Await(() => _events.Contains(Disconnected));
        // With the link gone, a request fails within the call itself; no step of the host comes
        // between it and the assertion.
        Ask("good");
        Assert.Equal(["TimedOut", "ConnectionLost", "TPX-LIB-INT"], outcomes);
    }

    [Fact]
    public void ARequestWithoutALimitOfItsOwnStillEndsWhileTheLinkStaysUp()
    {
        using var host = new HeadlessHost();
        using var client = Connect(host, _server.Port);
        using var impatience = host.Impatiently();
        _server.Ignore("silent");
        var outcome = "";

        client.Request<PingResponse>("silent", new PingRequest(), _ => outcome = "answered", error => outcome = error.Code, -1);
        // The limit for a request that passes -1 lies between 29.9 and 30.1 seconds. Running into
        // it ends the request but not the connection.
        host.Advance(29.9);
        Assert.Equal("", outcome);
        host.Advance(0.2);

        Assert.Equal(("TimedOut", TarpexClientState.Connected), (outcome, client.State));
    }

    [Fact]
    public void AServerThatAsksForJsonGetsItBothWays()
    {
        _server.Serializer = "json";
        // The number is quoted because protobuf's JSON form writes 64-bit integers as strings.
        _server.Scripts["ok"] = _ => new AnswerFrame { Body = ByteString.CopyFromUtf8("""{"timeResponded":"9"}""") };
        _server.Scripts["no"] = _ => new AnswerFrame { Body = ByteString.CopyFromUtf8("""{"code":"403"}"""), Failed = true };
        using var host = new HeadlessHost();
        using var client = Connect(host, _server.Port);
        var (time, code) = (0L, "");

        client.Request<PingResponse>("ok", new PingRequest(), response => time = response.TimeResponded, _ => { }, -1);
        client.Request<PingResponse>("no", new PingRequest(), _ => { }, error => code = error.Code, -1);
        host.Step();

        // The request's only field was left at zero and is still written, so the JSON sent does
        // not leave out defaults.
        Assert.Equal("""{ "timeRequested": "0" }""", _server.Requests.First().Body.ToStringUtf8());
        Assert.Equal((9, "403"), (time, code));
    }

    [Fact]
    public void AnUnreadablePushIsDroppedAndAKickFollowsTheLastPush()
    {
        using var host = new HeadlessHost();
        using var client = Connect(host, _server.Port);
        var heard = new List<string>();
        // Two listeners on one route both hear the readable push, in the order they were added.
        client.OnRoute<NullMessage>("news", message => heard.Add($"a:{message.Text}"));
        client.OnRoute<NullMessage>("news", message => heard.Add($"b:{message.Text}"));

        _server.Send(new Frame { Push = new PushFrame { Route = "news", Body = ByteString.CopyFrom(0xFF) } });
        _server.Send(new Frame { Push = new PushFrame { Route = "news", Body = new NullMessage { Text = "x" }.ToByteString() } });
        _server.Send(new Frame { Kick = new KickFrame() });
        // Waiting for the state to fall back to Inited, not for the pushes, lets the assertions
        // show that the pushes sent ahead of the kick were delivered first.
        host.Await(() => client.State == TarpexClientState.Inited);

        Assert.Equal(["a:x", "b:x"], heard);
        Assert.Equal([Connected, Kicked, Disconnected], _events);
    }

    [Fact]
    public void AnUnansweredHandshakeTimesOut()
    {
        // Without a serializer to name, the server leaves the handshake unanswered. The helper's
        // connection timeout of 4 seconds then decides: nothing at 3.8, FailToConnect by 4.2.
        _server.Serializer = null;
        using var host = new HeadlessHost();
        using var impatience = host.Impatiently();
        using var client = Connect(host, _server.Port);

        host.Advance(3.8);
        Assert.Empty(_events);
        host.Advance(0.4);
        Assert.Equal([FailToConnect], _events);
    }

    [Fact]
    public void ATransportThatReconnectsRestoresALostLinkUntilItIsDisconnected()
    {
        using var host = new HeadlessHost();
        using var client = Connect(host, _server.Port, reconnects: true);

        _server.Hangup();
        host.Await(() => _events.Contains(Disconnected));
        // Long enough for the client to restore the link by itself, which gives the second
        // Connected. The 5 seconds after Disconnect are there to show that no third one follows.
        host.Advance(1.1);
        client.Disconnect();
        host.Advance(5);

        Assert.Equal([Connected, Disconnected, Connected, Disconnected], _events);
    }

    [Fact]
    public void TlsTrustsOnlyTheInstallationsOwnCertificate()
    {
        using var ours = new TestServer(useTls: true);
        using var theirs = new TestServer(useTls: true);
        using var host = new HeadlessHost();
        // Has to connect before the file is copied: it covers a certificate that is asked for but
        // absent, which must fail and not fall back to other trust.
        using var withoutFile = Connect(host, ours.Address.Port, OwnAuthority.FileName);
        File.Copy(Path.Combine(ours.Folder, ServerCertificate.PublicFile), Path.Combine(host.DataFolder, OwnAuthority.FileName));
        // The file is now present but belongs to the other server, so this connection fails as
        // well. Only the third client meets the server whose certificate was copied.
        using var toStranger = Connect(host, theirs.Address.Port, OwnAuthority.FileName);
        using var toOurs = Connect(host, ours.Address.Port, OwnAuthority.FileName);

        Assert.Equal([FailToConnect, FailToConnect, Connected], _events);
        // The host's HTTP client accepts the same certificate file, not just the game connection.
        Assert.Equal("{}", host.Run(Io.Run(() => host.Http.GetStringAsync(new Uri(ours.Address, "healthcheck")))));
    }

    [Fact]
    public void TheMainQueueRunsActionsInOrderPastAFailure()
    {
        using var host = new HeadlessHost();
        var order = new List<int>();
        MainQueueDispatcher.Instance.Dispatch(() => order.Add(1));
        MainQueueDispatcher.Instance.Dispatch(() => throw new InvalidOperationException());
        MainQueueDispatcher.Instance.Dispatch(() => order.Add(2));

        // Dispatch only queues. Nothing runs until the host steps, and the exception from the
        // second action does not keep the third from running in that same step.
        Assert.Empty(order);
        host.Step();
        Assert.Equal([1, 2], order);
    }

    /// <summary>
    /// Subscribes before connecting, so that the first state is not missed, and then steps the
    /// host, after which tests expect the outcome in _events. The handshake test depends on the
    /// timeout of 4 seconds given here. The caller disposes the client.
    /// </summary>
    private TarpexClient Connect(HeadlessHost host, int port, string? certificate = null, bool reconnects = false)
    {
        var client = new TarpexClient(reconnects, certificate, connectionTimeout: 4, new NullTarpexQueueDispatcher());
        client.NetWorkStateChangedEvent += (state, _) => _events.Add(state);
        client.Connect("127.0.0.1", port, new Dictionary<string, string>());
        host.Step();
        return client;
    }
}
