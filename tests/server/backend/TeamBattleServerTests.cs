/*
 * Plays a team battle with two real members of one team over two signed-in sessions. Both must
 * first be members through the HTTP route, then join the battle, and then score on the board
 * inside the team while naming the teams' board as dependant. The test reads both boards back and
 * checks that the team's row equals the sum of its members' rows. It ends with a repeated join,
 * which must find the same board, and with a join by a player outside the team.
 */
using Core.Services.Events;
using Google.Protobuf;

namespace Kelbrine.Server.Tests;

/// <summary>The team battle on the local server: a join with the player's own team, two boards, and plain points.</summary>
public sealed class TeamBattleServerTests : IDisposable
{
    private const string Game = "/games/" + TestServer.Tenant;

    private readonly TestServer _server = new();

    public void Dispose() => _server.Dispose();

    [Fact]
    public void TwoMembersJoinOneTeamRowThatIsTheSumOfTheirPlainPointsOnTheBoardInsideTheTeam()
    {
        var (player, mate) = (_server.NewPlayer(), _server.NewPlayer());
        var team = _server.OpenTeam(player);
        foreach (var member in new[] { player, mate })
        {
            var answer = _server.Call($"POST {Game}/clans/{team}/memberships/application", member, new { level = "member", playerPublicID = member.Id, message = "" });
            Assert.True(answer.Status == 200, answer.Text);
        }

        using var session = RawSession.SignedIn(_server, player);
        using var mateSession = RawSession.SignedIn(_server, mate);
        var battle = session.Ask<EventInfoResponseV2>(Route.GetEventsInfo, new EventInfoRequest())
            .Entries.Single(entry => entry.EventType == EventType.TeamBattle);
        var joined = Join(session, battle, team);
        var mateJoined = Join(mateSession, battle, team);
        Assert.Equal(JoinGroupOperationStatus.JgOk, joined.Result.Result);
        // Teammates must land on the same pair of boards, which lets the scores below use the
        // first player's ids for both sessions.
        Assert.Equal((joined.Result.LeaderboardId, joined.InnerLeaderboardId), (mateJoined.Result.LeaderboardId, mateJoined.InnerLeaderboardId));
        Assert.NotEqual(joined.Result.LeaderboardId, joined.InnerLeaderboardId);

        // The scores are the plain totals, sent whole; the team's row follows the members' rows, simulated mates included.
        foreach (var (each, points) in new[] { (session, 7L), (session, 9L), (mateSession, 4L) })
        {
            var scored = each.Ask<ScoreResponse>(Route.SetScore, new ScoreRequestV2
            {
                Score = points,
                LeaderboardId = joined.InnerLeaderboardId,
                DependantLeaderboardId = joined.Result.LeaderboardId,
                EventType = EventType.TeamBattleInner,
                SessionNo = battle.SessionId,
                TeamId = team,
            });
            Assert.Equal(ScoreOperationStatus.SoOk, scored.Result);
        }

        var inner = Board(session, joined.InnerLeaderboardId).Entries;
        // A score replaces the one before it: 7 and then 9 leaves the player at 9, where adding
        // would give 16. The mate's 4 stays on a row of its own.
        Assert.Equal((9L, 4L), (inner.Single(row => row.Id == player.Id).Score, inner.Single(row => row.Id == mate.Id).Score));
        Assert.All(inner, row => Assert.NotEmpty(row.Metadata));
        var teams = Board(session, joined.Result.LeaderboardId).Entries;
        // The sum runs over the whole inner board, so it is 13 plus whatever the simulated members
        // have.
        Assert.Equal(inner.Sum(row => row.Score), teams.Single(row => row.Id == team).Score);
        Assert.True(teams.Count > 1);
        Assert.All(teams, row => Assert.True(row.Id.Length >= 6 && row.Metadata.Count > 0));
        // OrderByDescending keeps equal scores in their given order, so the comparison holds
        // exactly when the rows already arrive from highest to lowest, ties included.
        Assert.Equal(teams.OrderByDescending(row => row.Score), teams);

        // Joining again finds the same boards, and nobody joins with a team of which it is not a member.
        Assert.Equal(joined.InnerLeaderboardId, Join(session, battle, team).InnerLeaderboardId);
        // The stranger is signed in and sends a well-formed request, so only the missing
        // membership can explain the 403.
        using var stranger = RawSession.SignedIn(_server, _server.NewPlayer());
        Assert.Equal("403", stranger.ErrorOf(
            Route.JoinToAnEventWithTeam.AsString(), new JoinWithTeamRequest { TeamId = team, JoinRequest = Request(battle) }.ToByteString()));
    }

    /// <summary>
    /// Score is left unset, which protobuf treats as 0, so joining brings no points and the rows
    /// come from the score requests alone.
    /// </summary>
    private static JoinGroupRequest Request(EventInfoV2 battle) => new()
    {
        EventBoardId = new EventBoardIdentifier { EventType = EventType.TeamBattle, SessionNo = battle.SessionId, EventSessionId = $"{battle.SessionId}" },
    };

    private static JoinWithTeamResponse Join(RawSession session, EventInfoV2 battle, string team) =>
        session.Ask<JoinWithTeamResponse>(Route.JoinToAnEventWithTeam, new JoinWithTeamRequest { TeamId = team, JoinRequest = Request(battle) });

    private static LeaderboardResponse Board(RawSession session, string id) =>
        session.Ask<LeaderboardResponse>(Route.GetLeaderBoard, new LeaderboardRequest { LeaderboardId = id });
}
