using Kelbrine.Meta.BattlePass;
using Kelbrine.UI;

namespace Kelbrine.Playtest;

/// <summary>
/// On the battle pass screen, once it has played its opening, collects every reward that is ready, one tap at a time
/// and scrolling to the next as a player would, and then closes the screen.
/// </summary>
internal sealed class PassHabit : IHabit
{
    private const double ReadingSeconds = 0.3;

    public int Order => IHabit.Popups - 6;

    public bool TryAct(GameDriver driver)
    {
        if (driver.Get<PopupManager>().DisplayedPopups is not [.., BattlePassPopup popup])
        {
            return false;
        }

        // The opening plays what changed since the last look, and the player watches it to its end.
        driver.Host.Advance(ReadingSeconds);
        if (!popup.Opening.IsCompleted)
        {
            return true;
        }

        if (NextClaimable(popup) is { } stage)
        {
            var track = popup.View.ScrollView;
            track.JumpToCurrentStage(stage + 1, 0.3f);
            driver.Host.Advance(ReadingSeconds);
            var element = popup.View.FindAll<BattlePassRewardTrackRewardElement>()
                .FirstOrDefault(candidate => candidate.IsLive && candidate.RewardIndex == stage
                    && BattlePassRewardTrackRewardElement.IsClaimableState(candidate.State) && Sight.IsReachable(candidate));
            if (element is not null)
            {
                driver.Host.Tap(element);
                return true;
            }
        }

        driver.Host.Tap(popup.View.CloseButton);
        return true;
    }

    private static int? NextClaimable(BattlePassPopup popup)
    {
        if (popup.ScrollConfig is not { } config)
        {
            return null;
        }

        for (var stage = 0; stage < config.Stages.Count; stage++)
        {
            if (BattlePassRewardTrackRewardStateUtils.IsClaimable(config.FreeStates[stage])
                || BattlePassRewardTrackRewardStateUtils.IsClaimable(config.PremiumStates[stage]))
            {
                return stage;
            }
        }

        return null;
    }
}
