using Kelbrine.Config;
using Kelbrine.Gameplay;
using Kelbrine.Meta.LevelFlow;
using Kelbrine.UI;

namespace Kelbrine.Meta.Twist;

/// <summary>A charged twist that the level has started is lost with the level.</summary>
internal sealed class SuperColorTwistStake : ILevelStake
{
    public int Priority => 10;

    public Stake? Assess(BoardProgressLoss? loss) => loss?.SuperColorTwist ?? false
        ? new Stake(Pictures.Resource(ResourceType.SuperColorTwist, GiveUpWarning.IconSide), "popup.progressLoss.superColorTwist")
        : null;
}
