namespace Quorvane.Platform;

/// <summary>What every optional service of the platform tells about itself.</summary>
public interface IPlatformService
{
    PlatformLogLevel LogLevel { get; set; }

    bool IsInitialized { get; }
}
