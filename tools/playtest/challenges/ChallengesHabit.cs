using Kelbrine.Meta.Challenges;
using Kelbrine.UI;

namespace Kelbrine.Playtest;

/// <summary>
/// Plays the daily challenges as a player would: opens their popup from the home screen when its pip says that rewards
/// wait, watches the opening's animation, claims each reward that can be claimed, and closes the popup and its help.
/// </summary>
internal sealed class ChallengesHabit : IHabit
{
    private const double ReadingSeconds = 0.3;

    public int Order => IHabit.Popups - 6;

    public bool TryAct(GameDriver driver)
    {
        switch (driver.Get<PopupManager>().DisplayedPopups)
        {
            case [.., DailyChallengesInfoPopup info]:
                return Tap(driver, info.View.CloseButton);
            case [.., DailyChallengesPopup popup]:
                return Claim(driver, popup);
            case []:
                return OpenFromHome(driver);
            default:
                return false;
        }
    }

    private static bool Claim(GameDriver driver, DailyChallengesPopup popup)
    {
        if (!popup.Opening.IsCompleted || KBRButton.IsInputLocked)
        {
            driver.Host.Advance(ReadingSeconds);
            return true;
        }

        var view = popup.View;
        var item = view.DailyRewardViews.Cast<DailyChallengesRewardItemView>().Concat(view.WeeklyRewardViews)
            .FirstOrDefault(reward => reward is { State: DailyChallengesRewardState.Unlocked, ClaimButton.Interactable: true });
        return Tap(driver, item?.ClaimButton ?? view.CloseButton);
    }

    private static bool OpenFromHome(GameDriver driver)
    {
        var challenges = driver.Get<DailyChallengesManager>();
        if (MenuHabit.FindPlayButton(driver) is null || !challenges.IsReady() || challenges.HasPendingProgress
            || challenges.GetClaimableItemsNumber() == 0
            || Sight.Named("DailyChallengesIcon").FirstOrDefault(Sight.IsReachable) is not { } icon)
        {
            return false;
        }

        return Tap(driver, icon);
    }

    private static bool Tap(GameDriver driver, Node button)
    {
        driver.Host.Advance(ReadingSeconds);
        if (Sight.IsReachable(button))
        {
            driver.Host.Tap(button);
        }

        return true;
    }
}
