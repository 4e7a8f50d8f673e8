using Kelbrine.Config;
using Kelbrine.Foundation;

namespace Kelbrine.Economy;

/// <summary>A timed resource has begun or ended.</summary>
public sealed record UnlimitedResourceChangeEvent(ResourceType Type, bool IsActive);

/// <summary>Runs the resources that are unlimited for a while.</summary>
public interface IUnlimitedResourceManager : IManager
{
    bool HasUnlimitedResource(ResourceType type);

    /// <summary>0 while the resource is not active.</summary>
    float GetUnlimitedResourceDurationInSeconds(ResourceType type);
}
