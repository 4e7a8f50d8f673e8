using Kelbrine.Services;
using Quorvane.Platform;
using Quorvane.Platform.Metagame;

namespace Kelbrine.Server;

/// <summary>Tells the platform which game server to connect to.</summary>
public sealed class EnvironmentConfigurator : PlatformConfigurator
{
    protected override void AddOptions(QuorvanePlatformBuilder builder)
    {
        var environment = Defines.CurrentEnvironmentData;

        // The connection manager does the reconnecting, because every connect must be followed by its authentication.
        var options = new MetagameConnectionOptions
        {
            IsAutomaticReconnectionEnabled = false,
            ConnectionTimeoutInSeconds = 4,
            CertificateName = environment.Certificate,
        };
        builder.WithMetagameConnection(environment.MetagameUrl, environment.MetagamePort, environment.MetagameStack, options);
    }
}
