using Kelbrine.Config;
using Kelbrine.UI;

namespace Kelbrine.Meta.LevelFlow;

/// <summary>The HUD that claimed rewards fly to. The claim popup looks for it in the tree of its scene.</summary>
public interface IRewardHud
{
    /// <summary>Brings the HUD and the bottom bar on screen.</summary>
    Task Show(CancellationToken token);

    ResourceTarget? GetResourceTarget(ResourceType type);
}
