namespace Tarpex;

/// <summary>What a transport reports about its connection.</summary>
internal enum TransportEvent
{
    Connected = 1,
    ConnectFailed = 2,
    HandshakeFailed = 3,
    Closed = 4,
    Kicked = 5,
    Lost = 6,

    /// <summary>The server sent a frame that has no meaning here. The connection goes on.</summary>
    UnexpectedFrame = 7,
}

/// <summary>How a call or a request ended. A failed request's error code is the name of its result.</summary>
internal enum TransportResult
{
    Ok = 0,
    InvalidState = -1,
    InvalidArgument = -2,
    InvalidJson = -3,
    TimedOut = -4,
    ConnectionLost = -5,

    /// <summary>The body is the server's error message.</summary>
    ServerError = -12,
}

/// <summary>The fixed settings of a transport.</summary>
internal sealed record TransportOptions(bool UseTls, bool Reconnects, int ConnectTimeoutSeconds);

/// <summary>Hears a transport. When an event is raised, the transport's state has already changed.</summary>
internal interface ITransportObserver
{
    void OnEvent(TransportEvent code, NetworkError? error);

    void OnAnswer(uint id, TransportResult result, byte[] body);

    void OnPush(string route, byte[] body);
}
