using Kelbrine.Services;

namespace Kelbrine.Desktop;

/// <summary>
/// Tells the log, and with it the console, once when a server that the player named does not take the game's first
/// connection: without it, a wrong address would show only as the reports of calls that found no answer.
/// </summary>
public sealed class ServerWatch : IDisposable
{
    private readonly IDisposable _subscription;
    private bool _isTrying;
    private bool _isSettled;

    public ServerWatch(Uri server) => _subscription = Broker.Subscribe<ConnectionStatusChanged>(change =>
    {
        if (_isSettled)
        {
            return;
        }

        _isTrying |= change.Status == ConnectionStatus.Connecting;
        if (change.Status == ConnectionStatus.Connected || (_isTrying && change.Status == ConnectionStatus.Disconnected))
        {
            _isSettled = true;
            if (change.Status == ConnectionStatus.Disconnected)
            {
                Log.Error($"the server at {server} does not answer; the game plays on without it and connects when it can.");
            }
        }
    });

    public void Dispose() => _subscription.Dispose();
}
