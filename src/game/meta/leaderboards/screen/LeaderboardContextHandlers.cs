/*
 * Connects a board row to what its menu can open: the player's profile or the information of the
 * player's team. Both handlers learn their row through Setup, answer CanShowContext from it, and
 * publish a request on the Broker from HandleContext, so neither opens a screen directly. The
 * ContextSource kept from Setup picks the analytics event. The profile handler keeps the row
 * object itself, so its setters change the row that other holders see; the team handler keeps just
 * the team.
 */
using Kelbrine.Data;
using Kelbrine.Foundation;
using Kelbrine.Meta.Profile;
using Kelbrine.Meta.Teams;
using Kelbrine.Services;
using Kelbrine.UI;
using Quorvane.Platform.Clans;

namespace Kelbrine.Meta.Leaderboards;

/// <summary>
/// Offers a row's player profile, where profiles are switched on, and keeps the row's picture, premium look and place
/// border current.
/// </summary>
public sealed class PlayerProfileContext : BaseContextHandler
{
    private ContextSource _source;
    private LeaderboardPlayerData? _playerData;

    /// <summary>Shown in the place of the picture when the row offers no profile.</summary>
    public Node? spacer { get; init; }

    public ProfilePicturePortrait? portrait { get; init; }

    public PremiumSwitch? premiumSwitch { get; init; }

    public bool useRankPortraitBorders { get; init; }

    /// <summary>The borders of the first three places, then of every other place.</summary>
    public IReadOnlyList<Node> rankPortraitBorders { get; init; } = [];

    public override string ContextMenuButtonKey => "leaderboard.page.view.profile.tooltip";

    /// <summary>
    /// False until Setup has run and false for a row without flags: a null anywhere along the way
    /// means that no profile is offered.
    /// </summary>
    public override bool CanShowContext => _playerData?.Flags is { ProfilesEnabled: true };

    public ContextSource Source => _source;

    public override void Setup(LeaderboardPlayerData data, ContextSource source)
    {
        (_playerData, _source) = (data, source);
        UpdateContext();
    }

    public override void HandleContext()
    {
        if (CanShowContext && _playerData is { } row)
        {
            Broker.Publish(new PlayerProfileRequested(new PlayerProfilePopupData(
                row.IsMe, row.UserId, row.Username, row.PlayerMetadata, row.Team, _source)));
        }
    }

    /// <summary>
    /// The row changes at once; the flag decides whether the picture and borders are redrawn now,
    /// so a caller that sets several values can ask for one redraw with the last of them.
    /// </summary>
    public void SetPlayerName(string name, bool update)
    {
        if (_playerData is not null)
        {
            _playerData.Username = name;
            if (update)
            {
                UpdateContext();
            }
        }
    }

    public override void SetTeam(Clan team, bool update)
    {
        if (_playerData is not null)
        {
            _playerData.Team = team;
            if (update)
            {
                UpdateContext();
            }
        }
    }

    public override void SetPlayerMetadata(IPlayerMetadata metadata, bool update)
    {
        if (_playerData is not null)
        {
            // Fills the metadata object the row already has instead of replacing it, so whoever
            // holds that object sees the new values.
            _playerData.PlayerMetadata.CopyFrom(metadata);
            if (update)
            {
                UpdateContext();
            }
        }
    }

    public void UpdateContext()
    {
        if (_playerData is not { } row)
        {
            return;
        }

        if (CanShowContext)
        {
            UpdatePicture(row);
        }
        else
        {
            portrait?.Active = false;
            spacer?.Active = true;
        }

        // Premium is judged by the row's own clock, and an end time equal to now already counts as
        // over.
        if (row.Flags is { BattlePassEnabled: true } && premiumSwitch is { } premium && row.DateTimeProvider is { } clock)
        {
            premium.Set(clock.UtcNow < row.PlayerMetadata.PremiumEndDateTime);
        }

        if (useRankPortraitBorders)
        {
            ShowRankBorder(row.Rank);
        }
    }

