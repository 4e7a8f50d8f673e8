namespace Tarpex;

/// <summary>What has just happened to a connection.</summary>
public enum TarpexNetWorkState
{
    Closed,
    Connecting,
    FailToConnect,
    Connected,
    Disconnected,
    Timeout,
    Error,
    Kicked,
}

/// <summary>Where a client stands. Inited is a client without a connection.</summary>
public enum TarpexClientState
{
    Inited,
    Connecting,
    Connected,
    Disconnecting,
    Unknown,
}

/// <summary>Why a connection could not be made, or was lost.</summary>
public sealed record NetworkError(string Error, string Description);

/// <summary>Why a request failed: the server's error, or one of the client's own.</summary>
public sealed record TarpexError(string Code, string Msg, IReadOnlyDictionary<string, string>? Metadata = null)
{
    internal static TarpexError Internal(string message) => new("TPX-LIB-INT", message);
}

/// <summary>Hears everything that one connection reports.</summary>
public interface ITarpexListener
{
    void OnRequestResponse(uint rid, byte[] body);

    void OnRequestError(uint rid, TarpexError error);

    void OnNetworkEvent(TarpexNetWorkState state, NetworkError? error);

    void OnUserDefinedPush(string route, byte[] serializedBody);
}
