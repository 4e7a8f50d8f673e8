using Kelbrine.Foundation;

namespace Kelbrine.Data;

/// <summary>What the save needs of the game-server connection: to wait for an attempt under way, and whether it is up.</summary>
public interface IGameServerConnection : IManager
{
    /// <summary>Connected, and the network reachable.</summary>
    bool IsConnected();

    /// <summary>Returns once the connection is no longer connecting, or after a short time-out.</summary>
    Task WaitIfConnecting(CancellationToken cancellation = default);
}
