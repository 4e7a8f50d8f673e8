namespace Quorvane.Platform.Metagame;

/// <summary>How the platform connects to the game server.</summary>
public sealed class MetagameConnectionOptions
{
    public string Host { get; set; } = "";

    public int Port { get; set; }

    public IMetagameConnectionQueueServerErrorHandler? CustomQueueServerErrorHandler { get; set; }

    public Dictionary<string, string> HandshakeParameters { get; set; } = [];

    /// <summary>The file name of the certificate to trust. Without one there is no TLS.</summary>
    public string? CertificateName { get; set; }

    /// <summary>Attempts after the first.</summary>
    public int ConnectionRetries { get; set; }

    public int ConnectionTimeoutInSeconds { get; set; } = 4;

    public bool IsAutomaticReconnectionEnabled { get; set; } = true;

    public bool RemoveCanceledQueuedRequests { get; set; }

    public IMetagameClientOptions ToMetagameClientOptions() => new MetagameClientOptions(
        Host,
        Port,
        HandshakeParameters,
        ConnectionRetries,
        IsAutomaticReconnectionEnabled,
        CertificateName,
        ConnectionTimeoutInSeconds);
}
