/*
 * Checks rules of the leaderboard screen's parts by calling them directly, without booting a game.
 * Tests that build interface objects open a HeadlessHost first and keep it until they end. Several
 * reuse one object through a series of calls, because what they check is how it gets from one
 * state to the next, so the order of those calls matters.
 */
using Core.Services.Events;
using Kelbrine.Data;
using Kelbrine.Meta.Leaderboards;
using Kelbrine.Meta.Profile;
using Kelbrine.Meta.Teams;
using Quorvane.Platform.Clans;

namespace Kelbrine.App.Tests;

/// <summary>The small rules of the leaderboards screen's parts: places, counts, menus and the own line's index.</summary>
public sealed class LeaderboardScreenPartsTests
{
    /// <summary>
    /// The two indexes count differently. Badges keep 0 for the generic one, so places 1 to 3 use
    /// their own number; borders start at 0 for the first place and use 3 for the generic one.
    /// Place 3 gives badge 3 and border 2, place 4 gives 0 and 3, and so does place 0.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 3)]
    [InlineData(1, 1, 0)]
    [InlineData(3, 3, 2)]
    [InlineData(4, 0, 3)]
    [InlineData(250, 0, 3)]
    public void A_place_shows_its_own_medal_and_border_for_the_first_three_and_the_generic_ones_after(int rank, int badge, int border)
    {
        Assert.Equal(badge, RankLook.BadgeIndexOf(rank, 4));
        Assert.Equal(border, PlayerProfileContext.BorderIndexOf(rank));
    }

    [Fact]
    public void The_pip_counts_requests_and_hides_at_none()
    {
        using var host = new HeadlessHost();
        var pip = new FriendsPip();
        pip.SetPips(0);
        Assert.False(pip.root.Active);
        pip.SetPips(3);
        Assert.True(pip.root.Active);
        Assert.Equal("3", pip.amountLabel.Text);
        // Going from 3 to 2 covers a falling count, and the step to 0 must hide the particle along
        // with the root.
        pip.SetPips(2);
        Assert.Equal(2, pip.CurrentAmount);
        pip.SetPips(0);
        Assert.False(pip.root.Active || pip.particle.Active);
    }

    [Fact]
    public void A_team_line_reads_its_members_and_score_from_the_metadata_and_a_missing_count_is_none()
    {
        var row = new TeamScrollerData("t1", "Owls", 4, 900, false, [new Metadata { Key = "TeamSize", Value = "17" }], null);
        Assert.Equal(17, row.MembersCount);
        // A size that is not a number reads as 0 instead of throwing.
        Assert.Equal(0, new TeamScrollerData("t2", "Bats", 5, 800, false, [new Metadata { Key = "TeamSize", Value = "many" }], null).MembersCount);

        // The update takes the name and the score from the clan, whose score is stored as text.
        // The clan carries no TeamSize here, so the 17 members read earlier must stay, as must
        // rank 4.
        row.UpdateTeamData(new Clan("t1", "Night Owls", PrivacySettings.Public, new() { [TeamsManager.TeamScoreKey] = "1234" }, "us", ""));
        Assert.Equal(("Night Owls", 1234, 17, 4), (row.TeamName, row.Score, row.MembersCount, row.Rank));
    }

    /// <summary>
    /// Each track adds its level less one and never goes below 0: level 25 and league 3 give 24 + 2
    /// = 26, and a track at 0 adds nothing.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 0)]
    [InlineData(25, 3, 26)]
    [InlineData(0, 0, 0)]
    public void Wins_count_each_track_from_the_level_after_its_first(int level, int league, int wins) =>
        Assert.Equal(wins, PlayerProfilePopupView.Wins(new PlayerMetadata { ActiveLevel = level, ActiveChampionsLeagueLevel = league }));

    [Fact]
    public void A_profile_from_a_team_board_or_a_team_info_sends_one_event_and_an_undefined_source_has_no_team_press()
    {
        var context = new PlayerProfileContext();
        context.Setup(new LeaderboardPlayerData(), ContextSource.TeamsLeaderboard);
        // Kept in a local before the context is set up again, because the same object then answers
        // for the second source.
        var fromBoard = context.GetAnalyticsEvent();
        context.Setup(new LeaderboardPlayerData(), ContextSource.TeamInfo);
        Assert.Equal("ViewPlayerProfileFromTeamInfo", fromBoard);
        Assert.Equal(fromBoard, context.GetAnalyticsEvent());
        // Undefined has no matching source for the team's page, so the mapping throws instead of
        // picking one.
        Assert.Throws<ArgumentOutOfRangeException>(() => PlayerProfilePopupData.TeamInfoSourceOf(ContextSource.Undefined));
        Assert.Equal(TeamInfoViewRequestSource.TeamInfoPlayerProfile, PlayerProfilePopupData.TeamInfoSourceOf(ContextSource.TeamInfo));
    }

