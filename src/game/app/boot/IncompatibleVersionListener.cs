using Kelbrine.Config;
using Kelbrine.Data;
using Kelbrine.Foundation;

namespace Kelbrine.App;

/// <summary>Sends the player to the store when a save turns up, at any time, that a newer version of the game wrote.</summary>
public sealed class IncompatibleVersionListener(IConfigurationManager configuration) : IAsyncStartable, IDisposable
{
    private static readonly IKelbrineLogger Logger = KelbrineLogger.GetLogger<IncompatibleVersionListener>();

    private IDisposable? _subscription;

    public Task StartAsync(CancellationToken cancellation)
    {
        _subscription = Broker.Subscribe<IncompatibleClientVersion>(OnIncompatibleVersion);
        return Task.CompletedTask;
    }

    public void Dispose() => _subscription?.Dispose();

    private void OnIncompatibleVersion(IncompatibleClientVersion message)
    {
        Logger.Debug("Calling ForcedHardUpdatePopup.Show");
        ForcedHardUpdatePopup.Show(new ForcedHardUpdatePopupData(configuration.ClientConfig.AndroidUrl)).Forget();
    }
}
