/*
 * Checks the upper bound of a score on seven kinds of event board, through the join routes as well
 * as the score route. For each kind the test signs a new player in, reads the calendar, and lets
 * JoinOf choose the route, the request and, for the team battle, a team to enter. Scores above the
 * bound must be refused with 400 both before and after the join, and the bound itself must then be
 * stored and read back unchanged. The order matters, because only the accepted join yields the
 * board ids that scoring needs.
 */
using Core.Services.Events;
using Google.Protobuf;
using Kelbrine.Foundation;

namespace Kelbrine.Server.Tests;

/// <summary>
/// Every route that takes a score, on every kind of board: a score beyond what the board's encoding holds of points,
/// levels and trophies is refused, the largest that it holds is taken, and every board stays readable afterwards.
/// </summary>
public sealed class ScoreBoundTests : IDisposable
{
    private const string Game = "/games/" + TestServer.Tenant;

    // The cap that the wire's encodings put on a count of points, of levels and of trophies.
    private const long MostPoints = 99_999;

    private readonly TestServer _server = new();

    public void Dispose() => _server.Dispose();

    public static TheoryData<EventType> Boards =>
    [
        EventType.Tournaments, EventType.Beatxlevels, EventType.OneHour, EventType.Champions, EventType.GeneralGlobal,
        EventType.GeneralLocal, EventType.TeamBattleInner,
    ];

    [Theory]
    [MemberData(nameof(Boards))]
    public void AScoreThatNoLevelGivesIsRefusedOnEveryScoreRouteAndEveryBoardStaysReadable(EventType type)
    {
        var player = _server.NewPlayer();
        using var session = RawSession.SignedIn(_server, player);
        var calendar = session.Ask<EventInfoResponseV2>(Route.GetEventsInfo, new EventInfoRequest());
        var largest = Largest(type);

        // The join routes take a score too, and check it as the score route does.
        var (join, joinRoute, team) = JoinOf(calendar, type, player);
        // long.MaxValue would bring out arithmetic that overflows, and largest + 1 tests the exact
        // edge: on the team battle's inner board 99,999 is the bound, so 100,000 must already
        // fail.
        foreach (var huge in new[] { long.MaxValue, largest + 1 })
        {
            Assert.Equal("400", session.ErrorOf(joinRoute, join(huge).ToByteString()));
        }

        // The joins above were refused, so this one, with a score of 0, seats the player and
        // yields the ids that the score requests carry.
        var (board, teamsBoard) = Joined(session, joinRoute, join(0));
        foreach (var huge in new[] { long.MaxValue, largest + 1 })
        {
            Assert.Equal("400", session.ErrorOf(Route.SetScore.AsString(), Score(board, teamsBoard, team, type, huge).ToByteString()));
        }

        Assert.Equal(ScoreOperationStatus.SoOk, session.Ask<ScoreResponse>(Route.SetScore, Score(board, teamsBoard, team, type, largest)).Result);
        var rows = Board(session, board);
        // Single fails if the player has two rows or none, and equality with the bound shows that
        // the number was neither rounded nor clamped.
        Assert.Equal(largest, rows.Entries.Single(row => row.Id == player.Id).Score);
        if (teamsBoard is not null)
        {
            // The team's row sums its members' rows, the largest score among them.
            var teams = Board(session, teamsBoard).Entries;
            Assert.Equal(rows.Entries.Sum(row => row.Score), teams.Single(row => row.Id == team).Score);
        }
    }

    // The largest score of a board, as the game encodes it: points and the second they were reached, a level board's
    // level, trophies and ten-second step, or the team battle's plain count of levels.
    private static long Largest(EventType type) => type switch
    {
        EventType.TeamBattleInner => MostPoints,
        EventType.GeneralGlobal or EventType.GeneralLocal => DoubleScoreAndDateMergedScore.ToOneDigitScore(
            MostPoints, MostPoints, DoubleScoreAndDateMergedScore.ReferenceDateTime, DoubleScoreAndDateMergedScore.ReferenceDateTime),
        _ => SingleScoreAndDateMergedScore.ToOneDigitScore(MostPoints, SingleScoreAndDateMergedScore.ReferenceDateTime),
    };