    [Fact]
    public void Without_profiles_a_row_with_a_team_offers_the_team_and_with_them_the_profile_comes_first()
    {
        using var host = new HeadlessHost();
        var menu = new LeaderboardContextPopMenu();
        var context = new LeaderboardContext(new UI.KBRButton(), menu);
        var (profile, team) = (new PlayerProfileContext(), new TeamContext());
        // The profile is added before the team, and that order decides when both apply. With
        // profiles not enabled the profile is passed over and the team is chosen.
        context.AddHandler(profile);
        context.AddHandler(team);
        var row = new LeaderboardPlayerData
        {
            Team = new Clan("t1", "Owls", PrivacySettings.Public, [], "us", ""),
            Flags = new LeaderboardFlags(null, null, null),
        };
        context.SetData(row, ContextSource.PlayersLeaderboard);
        Assert.Same(team, context.ContextHandler);

        row.Flags.ProfilesEnabled = true;
        // Another row goes in between, so that setting the first row again is a change of row and
        // not a repeat. Both rows share one Flags object, so the new setting holds for each.
        var other = new LeaderboardPlayerData { Flags = row.Flags };
        context.SetData(other, ContextSource.PlayersLeaderboard);
        context.SetData(row, ContextSource.PlayersLeaderboard);
        Assert.Same(profile, context.ContextHandler);
    }

    [Fact]
    public void A_blank_label_keeps_the_menu_button_text_of_the_last_one()
    {
        using var host = new HeadlessHost();
        var menu = new LeaderboardContextPopMenu();
        menu.Show("leaderboard.page.view.team.tooltip");
        var label = menu.ButtonText.Text;
        // Neither a label of spaces nor a null one may wipe the text, so the button still reads as
        // it did after the first Show.
        menu.Show("  ");
        menu.SetUp(null);
        Assert.Equal(label, menu.ButtonText.Text);
        Assert.True(menu.UpImage.Active && !menu.DownImage.Active);
        menu.SetDown();
        Assert.True(!menu.UpImage.Active && menu.DownImage.Active);
    }

    [Fact]
    public void A_new_friend_line_draws_its_team_badge_from_the_lists_badges_the_first_time_it_is_filled()
    {
        using var host = new HeadlessHost();
        // The collection is set before the list is initialized and the line is created, since the
        // badge art is looked up in it.
        var list = new NewFriendsScrollerController
        {
            teamsCollection = new TeamsCollection
            {
                Icons = [new() { Id = 0, Sprite = "art/teams/icons/star.svg" }],
                Backgrounds = [new() { Id = 0, Sprite = "art/teams/backgrounds/shield.svg" }],
                Colors = [new() { Id = 0, Color = new Rgba(1, 0.5f, 0) }],
            },
        };
        // The services are passed as null, so this test holds just as long as filling a line with
        // a team does not touch them.
        list.Initialize(null!, null!, null!, null!, null!);
        list.Add(new FriendsLeaderboardData(FriendsCellType.Recommendation, playerData: new LeaderboardPlayerData
        {
            UserId = "mate",
            Team = new Clan("t1", "Owls", PrivacySettings.Public, [], "us", ""),
        }));

        var line = Assert.IsType<FriendCellView>(list.GetCellView(list.myScroller, 0));

        Assert.True(line.teamViewRoot.Active);
        // The key is the sprite's path without the leading art folder and the file extension.
        Assert.Equal("teams/backgrounds/shield", line.teamBadgeComponent.BackgroundImage.Key);
    }

    [Fact]
    public void Lines_taken_away_above_the_own_line_move_its_index_up_with_it()
    {
        using var host = new HeadlessHost();
        var list = new NewFriendsScrollerController();
        var request = new FriendsLeaderboardData(FriendsCellType.Pending, playerData: new LeaderboardPlayerData { UserId = "a" });
        list.Add(new FriendsLeaderboardData(FriendsCellType.Header, "friends.requests"));
        list.Add(request);
        list.AddCellOfType(FriendsCellType.Separator);
        list.Add(new FriendsLeaderboardData(FriendsCellType.Entry, playerData: new LeaderboardPlayerData { UserId = "b", Rank = 1 }));
        list.Add(new FriendsLeaderboardData(FriendsCellType.Entry, playerData: new LeaderboardPlayerData { UserId = "me", Rank = 2, IsMe = true }));
        Assert.Equal(4, list.MeIndex);

        list.Remove(request);
        Assert.Equal(3, list.MeIndex);
        // Reads the line back through the index, so that a number that is right by chance but
        // points at another line would fail.
        Assert.Equal("me", list.Items[list.MeIndex].PlayerData!.UserId);
        list.Clear();
        // With no own line in the list the index is -1, so callers have to check it before using
        // it on Items.
        Assert.Equal(-1, list.MeIndex);
    }
}
