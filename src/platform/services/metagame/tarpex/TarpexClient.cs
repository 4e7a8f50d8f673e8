using Google.Protobuf;
using Newtonsoft.Json;

namespace Tarpex;

/// <summary>One game-server connection, with typed requests and route subscriptions.</summary>
public interface ITarpexClient : IDisposable
{
    event Action<TarpexNetWorkState, NetworkError?>? NetWorkStateChangedEvent;

    TarpexClientState State { get; }

    /// <summary>Starts connecting. The outcome arrives as an event.</summary>
    void Connect(string host, int port, IReadOnlyDictionary<string, string> handshakeOpts);

    /// <summary>Exactly one of the callbacks is called. The time-out is in seconds; -1 leaves it to the transport.</summary>
    void Request<T>(string route, object? message, Action<T> onResponse, Action<TarpexError> onError, int timeout);

    /// <summary>The subscription outlives disconnections.</summary>
    void OnRoute<T>(string route, Action<T> action);

    void OffRoute(string route);

    void Disconnect();
}

/// <inheritdoc cref="ITarpexClient"/>
public sealed class TarpexClient : ITarpexClient, ITarpexListener
{
    private readonly EventManager _eventManager = new();
    private readonly ITarpexBinding _binding;
    private nint _client;
    private uint _reqUid;
    private bool _disposed;

    public TarpexClient(
        bool enableReconnect,
        string? certificateName,
        int connectionTimeout,
        ITarpexQueueDispatcher? queueDispatcher = null,
        ITarpexBinding? binding = null)
    {
        _binding = binding ?? new TarpexBinding();
        _binding.QueueDispatcher = queueDispatcher ?? MainQueueDispatcher.Instance;
        _client = _binding.CreateClient(enableTls: certificateName is not null, enableReconnect, connectionTimeout, this);
        if (certificateName is not null)
        {
            _binding.SetCertificateName(certificateName);
        }
    }

    public event Action<TarpexNetWorkState, NetworkError?>? NetWorkStateChangedEvent;

    public ISerializerFactory SerializerFactory { get; set; } = new SerializerFactory();

    public TarpexClientState State => _binding.State(_client);

    public void Connect(string host, int port, IReadOnlyDictionary<string, string> handshakeOpts) =>
        _binding.Connect(_client, host, port, JsonConvert.SerializeObject(handshakeOpts));

    public void Request<T>(string route, object? message, Action<T> onResponse, Action<TarpexError> onError, int timeout)
    {
        var serializer = SerializerFor(isProtobuf: message is IMessage);
        var body = serializer.Encode(message);
        var id = Interlocked.Increment(ref _reqUid);
        _eventManager.AddCallBack(
            id,
            bytes => Decode(
                serializer, bytes, onResponse, reason => onError(TarpexError.Internal($"Failed to decode response: {reason}"))),
            onError);
        _binding.Request(_client, route, body, id, timeout);
    }

    public void OnRoute<T>(string route, Action<T> action) => _eventManager.AddRoute(route, bytes => Decode(
        SerializerFor(isProtobuf: typeof(T).IsAssignableTo(typeof(IMessage))),
        bytes,
        action,
        reason => Log.Warning($"Dropped an unreadable push on {route}: {reason}")));

    public void OffRoute(string route) => _eventManager.RemoveRoute(route);

    public void Disconnect() => _binding.Disconnect(_client);

    public void Dispose()
    {
        Log.Info($"TarpexClient Disposed {_client}");
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        _eventManager.Dispose();
        _reqUid = 0;
        _binding.Disconnect(_client);
        _binding.Dispose(_client);
        _client = 0;
    }

    public void OnRequestResponse(uint rid, byte[] body) => _eventManager.InvokeCallBack(rid, body);

    public void OnRequestError(uint rid, TarpexError error) => _eventManager.InvokeErrorCallBack(rid, error);

    public void OnNetworkEvent(TarpexNetWorkState state, NetworkError? error) => NetWorkStateChangedEvent?.Invoke(state, error);

    public void OnUserDefinedPush(string route, byte[] serializedBody) => _eventManager.InvokeRoute(route, serializedBody);

    private ITarpexSerializer SerializerFor(bool isProtobuf) => isProtobuf
        ? SerializerFactory.CreateProtobufSerializer(_binding.ClientSerializer(_client))
        : SerializerFactory.CreateJsonSerializer();

    private static void Decode<T>(ITarpexSerializer serializer, byte[] bytes, Action<T> decoded, Action<string> unreadable)
    {
        T value;
        try
        {
            value = serializer.Decode<T>(bytes);
        }
        catch (Exception error)
        {
            unreadable(error.Message);
            return;
        }

        decoded(value);
    }
}