    /// <summary>
    /// A board of teams and a team's information share one event, as a profile opened from either
    /// is reached through a team. A source without a case gives an empty text.
    /// </summary>
    public override string GetAnalyticsEvent() => _source switch
    {
        ContextSource.MainScreen => "ViewPlayerProfileFromHome",
        ContextSource.PlayersLeaderboard => "ViewPlayerProfileFromPlayerLeaderboard",
        ContextSource.TeamsLeaderboard or ContextSource.TeamInfo => "ViewPlayerProfileFromTeamInfo",
        ContextSource.Friends => "ViewPlayerProfileFromFriendsLeaderboard",
        ContextSource.Tournament => "ViewPlayerProfileFromTournament",
        ContextSource.BeatXLevels => "ViewPlayerProfileFromBeatXLevel",
        ContextSource.OneHour => "ViewPlayerProfileFromOneHour",
        ContextSource.ChampionsLeague => "ViewPlayerProfileFromChampionsLeague",
        _ => "",
    };

    /// <summary>Which of the four borders a place shows: its own for the first three, the last for any other.</summary>
    public static int BorderIndexOf(int rank) => rank is >= 1 and <= 3 ? rank - 1 : 3;

    private void UpdatePicture(LeaderboardPlayerData row)
    {
        // Without a portrait the spacer is left alone as well, since there is no picture for it to
        // make room for.
        if (portrait is null)
        {
            return;
        }

        spacer?.Active = false;
        var metadata = row.PlayerMetadata;
        if (metadata.SelectedProfilePicture == ProfilePictureKey.Facebook)
        {
            portrait.SetupFacebookPicture(metadata.FacebookId, metadata.SmallFacebookPicture);
        }
        else
        {
            portrait.SetupPicture(metadata.SelectedProfilePicture);
        }

        portrait.Active = true;
    }

    private void ShowRankBorder(int rank)
    {
        // Place 2 lights index 1, while places 4 and 0 both light index 3. This order has the
        // common border last, whereas RankLook has it first, so the two cannot share one array of
        // borders.
        var shown = BorderIndexOf(rank);
        for (var i = 0; i < rankPortraitBorders.Count; i++)
        {
            rankPortraitBorders[i].Active = i == shown;
        }
    }
}

/// <summary>Offers the information of a row's team, through the teams screen.</summary>
public sealed class TeamContext : BaseContextHandler
{
    private ContextSource _source;
    private Clan _team;

    /// <summary>Near which the teams screen may show a notice.</summary>
    public Node? root { get; init; }

    public TeamInfoViewRequestSource teamInfoViewRequestSource { get; init; } = TeamInfoViewRequestSource.Leaderboard;

    public override string ContextMenuButtonKey => "leaderboard.page.view.team.tooltip";

    public override bool CanShowContext => _team.IsDefined();

    public Clan Team => _team;

    public override void Setup(LeaderboardPlayerData data, ContextSource source)
    {
        _team = data.Team;
        Setup(source);
    }

    /// <summary>
    /// Leaves the team as it is, for a caller that has no player row, such as a team's line, and
    /// hands the team over through SetTeam.
    /// </summary>
    public void Setup(ContextSource source) => _source = source;

    /// <summary>
    /// The flag has no effect here, because this handler draws nothing that a new team would
    /// change.
    /// </summary>
    public override void SetTeam(Clan team, bool update) => _team = team;

    public override void HandleContext() =>
        Broker.Publish(new TeamInfoViewRequest(_team, root, teamInfoViewRequestSource, null));

    public override string GetAnalyticsEvent() => _source switch
    {
        ContextSource.PlayersLeaderboard => "ViewTeamFromPlayerLeaderBoard",
        ContextSource.TeamsLeaderboard => "ViewTeamFromTeamLeaderBoard",
        ContextSource.Friends => "ViewTeamFromFriendsLeaderBoard",
        _ => "",
    };
}
