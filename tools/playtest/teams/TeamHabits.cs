using Kelbrine.Meta.Teams;
using Kelbrine.UI;

namespace Kelbrine.Playtest;

/// <summary>
/// Answers the popups of teams as a player would who keeps their team: a question is declined, and the rest are
/// closed, so that no team is left, edited or paid for without a script asking for it.
/// </summary>
internal sealed class TeamPopupHabit : PopupClosingHabit
{
    public override int Order => IHabit.Popups - 10;

    protected override KBRButton? CloseButtonOf(IBasePopup popup) => popup switch
    {
        MiniConfirmationPopup question => question.View.DeclineButton,
        LifeInboxPopup inbox => inbox.View.CloseButton,
        JoinTeamForLivesPopup offer => offer.View.CloseButton,
        TeamEditPopup edit => edit.View.CloseTeamButton,
        TeamsBadgeIconPopup icons => icons.View.CloseButton,
        TeamsBadgeColorPopup colours => colours.View.CloseButton,
        _ => null,
    };
}

/// <summary>Leaves the teams screen for home: drops a message being written, closes a team's info, and takes the home tab.</summary>
internal sealed class TeamsScreenHabit : ScreenLeavingHabit<TeamsScreenView>
{
    public override int Order => IHabit.Menu - 10;

    protected override bool TryTidy()
    {
        if (OnScreenKeyboard.Current is not { IsActive: true } keyboard)
        {
            return false;
        }

        keyboard.IsActive = false;
        return true;
    }

    protected override Node? InnerCloseButton(TeamsScreenView screen) =>
        screen.State is TeamsScreenView.AnimationStates.ToTeamInfo or TeamsScreenView.AnimationStates.ToMyTeamInfo
            ? screen.CloseButton
            : null;
}
