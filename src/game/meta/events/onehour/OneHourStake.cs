using Kelbrine.Gameplay;
using Kelbrine.Meta.LevelFlow;

namespace Kelbrine.Meta.Events.OneHour;

/// <summary>The score that a level has made in the one-hour race counts only if the level is won.</summary>
internal sealed class OneHourStake : ILevelStake
{
    public int Priority => 30;

    public Stake? Assess(BoardProgressLoss? loss) =>
        loss?.OneHourEventProgress?.GetFinalAmount() is > 0 and var score
            ? new Stake(Sprite.Icon("events/one-hour-counter", GiveUpWarning.IconSide), "popup.progressLoss.goldenTwists", score)
            : null;
}
