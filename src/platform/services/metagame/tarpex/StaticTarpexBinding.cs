using System.Collections.Concurrent;
using System.Text;
using Google.Protobuf;

namespace Tarpex;

/// <summary>Owns the process's transports, and turns their codes and bytes into calls of a listener.</summary>
internal static class StaticTarpexBinding
{
    private static readonly ConcurrentDictionary<nint, Listening> Listeners = new();
    private static readonly JsonParser LenientJson = new(JsonParser.Settings.Default.WithIgnoreUnknownFields(true));
    private static int _lastHandle;
    private static string? _caFile;

    static StaticTarpexBinding() => Runtime.Stopped += () =>
    {
        foreach (var client in Listeners.Keys)
        {
            Dispose(client);
        }

        (QueueDispatcher, _caFile) = (new NullTarpexQueueDispatcher(), null);
    };

    public static ITarpexQueueDispatcher QueueDispatcher { get; set; } = new NullTarpexQueueDispatcher();

    public static nint CreateClient(bool enableTls, bool enableReconnect, int connTimeout, ITarpexListener listener)
    {
        nint client = Interlocked.Increment(ref _lastHandle);
        Listeners[client] = new Listening(new TransportOptions(enableTls, enableReconnect, connTimeout), listener);
        return client;
    }

    public static void SetCertificateName(string name) =>
        _caFile = new[] { Path.Combine(Host.DataFolder, name), Content.PathOf(name) }.FirstOrDefault(Host.Files.Exists);

    public static void Connect(nint client, string host, int port, string? handshakeOpts)
    {
        var result = Find(client).Transport.Connect(host, port, handshakeOpts is "" ? null : handshakeOpts, _caFile);
        if (result != TransportResult.Ok)
        {
            throw new InvalidOperationException(result == TransportResult.InvalidJson
                ? "Cannot connect: invalid handshake options json data"
                : "Error when Connect was called");
        }
    }

    public static void Disconnect(nint client) => Find(client).Transport.Disconnect();

    public static void Request(nint client, string route, byte[] msg, uint reqId, int timeout)
    {
        var entry = Find(client);
        if (entry.Transport.Request(reqId, route, msg, timeout) != TransportResult.Ok)
        {
            entry.Listener?.OnRequestError(reqId, TarpexError.Internal("Failed to send request"));
        }
    }

    public static TarpexClientState State(nint client) => Find(client).Transport.State;

    public static SerializationFormat ClientSerializer(nint client) => Find(client).Format;

    public static void Dispose(nint client)
    {
        if (Listeners.TryRemove(client, out var entry))
        {
            entry.Close();
        }
    }

    private static Listening Find(nint client) =>
        Listeners.GetValueOrDefault(client) ?? throw new NullReferenceException("invalid client");

    /// <summary>One transport and whoever listens to it.</summary>
    private sealed class Listening : ITransportObserver
    {
        private WeakReference<ITarpexListener>? _listener;

        public Listening(TransportOptions options, ITarpexListener listener)
        {
            Transport = new Transport(options, this);
            _listener = new WeakReference<ITarpexListener>(listener);
        }

        public Transport Transport { get; }

        public ITarpexListener? Listener => _listener is not null && _listener.TryGetTarget(out var listener) ? listener : null;

        public SerializationFormat Format =>
            Transport.Serializer == "json" ? SerializationFormat.Json : SerializationFormat.Protobuf;

        public void Close()
        {
            _listener = null;
            Transport.Disconnect();
        }

        public void OnEvent(TransportEvent code, NetworkError? error) => Tell(listener =>
        {
            if (code == TransportEvent.Kicked)
            {
                listener.OnNetworkEvent(TarpexNetWorkState.Kicked, null);
            }

            var state = code switch
            {
                TransportEvent.Connected => TarpexNetWorkState.Connected,
                TransportEvent.ConnectFailed or TransportEvent.HandshakeFailed => TarpexNetWorkState.FailToConnect,
                TransportEvent.UnexpectedFrame => TarpexNetWorkState.Error,
                _ => TarpexNetWorkState.Disconnected,
            };
            listener.OnNetworkEvent(state, error);
        });

        public void OnAnswer(uint id, TransportResult result, byte[] body)
        {
            if (result == TransportResult.Ok)
            {
                Tell(listener => listener.OnRequestResponse(id, body));
                return;
            }

            var error = (result == TransportResult.ServerError ? ReadServerError(body) : null)
                ?? new TarpexError(result.ToString(), "Internal Tarpex error");
            Tell(listener => listener.OnRequestError(id, error));
        }

        public void OnPush(string route, byte[] body) => Tell(listener => listener.OnUserDefinedPush(route, body));

        private TarpexError? ReadServerError(byte[] body)
        {
            try
            {
                var error = Format == SerializationFormat.Json
                    ? LenientJson.Parse<Protos.Error>(Encoding.UTF8.GetString(body))
                    : Protos.Error.Parser.ParseFrom(body);
                return new TarpexError(error.Code, error.Msg, error.Metadata);
            }
            catch (Exception error) when (error is InvalidProtocolBufferException or InvalidJsonException)
            {
                return null;
            }
        }

        // A listener that throws must not take the connection, or the other answers, with it.
        private void Tell(Action<ITarpexListener> call)
        {
            if (Listener is { } listener)
            {
                QueueDispatcher.Dispatch(() => Log.Guard(call, listener));
            }
        }
    }
}
