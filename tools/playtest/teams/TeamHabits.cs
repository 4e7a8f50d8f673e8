using Kelbrine.Meta.MainMenu;
using Kelbrine.Meta.Teams;
using Kelbrine.UI;

namespace Kelbrine.Playtest;

/// <summary>
/// Answers the popups of teams as a player would who keeps their team: a question is declined, and the rest are
/// closed, so that no team is left, edited or paid for without a script asking for it.
/// </summary>
internal sealed class TeamPopupHabit : IHabit
{
    private const double ReadingSeconds = 0.3;

    public int Order => IHabit.Popups - 10;

    public bool TryAct(GameDriver driver)
    {
        if (driver.Get<PopupManager>().DisplayedPopups is not [.., var popup])
        {
            return false;
        }

        var button = popup switch
        {
            MiniConfirmationPopup question => question.View.DeclineButton,
            LifeInboxPopup inbox => inbox.View.CloseButton,
            JoinTeamForLivesPopup offer => offer.View.CloseButton,
            TeamEditPopup edit => edit.View.CloseTeamButton,
            TeamsBadgeIconPopup icons => icons.View.CloseButton,
            TeamsBadgeColorPopup colours => colours.View.CloseButton,
            _ => null,
        };
        if (button is null)
        {
            return false;
        }

        driver.Host.Advance(ReadingSeconds);
        if (!popup.IsDisposed && Sight.IsReachable(button))
        {
            driver.Host.Tap(button);
        }
        else
        {
            driver.Host.Advance(ReadingSeconds);
        }

        return true;
    }
}

/// <summary>Leaves the teams screen for home: drops a message being written, and takes the home tab.</summary>
internal sealed class TeamsScreenHabit : IHabit
{
    public int Order => IHabit.Menu - 10;

    public bool TryAct(GameDriver driver)
    {
        if (!driver.IsSceneSettled || driver.Get<PopupManager>().IsAnyPopUpOpened || KBRButton.IsInputLocked)
        {
            return false;
        }

        if (OnScreenKeyboard.Current is { IsActive: true } keyboard)
        {
            keyboard.IsActive = false;
            return true;
        }

        var screen = Stage.Root.Find<TeamsScreenView>();
        if (screen?.MainSceneController?.MainSceneUIController.MetaScreenGroup is not { } group || group.CurrentUIScreen != screen)
        {
            return false;
        }

        if (screen.State is TeamsScreenView.AnimationStates.ToTeamInfo or TeamsScreenView.AnimationStates.ToMyTeamInfo
            && Sight.IsReachable(screen.CloseButton))
        {
            driver.Host.Tap(screen.CloseButton);
            return true;
        }

        if (Sight.Named("HomeButton").FirstOrDefault(Sight.IsReachable) is { } home)
        {
            driver.Host.Tap(home);
            return true;
        }

        return false;
    }
}
