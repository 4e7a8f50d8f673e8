using Core.Services.Events;
using Kelbrine.Data;
using Kelbrine.Meta.Events;
using Kelbrine.Meta.Events.TeamBattle;
using Kelbrine.Meta.Teams;
using Kelbrine.Playtest;
using Kelbrine.Server;
using Kelbrine.Services;

namespace Kelbrine.App.Tests;

/// <summary>The team battle's whole life through the real menu and the game's own server, whose simulated teams play by the clock.</summary>
public sealed class TeamBattleTests : IDisposable
{
    private readonly DirectoryInfo _data = Directory.CreateTempSubdirectory("orvasta-teambattle-");

    public void Dispose() => _data.Delete(recursive: true);

    [Fact]
    public void A_team_member_is_joined_with_the_team_and_the_end_is_claimed_once_and_only_online()
    {
        int points;
        using (var driver = new GameDriver(new() { DataFolder = _data.FullName, Level = TeamSituations.TeamsLevel }))
        {
            driver.Boot();
            (driver.Get<PlayerProfileManager>().PlayerName, driver.Get<PlayerProfileManager>().IsDefaultPlayerName) = ("Ada", false);
            var teamBattle = driver.Get<TeamBattleManager>();
            Assert.True(teamBattle.ShouldShowTeamBattleIcon());
            Assert.False(teamBattle.ShouldAutoJoin());

            // Joining a team starts the event over, and the home screen then joins the player with the team.
            var team = driver.JoinSuggestedTeam();
            driver.Until(() => teamBattle.GetStatus() == EventStatus.Joined, "the join with the team");
            Assert.Equal(team.Id, teamBattle.LastJoinedWithTeam);
            Assert.True(int.TryParse(teamBattle.GetEventAttributes()["teamBattleOrder"], out _));

            driver.Play($"advance {TeamSituations.TeamsLevel + 2}");
            Assert.True(teamBattle.GetScore() >= 2);

            // The player's row inside the team has the local points, and the team's row holds at least them.
            var inner = driver.Host.Run(teamBattle.FetchInnerLeaderboard(FetchMode.Online, CancellationToken.None));
            var own = driver.Get<PlatformManager>().AccountId;
            Assert.Equal(teamBattle.GetScore(), inner.Single(row => row.Id == own).Score);
            Assert.Equal(inner.Count, inner.Select(row => row.Id).Distinct().Count());
            var teams = driver.Host.Run(teamBattle.FetchTeamLeaderboard(FetchMode.Online, team.Id, 0, allowRankPublish: true));
            Assert.True(teams.Single(row => row.Id == team.Id).Score >= teamBattle.GetScore());
            Assert.InRange(driver.Host.Run(teamBattle.GetLatestRank()), 1, 10);

            // Enough points for the first place, inside the team and for the team.
            driver.Host.Run(teamBattle.AddScore(1_000_000));
            points = teamBattle.GetScore();
            driver.Host.Run(teamBattle.RefreshLatestRank());
            Assert.Equal(1, driver.Host.Run(teamBattle.GetLatestRank()));
            driver.Host.Run(teamBattle.FetchInnerLeaderboard(FetchMode.Online, CancellationToken.None));
        }

        using (var offline = new GameDriver(new() { DataFolder = _data.FullName, IsOffline = true }))
        {
            offline.Boot();
            var teamBattle = offline.Get<TeamBattleManager>();
            new Player(offline).GoHome();
            offline.Play($"away {(int)teamBattle.SecondsLeft() + 60}\nwait 3");
            Assert.Equal(EventStatus.Completed, teamBattle.GetStatus());
            var refused = offline.Host.Run(teamBattle.ClaimRewards());
            Assert.Equal((false, true), (refused.ClaimedSuccessfully, refused.FailedDueToNetwork));
            Assert.Equal((EventStatus.Completed, points), (teamBattle.GetStatus(), teamBattle.GetScore()));
            Assert.DoesNotContain(Pending(offline), entry => entry.Reason.StartsWith("TeamBattle-", StringComparison.Ordinal));
        }

        Dictionary<int, int> balances;
        using (var online = new GameDriver(new() { DataFolder = _data.FullName }))
        {
            online.Boot();
            var teamBattle = online.Get<TeamBattleManager>();
            // The other events that the levels joined end too, and their claims come first in the home screen's queue.
            new Player(online).PlayUntil(() => Dump.Popups(online) is ["TeamBattleRankPopup"]);
            online.Play("until ClaimButton\nwait 1\ntap ClaimButton");
            online.Until(() => Dump.Popups(online) is ["RewardClaimPopup"], "the reward");
            // The next session may be joined at once; either way the ended one is over, and its points with it.
            Assert.NotEqual(EventStatus.Completed, teamBattle.GetStatus());
            Assert.Equal(0, teamBattle.GetScore());

            // The first team place pays 6000 coins and the first place inside the team two colour bombs: one gain each.
            var gains = Pending(online).Where(entry => entry.Reason.StartsWith("TeamBattle-", StringComparison.Ordinal)).ToList();
            Assert.Equal(2, gains.Count);
            Assert.False(online.Host.Run(teamBattle.ClaimRewards()).ClaimedSuccessfully);

            new Player(online).GoHome();
            Assert.DoesNotContain(Pending(online), entry => entry.Reason.StartsWith("TeamBattle-", StringComparison.Ordinal));
            balances = new(online.Get<DataManager>().Load<InventoryStorage>().InventoryItems);
        }

        using var again = new GameDriver(new() { DataFolder = _data.FullName });
        again.Boot();
        new Player(again).GoHome();
        Assert.Equal(balances, again.Get<DataManager>().Load<InventoryStorage>().InventoryItems);
        Assert.NotEqual(EventStatus.Completed, again.Get<TeamBattleManager>().GetStatus());
    }

