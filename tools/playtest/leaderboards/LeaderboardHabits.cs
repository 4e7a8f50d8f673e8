using Kelbrine.Meta.Leaderboards;
using Kelbrine.Meta.Profile;
using Kelbrine.UI;

namespace Kelbrine.Playtest;

/// <summary>Closes the profile popups as a player would who only looks: nothing is edited or sent without a script.</summary>
internal sealed class ProfilePopupHabit : PopupClosingHabit
{
    public override int Order => IHabit.Popups - 5;

    protected override KBRButton? CloseButtonOf(IBasePopup popup) => popup switch
    {
        EditProfilePopup edit => edit.View.closeButton,
        PlayerProfilePopup profile => profile.View.closeButton,
        _ => null,
    };
}

/// <summary>Leaves the leaderboards screen for home, as the teams screen's habit does.</summary>
internal sealed class LeaderboardsScreenHabit : ScreenLeavingHabit<LeaderboardsScreenView>
{
    public override int Order => IHabit.Menu - 9;
}
