using Core.Services.Events;

namespace Kelbrine.Server.Tests;

/// <summary>
/// The rivals of the event boards are kept from one read to the next; a kept board reads at every moment as one that a
/// server that has just started works out afresh.
/// </summary>
public sealed class EventBoardKeepingTests : IDisposable
{
    private const string Game = "/games/" + TestServer.Tenant;

    private readonly TestServer _server = new();

    public void Dispose() => _server.Dispose();

    [Fact]
    public async Task KeptBoardsReadAsBoardsWorkedOutAfreshAsTheRacesGoOnAndPlayersJoin()
    {
        var (player, latecomer) = (_server.NewPlayer(), _server.NewPlayer());
        _server.PublishLevel(player, 30);
        _server.PublishLevel(latecomer, 90);
        var team = _server.OpenTeam(player);
        var applied = _server.Call($"POST {Game}/clans/{team}/memberships/application", player, new { level = "member", playerPublicID = player.Id, message = "" });
        Assert.True(applied.Status == 200, applied.Text);
        using var session = RawSession.SignedIn(_server, player);
        var calendar = session.Ask<EventInfoResponseV2>(Route.GetEventsInfo, new EventInfoRequest()).Entries;
        var boards = new List<string>();
        foreach (var type in new[] { EventType.Tournaments, EventType.OneHour, EventType.Beatxlevels })
        {
            boards.Add(session.Ask<JoinGroupResponse>(Route.JoinToAnEvent, new JoinGroupRequest { EventBoardId = Identifier(calendar, type) }).LeaderboardId);
        }

        var battle = session.Ask<JoinWithTeamResponse>(Route.JoinToAnEventWithTeam, new JoinWithTeamRequest
        {
            TeamId = team,
            JoinRequest = new JoinGroupRequest { EventBoardId = Identifier(calendar, EventType.TeamBattle) },
        });
        boards.Add(battle.Result.LeaderboardId);
        boards.Add(battle.InnerLeaderboardId);

        // Steps of 47 minutes over two days, so that hours turn, the one-hour race ends and the rivals sleep and wake;
        // on the way the player scores and another player joins the tournament, which draws its rivals again.
        var start = _server.Clock.Now;
        for (var step = 0; step <= 60; step++)
        {
            _server.Clock.Now = start + TimeSpan.FromMinutes(47 * step);
            if (step == 5)
            {
                Assert.Equal(ScoreOperationStatus.SoOk, session.Ask<ScoreResponse>(Route.SetScore, new ScoreRequestV2
                {
                    Score = 12,
                    LeaderboardId = battle.InnerLeaderboardId,
                    EventType = EventType.TeamBattleInner,
                }).Result);
            }

            if (step == 20)
            {
                using var other = RawSession.SignedIn(_server, latecomer);
                Assert.Equal(boards[0], other.Ask<JoinGroupResponse>(
                    Route.JoinToAnEvent, new JoinGroupRequest { EventBoardId = Identifier(calendar, EventType.Tournaments) }).LeaderboardId);
            }

            var kept = boards.Select(board => Read(session, board)).ToList();
            // A second server over the same database, which has kept nothing yet.
            await using (var fresh = await LocalServer.StartAsync(_server.Options with { Port = 0, WebhookPort = null }))
            {
                using var again = RawSession.SignedIn(fresh.Address, player);
                Assert.Equal(boards.Select(board => Read(again, board)), kept);
            }

            // The teams' board stands as the others do: no row a thousand times above the next.
            var teams = session.Ask<LeaderboardResponse>(Route.GetLeaderBoard, new LeaderboardRequest { LeaderboardId = boards[3] }).Entries;
            Assert.Contains(teams, row => row.Id == team);
            Assert.All(teams.Zip(teams.Skip(1)), pair => Assert.True(
                pair.First.Score < 100 * Math.Max(10, pair.Second.Score), $"{pair.First.Score} above {pair.Second.Score}"));
        }
    }

    private static string Read(RawSession session, string board) => string.Join("\n", session
        .Ask<LeaderboardResponse>(Route.GetLeaderBoard, new LeaderboardRequest { LeaderboardId = board }).Entries
        .Select(row => $"{row.Rank} {row.Id} {row.Nick} {row.Score} {string.Join(",", row.Metadata.Select(pair => $"{pair.Key}={pair.Value}"))}"));

    private static EventBoardIdentifier Identifier(IEnumerable<EventInfoV2> calendar, EventType type)
    {
        var session = calendar.Single(entry => entry.EventType == type);
        return new EventBoardIdentifier { EventType = type, SessionNo = session.SessionId, EventSessionId = $"{session.SessionId}" };
    }
}
