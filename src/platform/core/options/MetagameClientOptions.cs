/*
 * Carries the connection settings of the game-server client as a record that is read through an
 * interface. The positional values are fixed at construction, while Options can be set later, is
 * not on the interface and counts in the record's equality.
 */
namespace Quorvane.Platform;

/// <summary>Where the game-server client connects, and how.</summary>
public interface IMetagameClientOptions
{
    string Host { get; }
    int Port { get; }
    Dictionary<string, string> HandshakeParameters { get; }
    int ConnectionRetries { get; }
    bool EnableReconnect { get; }
    string? CertificateName { get; }

    /// <summary>In seconds.</summary>
    int ConnectionTimeout { get; }
}

/// <inheritdoc cref="IMetagameClientOptions"/>
public sealed record MetagameClientOptions(
    string Host,
    int Port,
    Dictionary<string, string> HandshakeParameters,
    int ConnectionRetries,
    bool EnableReconnect,
    string? CertificateName,
    int ConnectionTimeout) : IMetagameClientOptions
{
    public IQuorvanePlatformOptions? Options { get; set; }
}
