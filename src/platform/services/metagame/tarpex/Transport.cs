using Google.Protobuf;
using Kelbrine.Protocol;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;

namespace Tarpex;

/// <summary>The client end of the framing: connects, matches answers to requests, and gives each exactly one answer.</summary>
/// <remarks>
/// Sockets work on the thread pool, but every call and every report is made on the main thread, so nothing from an earlier
/// link can arrive after its end was reported. A connect or a request holds the headless clock until it has been reported.
/// </remarks>
internal sealed class Transport(TransportOptions options, ITransportObserver observer)
{
    private const int MaxReconnects = 6;

    /// <summary>For a request that names no limit of its own. Far beyond what any caller waits, yet it ends every request.</summary>
    private const int DefaultRequestTimeoutSeconds = 30;

    private readonly Dictionary<uint, IDisposable> _pending = [];
    private Link? _link;

    public TarpexClientState State { get; private set; }

    /// <summary>The server's name for the form of bodies. Known once connected.</summary>
    public string? Serializer { get; private set; }

    public TransportResult Connect(string host, int port, string? handshake, string? caFile)
    {
        if (State != TarpexClientState.Inited)
        {
            return TransportResult.InvalidState;
        }

        if (Uri.CheckHostName(host) == UriHostNameType.Unknown || port is <= 0 or > ushort.MaxValue)
        {
            return TransportResult.InvalidArgument;
        }

        if (!IsJsonObject(handshake ??= "{}"))
        {
            return TransportResult.InvalidJson;
        }

        var address = new UriBuilder(options.UseTls ? "wss" : "ws", host, port, FrameSocket.Path).Uri;
        Start(new Destination(address, handshake, caFile), reconnect: 0);
        return TransportResult.Ok;
    }

    public void Disconnect()
    {
        if (_link is { } link)
        {
            End(link, TransportEvent.Closed, null);
        }
    }

    public TransportResult Request(uint id, string route, byte[] body, int timeoutSeconds)
    {
        var frame = new Frame { Request = new RequestFrame { Id = id, Route = route, Body = ByteString.CopyFrom(body) } };
        if (State != TarpexClientState.Connected || _pending.ContainsKey(id) || !_link!.Send(frame))
        {
            return TransportResult.InvalidState;
        }

        _pending[id] = Io.Hold();
        var limit = timeoutSeconds > 0 ? timeoutSeconds : DefaultRequestTimeoutSeconds;
        After(limit, () => Answer(id, TransportResult.TimedOut, []), _link.Token).Forget();

        return TransportResult.Ok;
    }

    /// <param name="destination">Where to connect.</param>
    /// <param name="reconnect">0 for a connect that was asked for; counts up while the transport restores a lost link.</param>
    private void Start(Destination destination, int reconnect)
    {
        State = TarpexClientState.Connecting;
        Run(_link = new Link(), destination, reconnect).Forget();
    }

    private async Task Run(Link link, Destination destination, int reconnect)
    {
        if (reconnect > 0)
        {
            await Wait.RealSeconds(1 << (reconnect - 1), link.Token);
        }

        var failure = TransportEvent.ConnectFailed;
        using var hold = Io.Hold();
        using var release = link.Token.Register(hold.Dispose);
        After(options.ConnectTimeoutSeconds, TimeOut, link.Token).Forget();
        try
        {
            // Yields first: even an instant failure is never reported inside the call that connects.
            await Task.Yield();
            await link.Open(destination);
            failure = TransportEvent.HandshakeFailed;
            var accept = (await link.Receive())?.Accept ?? throw new InvalidDataException("The server refused the handshake.");
            link.Token.ThrowIfCancellationRequested();
            (State, Serializer) = (TarpexClientState.Connected, accept.Serializer);
            (failure, reconnect) = (TransportEvent.Lost, 0);
            observer.OnEvent(TransportEvent.Connected, null);
            hold.Dispose();
            while (await link.Receive() is { } frame && link == _link)
            {
                Handle(link, frame);
            }

            Fail("ConnectionClosed", "The server closed the connection.");
        }
        catch (Exception error) when (FrameSocket.IsConnectionFault(error))
        {
            Fail("ConnectionError", error.Message);
        }

        void TimeOut()
        {
            if (State == TarpexClientState.Connecting)
            {
                Fail("Timeout", "The server did not answer in time.");
            }
        }

        void Fail(string code, string description)
        {
            var tryAgain = options.Reconnects && (failure == TransportEvent.Lost || reconnect is > 0 and < MaxReconnects);
            if (link != _link || !tryAgain)
            {
                End(link, failure, new NetworkError(code, description));
                return;
            }

            var unanswered = Drop();
            Start(destination, reconnect + 1);
            if (failure == TransportEvent.Lost)
            {
                observer.OnEvent(failure, new NetworkError(code, description));
            }

            FailAll(unanswered);
        }
    }

    private void Handle(Link link, Frame frame)
    {
        switch (frame)
        {
            case { Answer: { } answer }:
                Answer(answer.Id, answer.Failed ? TransportResult.ServerError : TransportResult.Ok, answer.Body.ToByteArray());
                break;
            case { Push: { } push }:
                observer.OnPush(push.Route, push.Body.ToByteArray());
                break;
            case { Kick: not null }:
                End(link, TransportEvent.Kicked, null);
                break;
            default:
                observer.OnEvent(TransportEvent.UnexpectedFrame, new NetworkError("ProtocolError", $"{frame.KindCase} frame"));
                break;
        }
    }

    private void Answer(uint id, TransportResult result, byte[] body)
    {
        if (_pending.Remove(id, out var hold))
        {
            using (hold)
            {
                observer.OnAnswer(id, result, body);
            }
        }
    }

    private void End(Link link, TransportEvent cause, NetworkError? error)
    {
        if (link == _link)
        {
            var unanswered = Drop();
            observer.OnEvent(cause, error);
            FailAll(unanswered);
        }
    }

    /// <summary>Lets go of the link. The observer may connect again from inside the report that follows.</summary>
    private uint[] Drop()
    {
        var (link, unanswered) = (_link!, _pending.Keys.ToArray());
        (_link, State) = (null, TarpexClientState.Inited);
        link.Dispose();
        return unanswered;
    }

    private void FailAll(uint[] ids) => Array.ForEach(ids, id => Answer(id, TransportResult.ConnectionLost, []));

    private static async Task After(int seconds, Action action, CancellationToken token)
    {
        await Wait.RealSeconds(seconds, token);
        action();
    }

    private static bool IsJsonObject(string text)
    {
        try
        {
            return JToken.Parse(text) is JObject;
        }
        catch (JsonReaderException)
        {
            return false;
        }
    }
}
