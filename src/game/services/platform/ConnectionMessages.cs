namespace Kelbrine.Services;

/// <summary>Where the game-server connection stands. Connected means authenticated too.</summary>
public enum ConnectionStatus
{
    Connecting,
    Connected,
    Disconnected,
}

/// <summary>The game-server connection has a new status.</summary>
public readonly record struct ConnectionStatusChanged(ConnectionStatus Status);

/// <summary>The server ended the connection because the account signed in somewhere else.</summary>
public readonly record struct MetagameKicked;
