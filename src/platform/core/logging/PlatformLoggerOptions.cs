/*
 * Holds the settings that PlatformLoggerBuilder reads in Build: the level, the local text's layout
 * and the remote sink's switch and interval.
 */
namespace Quorvane.Platform;

/// <summary>Whether log messages are sent to the log service, and how often.</summary>
public interface IRemoteLoggerOptions
{
    bool IsEnabled { get; }
    int LogUploadIntervalInSeconds { get; }
}

/// <inheritdoc cref="IRemoteLoggerOptions"/>
public sealed record RemoteLoggerOptions(bool IsEnabled = false, int LogUploadIntervalInSeconds = 5) : IRemoteLoggerOptions;

/// <summary>How much the platform logs, and where to.</summary>
public sealed class PlatformLoggerOptions(PlatformLogLevel logLevel = PlatformLogLevel.Info, IRemoteLoggerOptions? remote = null)
{
    /// <summary>
    /// Production gives Warn, so Info messages are dropped there; Sandbox gives Debug. Remote
    /// logging stays off, since no remote options are passed on.
    /// </summary>
    public PlatformLoggerOptions(PlatformEnvironment environment) : this(environment switch
    {
        PlatformEnvironment.Sandbox or PlatformEnvironment.Development => PlatformLogLevel.Debug,
        PlatformEnvironment.Alpha or PlatformEnvironment.Production => PlatformLogLevel.Warn,
        _ => PlatformLogLevel.Info,
    })
    {
    }

    /// <summary>
    /// An initializer overrides the constructor's choice, even one made from the environment.
    /// </summary>
    public PlatformLogLevel LogLevel { get; init; } = logLevel;
    public bool EnableHumanReadableOutput { get; init; } = true;
    public IRemoteLoggerOptions RemoteLoggerOptions { get; init; } = remote ?? new RemoteLoggerOptions();

    public static PlatformLoggerOptions DefaultOptions(PlatformEnvironment environment) => new(environment);
}
