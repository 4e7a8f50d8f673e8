using Kelbrine.Config;
using Kelbrine.Foundation;

namespace Kelbrine.Economy;

/// <summary>The inventory, for those who only read it.</summary>
public interface IResourceBalances : IManager
{
    /// <summary>0 for a resource that was never held.</summary>
    int GetValue(ResourceType type);
}
