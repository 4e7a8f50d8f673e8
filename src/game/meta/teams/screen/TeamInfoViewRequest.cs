using Quorvane.Platform.Clans;

namespace Kelbrine.Meta.Teams;

/// <summary>Where a request for a team's info comes from, which decides where closing the info returns.</summary>
public enum TeamInfoViewRequestSource
{
    /// <summary>The screen's own buttons and lists; never accepted in a request.</summary>
    Other = 0,
    Leaderboard = 1,

    /// <summary>The popups about lives: shows the teams screen itself.</summary>
    NoLives = 2,
    HomePlayerProfile = 3,
    LeaderboardPlayerProfile = 4,
    TeamInfoPlayerProfile = 5,
    MainMenuTeamBattleIcon = 6,
}

/// <summary>A profile popup that can hide while a team's info is shown, and come back when it closes.</summary>
public interface IHidingProfilePopupData
{
    void UnHide();
}

/// <summary>Asks the teams screen for a team's info, or, from the popups about lives, for the screen itself.</summary>
/// <param name="TheClan">The team to show; another team is shown as it came, then fetched again.</param>
/// <param name="HintTextTransform">Where notices about the connection or a failure appear.</param>
/// <param name="FromProfile">The profile popup that asked, to show again on the way back.</param>
public sealed record TeamInfoViewRequest(
    Clan TheClan, Node? HintTextTransform, TeamInfoViewRequestSource Source, IHidingProfilePopupData? FromProfile);
