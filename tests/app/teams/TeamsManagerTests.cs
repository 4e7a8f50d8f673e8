using Kelbrine.Meta.Teams;
using Kelbrine.Playtest;
using Quorvane.Platform.Clans;

namespace Kelbrine.App.Tests;

/// <summary>The teams manager against the game's own server and its simulated players.</summary>
public sealed class TeamsManagerTests
{
    [Fact]
    public void A_player_starts_without_a_team_finds_suggestions_and_joins_and_leaves_an_open_one()
    {
        using var driver = new GameDriver(new() { Level = 30, SkipsTutorials = true });
        new Player(driver.Boot()).GoHome();
        var teams = driver.Get<TeamsManager>();
        driver.Host.RunUntil(() => teams.IsContentFetched);
        Assert.False(teams.IsInTeam);

        var suggested = driver.Host.Run(teams.SuggestTeams(30, default));
        Assert.NotEmpty(suggested);
        var open = suggested.First(team => team.PrivacySettings == PrivacySettings.Public && team.MembershipCount < 50);
        var result = driver.Host.Run(teams.JoinTeam(open.ClanID, TeamMembershipLevel.Member, "", default));
        Assert.Equal(JoinClanResult.Approved, result);
        Assert.True(teams.IsInTeam);
        Assert.Equal(open.ClanID, teams.ActiveTeam.Id);
        Assert.Equal(TeamMembershipLevel.Member, TeamMembershipLevelExtensions.FromTitle(teams.MyMember.MembershipLevelTitle));
        Assert.All(teams.ActiveTeam.Roster!, member => Assert.False(string.IsNullOrEmpty(member.MemberName)));

        driver.Host.Run(teams.LeaveTeam(default));
        Assert.False(teams.IsInTeam);
    }
}
