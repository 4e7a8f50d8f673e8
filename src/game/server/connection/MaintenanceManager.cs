/*
 * Passes the maintenance switch of the configuration on to ConnectionManager, once at start and
 * then on each change, and keeps the value for the text shown to the player.
 */
using Kelbrine.Config;
using Kelbrine.Foundation;

namespace Kelbrine.Server;

/// <summary>Keeps the game off its server while the configuration says that it is in maintenance.</summary>
public sealed class MaintenanceManager(IConfigurationManager configuration, ConnectionManager connection) : Manager
{
    public const string MaintenanceKey = "maintenance.enabled";

    public override bool IsCore => true;

    public bool IsMaintenanceEnabled { get; private set; }

    /// <summary>The text that explains why the server cannot be reached.</summary>
    public string GetLocKeyBasedOnMaintenanceStatus(string offlineKey) => IsMaintenanceEnabled ? MaintenanceKey : offlineKey;

    protected override IReadOnlyList<IManager> GetDependencies() => [configuration, connection];

    protected override Task Initialize(CancellationToken cancellation)
    {
        UpdateMaintenanceState();
        Subscribe<ConfigurationsChanged>(message =>
        {
            // Other scopes, and a reload that leaves the switch as it was, must not start the
            // maintenance steps again.
            if (message.ScopesChanged.Contains(Scope.SystemSafety) && configuration.SystemSafety.MaintenanceEnabled != IsMaintenanceEnabled)
            {
                UpdateMaintenanceState();
            }
        });
        SetReady();
        return Task.CompletedTask;
    }

    private void UpdateMaintenanceState()
    {
        // The flag changes at once, but the connection may last a little longer, because
        // ConnectionManager lets a running attempt finish first.
        IsMaintenanceEnabled = configuration.SystemSafety.MaintenanceEnabled;
        connection.SetupMaintenanceMode(IsMaintenanceEnabled);
    }
}