    [Fact]
    public void The_boards_keep_the_own_rows_at_the_local_points_and_a_claim_waits_for_cached_boards()
    {
        using var driver = new GameDriver(new() { DataFolder = _data.FullName, Level = TeamSituations.TeamsLevel });
        driver.Boot();
        (driver.Get<PlayerProfileManager>().PlayerName, driver.Get<PlayerProfileManager>().IsDefaultPlayerName) = ("Ada", false);
        var teamBattle = driver.Get<TeamBattleManager>();
        var team = driver.JoinSuggestedTeam();
        driver.Until(() => teamBattle.GetStatus() == EventStatus.Joined, "the join with the team");
        driver.Host.Run(teamBattle.AddScore(7));
        var own = driver.Get<PlatformManager>().AccountId;

        // A board of the teams without the player's team gets its row under its id, at the player's points, and ranked.
        var cached = new LeaderboardResponse { Status = LeaderboardOperationStatus.LoOk };
        cached.Entries.Add([Row("team-b", 500, badge: true), Row("team-a", 500, badge: true), Row("bare", 900, badge: false)]);
        teamBattle.StoreMessage(MessageCacheKey.TeamBattleLeaderboardResponse, cached);
        var ranked = driver.Host.Run(teamBattle.FetchTeamLeaderboard(FetchMode.Offline, team.Id, 10, allowRankPublish: true));
        Assert.Equal([("team-b", 1), ("team-a", 2), (team.Id!, 3)], ranked.Select(row => (row.Id, row.Rank)));
        Assert.Equal((7L, team.Name), (ranked[2].Score, ranked[2].Nick));
        Assert.Equal(3, driver.Get<DataManager>().Load<TeamBattleStorage>().LastestCalculatedRank);

        // Inside the team, the player's own row counts at the local points even without metadata; bare rows of others go,
        // and the team mates without a row yet come in at 0.
        var inner = new LeaderboardResponse { Status = LeaderboardOperationStatus.LoOk };
        inner.Entries.Add([Row(own, 1, badge: false), Row("stranger", 50, badge: false)]);
        teamBattle.StoreMessage(MessageCacheKey.TeamBattleInnerLeaderboardResponse, inner);
        var members = driver.Host.Run(teamBattle.FetchInnerLeaderboard(FetchMode.Offline, CancellationToken.None));
        Assert.Equal(7, members.Single(row => row.Id == own).Score);
        Assert.DoesNotContain(members, row => row.Id == "stranger");
        var mates = (team.Roster ?? []).Select(member => member.MemberID).Where(id => id != own).ToList();
        Assert.All(members.Where(row => row.Id != own), row => Assert.Equal((0L, true), (row.Score, mates.Contains(row.Id))));
        Assert.Equal(1, members.Single(row => row.Id == own).Rank);
        Assert.Equal(
            [("team-b", "team-b"), ("abc", "abc"), ("abcdefgh", "abcdef")],
            new[] { ("team-b", "team-b"), ("", "abc"), ("", "abcdefgh") }
                .Select(pair => (pair.Item2, TeamBattleRankPopup.TeamName(new LeaderboardEntry { Nick = pair.Item1, Id = pair.Item2 }))));

        // A claim at the end with no board read keeps the session to claim, and a claim that can see them pays once.
        teamBattle.ClearCache(MessageCacheKey.TeamBattleLeaderboardResponse);
        driver.Host.Away(TimeSpan.FromSeconds(teamBattle.SecondsLeft() + 60));
        driver.Until(() => teamBattle.GetStatus() == EventStatus.Completed && teamBattle.IsConnected(), "the end of the session");
        teamBattle.ClearCache(MessageCacheKey.TeamBattleLeaderboardResponse);
        Assert.False(driver.Host.Run(teamBattle.ClaimRewards()).ClaimedSuccessfully);
        Assert.Equal((EventStatus.Completed, 7), (teamBattle.GetStatus(), teamBattle.GetScore()));
        teamBattle.StoreMessage(MessageCacheKey.TeamBattleLeaderboardResponse, cached);
        var claims = new[] { teamBattle.ClaimRewards(), teamBattle.ClaimRewards() };
        var results = claims.Select(claim => driver.Host.Run(claim)).ToList();
        Assert.Equal([true, false], results.Select(result => result.ClaimedSuccessfully));
        Assert.Equal((3, 1), (results[0].Rank, results[0].InnerRank));
        Assert.Equal(2, Pending(driver).Count(entry => entry.Reason.StartsWith("TeamBattle-", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_team_change_starts_the_player_over_and_a_session_joined_with_one_team_is_not_played_with_another()
    {
        using var driver = new GameDriver(new() { DataFolder = _data.FullName, Level = TeamSituations.TeamsLevel });
        driver.Boot();
        (driver.Get<PlayerProfileManager>().PlayerName, driver.Get<PlayerProfileManager>().IsDefaultPlayerName) = ("Ada", false);
        var teamBattle = driver.Get<TeamBattleManager>();
        var teams = driver.Get<TeamsManager>();
        var first = driver.JoinSuggestedTeam();
        driver.Until(() => teamBattle.GetStatus() == EventStatus.Joined, "the join with the team");
        Assert.True(driver.Get<TeamBattleEventNotificationSetter>().IsStarted);
        driver.Host.Run(teamBattle.AddScore(5));
        Assert.Equal((true, 5), (teamBattle.CanParticipate(considerUserIsInTeam: true), teamBattle.GetScore()));

        // Leaving loses the session's points, and the session that the team joined is closed to the player, icon and all.
        driver.Host.Run(teams.LeaveTeam(CancellationToken.None));
        driver.Until(() => teamBattle.GetStatus() == EventStatus.NotStarted, "the reset");
        Assert.Equal((0, "", first.Id), (teamBattle.GetScore(), teamBattle.GetEventAttributes()["teamBattleOrder"], teamBattle.LastJoinedWithTeam));
        Assert.False(teamBattle.ShouldShowTeamBattleIcon());

        // Another team may not take up the session that the first team joined.
        var suggested = driver.Host.Run(teams.SuggestTeams(TeamSituations.TeamsLevel, CancellationToken.None));
        var other = suggested.First(team => team.ClanID != first.Id && team.PrivacySettings == Quorvane.Platform.Clans.PrivacySettings.Public
            && team.MembershipCount < team.MaxMembers - 1);
        driver.Host.Run(teams.JoinTeam(other.ClanID, TeamMembershipLevel.Member, string.Empty, CancellationToken.None));
        driver.Until(() => teams.IsInTeam, "the second team");
        driver.Host.Advance(3);
        Assert.Equal(EventStatus.NotStarted, teamBattle.GetStatus());
        Assert.False(teamBattle.ShouldAutoJoin());
        Assert.False(driver.Host.Run(teamBattle.JoinToGroup()).Joined);
    }

    private static LeaderboardEntry Row(string id, long points, bool badge)
    {
        var row = new LeaderboardEntry { Id = id, Score = points, Nick = id };
        if (badge)
        {
            row.Metadata.Add(new Metadata { Key = "TeamName", Value = id });
        }

        return row;
    }

    private static List<InventoryTransactionData> Pending(GameDriver driver) =>
        [.. driver.Get<DataManager>().Load<InventoryStorage>().TransactionItems.Values];
}
