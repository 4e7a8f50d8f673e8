using System.Net.WebSockets;
using Google.Protobuf;
using Protos;

namespace Kelbrine.Server.Tests;

/// <summary>A game-server connection without the game's client, which can say anything. Every call blocks.</summary>
internal sealed class RawSession : IDisposable
{
    private readonly ClientWebSocket _socket = new() { Options = { Proxy = null } };
    private readonly CancellationTokenSource _patience = new();
    private readonly FrameSocket _frames;
    private readonly Queue<PushFrame> _pushes = new();
    private uint _lastId;

    public RawSession(TestServer server, bool shakeHands = true)
        : this(server.Address, shakeHands)
    {
    }

    public RawSession(Uri server, bool shakeHands = true)
    {
        _frames = new FrameSocket(_socket);
        var address = new UriBuilder(server) { Scheme = "ws", Path = FrameSocket.Path }.Uri;
        _socket.ConnectAsync(address, Patient()).GetAwaiter().GetResult();
        if (shakeHands)
        {
            Send(new Frame { Handshake = new HandshakeFrame { Json = "{}" } }.ToByteArray());
            Assert.NotNull(Receive()?.Accept);
        }
    }

    /// <summary>
    /// How long one call waits, each on its own: a session that lives through a long test, or one on a busy machine, is
    /// not cut off for the calls before.
    /// </summary>
    public TimeSpan Patience { get; set; } = TimeSpan.FromSeconds(20);

    public static RawSession SignedIn(TestServer server, Player player, string tenant = TestServer.Tenant) =>
        SignedIn(server.Address, player, tenant);

    public static RawSession SignedIn(Uri server, Player player, string tenant = TestServer.Tenant)
    {
        var session = new RawSession(server);
        Assert.Null(session.Authenticate(player, tenant));
        return session;
    }

    /// <summary>The error code, or null on success.</summary>
    public string? Authenticate(Player player, string tenant = TestServer.Tenant) => ErrorOf(
        Routes.Authenticate,
        new AuthenticateArgs
        {
            Id = player.Id,
            SecurityToken = player.Token,
            AdditionalArgs = ByteString.CopyFromUtf8($$"""{"TenantID":"{{tenant}}"}"""),
        }.ToByteString());

    public T Ask<T>(Route route, IMessage request)
        where T : IMessage, new()
    {
        var answer = Exchange(route.AsString(), request.ToByteString());
        Assert.False(answer.Failed);
        var response = new T();
        response.MergeFrom(answer.Body);
        return response;
    }

    public string? ErrorOf(string route, ByteString? body = null) =>
        Exchange(route, body ?? ByteString.Empty) is { Failed: true } answer ? Error.Parser.ParseFrom(answer.Body).Code : null;

    public void Send(byte[] bytes, WebSocketMessageType type = WebSocketMessageType.Binary) =>
        _socket.SendAsync(bytes, type, endOfMessage: true, Patient()).GetAwaiter().GetResult();

    /// <summary>Null once the server has closed the connection.</summary>
    public Frame? Receive() => _frames.ReceiveAsync(Patient()).GetAwaiter().GetResult();

    /// <summary>The next push, whether it came in while waiting for an answer or comes now.</summary>
    public PushFrame NextPush()
    {
        while (_pushes.Count == 0)
        {
            var frame = Receive()!;
            Assert.NotNull(frame.Push);
            _pushes.Enqueue(frame.Push);
        }

        return _pushes.Dequeue();
    }

    /// <summary>The pushes that came in with earlier answers, leaving none behind.</summary>
    public List<PushFrame> TakePushes()
    {
        var pushes = _pushes.ToList();
        _pushes.Clear();
        return pushes;
    }

    public void Dispose()
    {
        _socket.Dispose();
        _patience.Dispose();
    }

    /// <summary>The patience of the next call, from now.</summary>
    private CancellationToken Patient()
    {
        _patience.CancelAfter(Patience);
        return _patience.Token;
    }

    private AnswerFrame Exchange(string route, ByteString body)
    {
        Send(new Frame { Request = new RequestFrame { Id = ++_lastId, Route = route, Body = body } }.ToByteArray());
        while (true)
        {
            var frame = Receive()!;
            if (frame.Push is { } push)
            {
                _pushes.Enqueue(push);
                continue;
            }

            Assert.Equal(_lastId, frame.Answer.Id);
            return frame.Answer;
        }
    }
}
