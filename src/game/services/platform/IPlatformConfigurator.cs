using Quorvane.Platform;

namespace Kelbrine.Services;

/// <summary>How far a platform service has come.</summary>
public enum ServiceStatus
{
    Initializing,
    Ready,
    Failed,
}

/// <summary>A failed call of a platform service.</summary>
public sealed record ServiceError(string Code, string Message);

/// <summary>Adds one area's options to the platform before it is built, and sees the platform afterwards.</summary>
public interface IPlatformConfigurator
{
    ServiceStatus Status { get; }

    Task Configure(PlatformManager platformManager, QuorvanePlatformBuilder builder);

    void OnPlatformBuilt(IQuorvanePlatform platform);
}

/// <summary>A configurator that has its options at hand, and is ready as soon as the platform is built.</summary>
public abstract class PlatformConfigurator : IPlatformConfigurator
{
    public ServiceStatus Status { get; protected set; }

    public Task Configure(PlatformManager platformManager, QuorvanePlatformBuilder builder)
    {
        AddOptions(builder);
        return Task.CompletedTask;
    }

    public virtual void OnPlatformBuilt(IQuorvanePlatform platform) => Status = ServiceStatus.Ready;

    protected virtual void AddOptions(QuorvanePlatformBuilder builder)
    {
    }
}
