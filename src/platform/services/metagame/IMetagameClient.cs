using Tarpex;

namespace Quorvane.Platform.Metagame;

/// <summary>The platform's layer over the transport: handshake, connect attempts, and measured requests.</summary>
public interface IMetagameClient
{
    IMetagameClientStatusHandler StatusHandler { get; set; }

    /// <summary>Whose credentials go into the next <see cref="Connect"/>'s handshake.</summary>
    IPlayerAccount? Account { get; set; }

    bool IsConnected { get; }

    bool IsDisconnected { get; }

    void Request<T>(string route, object? parameters, Action<T> success, Action<IMetagameError> failure);

    /// <summary>Exactly one member of the pair is set.</summary>
    Task<(T? Response, IMetagameError? Error)> Request<T>(string route, object? parameters);

    void Subscribe<T>(string route, Action<T> callback);

    void Unsubscribe(string route);

    void Connect();

    /// <summary>Connects with the last handshake again.</summary>
    void Reconnect();

    /// <summary>Disconnects without telling the status handler.</summary>
    void Disconnect();

    /// <summary>Disconnects and tells the status handler.</summary>
    void ForceDisconnect();

    void ClearCallbacks();

    void Destroy();
}

/// <summary>Hears what becomes of a client's connection.</summary>
public interface IMetagameClientStatusHandler
{
    void OnConnected(IMetagameClient client);

    void OnFailedToConnect(IMetagameClient client, NetworkError error);

    void OnReconnected(IMetagameClient client);

    void OnDisconnected(IMetagameClient client, NetworkError? error);

    void OnKicked(IMetagameClient client);
}

/// <summary>The status handler of a client that nobody listens to.</summary>
public sealed class NullMetagameClientStatusHandler : IMetagameClientStatusHandler
{
    public void OnConnected(IMetagameClient client)
    {
    }

    public void OnFailedToConnect(IMetagameClient client, NetworkError error)
    {
    }

    public void OnReconnected(IMetagameClient client)
    {
    }

    public void OnDisconnected(IMetagameClient client, NetworkError? error)
    {
    }

    public void OnKicked(IMetagameClient client)
    {
    }
}