    /// <summary>
    /// Returns a function from score to request, so that the caller can send the same join first
    /// with scores that are too high and then with 0. Team stays empty except for the team battle.
    /// </summary>
    private (Func<long, IMessage> Join, string Route, string Team) JoinOf(EventInfoResponseV2 calendar, EventType type, Player player)
    {
        var isLevelBoard = type is EventType.GeneralGlobal or EventType.GeneralLocal;
        // The calendar is searched for the event that carries the board: TeamBattle for the inner
        // team board, Champions for both general boards. Single throws unless exactly one entry
        // matches.
        var session = calendar.Entries.Single(entry => entry.EventType == (type switch
        {
            EventType.TeamBattleInner => EventType.TeamBattle,
            _ when isLevelBoard => EventType.Champions,
            _ => type,
        }));
        // Only the local board has a country: for session 12 its EventSessionId is "de-12", where
        // the other boards send "12".
        var country = type == EventType.GeneralLocal ? "de" : "";
        JoinGroupRequest Request(long score) => new()
        {
            EventBoardId = new EventBoardIdentifier
            {
                EventType = isLevelBoard ? type : session.EventType,
                SessionNo = session.SessionId,
                EventSessionId = country.Length == 0 ? $"{session.SessionId}" : $"{country}-{session.SessionId}",
                Locale = country,
            },
            ForceNewGroup = type == EventType.Beatxlevels,
            Score = score,
        };

        if (type != EventType.TeamBattleInner)
        {
            return (Request, Route.JoinToAnEvent.AsString(), "");
        }

        // The application is made here, once, and not in the returned function, which the test
        // runs several times.
        var team = JoinATeam(player);
        return (score => new JoinWithTeamRequest { TeamId = team, JoinRequest = Request(score) }, Route.JoinToAnEventWithTeam.AsString(), team);
    }

    /// <summary>
    /// The request's own type picks the branch. After a team join, Board is the one inside the
    /// team, where members score, and TeamsBoard ranks the teams; a plain join has no second board.
    /// </summary>
    private static (string Board, string? TeamsBoard) Joined(RawSession session, string route, IMessage request)
    {
        if (request is JoinWithTeamRequest withTeam)
        {
            var joined = session.Ask<JoinWithTeamResponse>(Route.JoinToAnEventWithTeam, withTeam);
            Assert.Equal(JoinGroupOperationStatus.JgOk, joined.Result.Result);
            return (joined.InnerLeaderboardId, joined.Result.LeaderboardId);
        }

        Assert.Equal(Route.JoinToAnEvent.AsString(), route);
        var answer = session.Ask<JoinGroupResponse>(Route.JoinToAnEvent, request);
        Assert.Equal(JoinGroupOperationStatus.JgOk, answer.Result);
        return (answer.LeaderboardId, null);
    }

    private static ScoreRequestV2 Score(string board, string? teamsBoard, string team, EventType type, long score) => new()
    {
        Score = score,
        LeaderboardId = board,
        DependantLeaderboardId = teamsBoard ?? "",
        EventType = type,
        TeamId = team,
    };

    private string JoinATeam(Player player)
    {
        // Tries one letter after another and takes the first team with autoJoin set and 4 to 44
        // members; 3 or 45 would be passed over.
        foreach (var term in new[] { "e", "a", "o", "i" })
        {
            var found = _server.Call($"GET {Game}/clans/search?term={term}", player).Json["clans"]!.AsArray()
                .FirstOrDefault(clan => (bool)clan!["autoJoin"]! && (int)clan["membershipCount"]! is > 3 and < 45);
            if (found is not null)
            {
                var team = (string)found["publicID"]!;
                var answer = _server.Call(
                    $"POST {Game}/clans/{team}/memberships/application", player, new { level = "member", playerPublicID = player.Id, message = "" });
                Assert.True(answer.Status == 200, answer.Text);
                return team;
            }
        }

        throw new InvalidOperationException("The world has no open team.");
    }

    private static LeaderboardResponse Board(RawSession session, string id)
    {
        var board = session.Ask<LeaderboardResponse>(Route.GetLeaderBoard, new LeaderboardRequest { LeaderboardId = id });
        Assert.Equal(LeaderboardOperationStatus.LoOk, board.Status);
        return board;
    }
}
