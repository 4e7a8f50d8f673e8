using Kelbrine.Gameplay;
using Kelbrine.Meta.LevelFlow;

namespace Kelbrine.Meta.ConsecutiveWins;

/// <summary>A lost level ends the run of wins, and with it the treats that it has earned.</summary>
internal sealed class ConsecutiveWinStake(IConsecutiveWinStreak streak) : ILevelStake
{
    public int Priority => 20;

    public Stake? Assess(BoardProgressLoss? loss)
    {
        var wins = streak.GetConsecutiveWinCountWithTest();
        if (wins <= 0)
        {
            return null;
        }

        var bowl = new ConsecutiveWinRewardIcon(GiveUpWarning.IconSide);
        bowl.SetLevel(wins);
        return new Stake(bowl, "popup.progressLoss.zevozeTreats", IsEventProgress: false);
    }
}
