using Kelbrine.Meta.Events;
using Kelbrine.Meta.Events.WinStreak;
using Kelbrine.UI;

namespace Kelbrine.Playtest;

/// <summary>
/// Plays the win streak's popups as a player would: watches the search and the race until their button comes, takes the
/// way on, claims a race that is over, and collects the share.
/// </summary>
internal sealed class WinStreakHabit : IHabit
{
    private const double ReadingSeconds = 0.3;

    public int Order => IHabit.Popups - 5;

    public bool TryAct(GameDriver driver)
    {
        if (driver.Get<PopupManager>().DisplayedPopups is not
            [.., var popup and (WinStreakFindPlayersPopup or WinStreakRankPopup or WinStreakClaimRewardPopup or WinStreakCooldownPopup or WinStreakInfoPopup)])
        {
            return false;
        }

        Node? button = popup switch
        {
            WinStreakFindPlayersPopup search => search.View.TapToContinueButton,
            WinStreakRankPopup race => race.View.TapToContinueButton.Active || !race.Data.IsForClaim && !race.Data.PlayAnimationSequence
                ? Choose(race.View)
                : null,
            WinStreakClaimRewardPopup share => share.View.ConfirmButton,
            WinStreakCooldownPopup rest => rest.View.ConfirmButton,
            WinStreakInfoPopup info => info.View.CloseButton,
            _ => null,
        };
        driver.Host.Advance(ReadingSeconds);
        if (button is not null && !popup.IsDisposed && Sight.IsReachable(button))
        {
            driver.Host.Tap(button);
        }

        return true;
    }

    // The race's way on once it has played; a race only looked at is closed.
    private static Node Choose(WinStreakRankPopupView view) => view.TapToContinueButton.Active ? view.TapToContinueButton : view.CloseButton;
}
