namespace Tarpex;

/// <summary>The operations of the transport library, on clients known by their handles.</summary>
public interface ITarpexBinding
{
    ITarpexQueueDispatcher QueueDispatcher { get; set; }

    /// <param name="enableTls">Whether the connection is encrypted.</param>
    /// <param name="enableReconnect">Whether the transport restores a lost connection by itself.</param>
    /// <param name="connTimeout">Seconds allowed for a connect, handshake included.</param>
    /// <param name="listener">Held weakly.</param>
    nint CreateClient(bool enableTls, bool enableReconnect, int connTimeout, ITarpexListener listener);

    void Connect(nint client, string host, int port, string? handshakeOpts);

    void Disconnect(nint client);

    /// <summary>Names the certificate that TLS connections trust: a file in the data folder, or else in the content.</summary>
    void SetCertificateName(string name);

    void Request(nint client, string route, byte[] msg, uint reqId, int timeout);

    TarpexClientState State(nint client);

    void Dispose(nint client);

    SerializationFormat ClientSerializer(nint client);
}

/// <summary>The binding of the real transport. Its state is process-wide, in <see cref="StaticTarpexBinding"/>.</summary>
public sealed class TarpexBinding : ITarpexBinding
{
    public ITarpexQueueDispatcher QueueDispatcher
    {
        get => StaticTarpexBinding.QueueDispatcher;
        set => StaticTarpexBinding.QueueDispatcher = value;
    }

    public nint CreateClient(bool enableTls, bool enableReconnect, int connTimeout, ITarpexListener listener) =>
        StaticTarpexBinding.CreateClient(enableTls, enableReconnect, connTimeout, listener);

    public void Connect(nint client, string host, int port, string? handshakeOpts) =>
        StaticTarpexBinding.Connect(client, host, port, handshakeOpts);

    public void Disconnect(nint client) => StaticTarpexBinding.Disconnect(client);

    public void SetCertificateName(string name) => StaticTarpexBinding.SetCertificateName(name);

    public void Request(nint client, string route, byte[] msg, uint reqId, int timeout) =>
        StaticTarpexBinding.Request(client, route, msg, reqId, timeout);

    public TarpexClientState State(nint client) => StaticTarpexBinding.State(client);

    public void Dispose(nint client) => StaticTarpexBinding.Dispose(client);

    public SerializationFormat ClientSerializer(nint client) => StaticTarpexBinding.ClientSerializer(client);
}
