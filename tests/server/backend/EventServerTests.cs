/*
 * Drives the events routes over raw sessions and checks the answers against the calendar that the
 * server hands out. A test usually asks for the calendar, picks a session with Current, turns it
 * into a leaderboard id with Join or LevelBoard, and reads the rows with Board. Time passes when a
 * test sets the server's clock, which is how sessions roll over, rivals score and boards close.
 * Two tests start a server of their own over a calendar written to a temporary folder, to try
 * entries and sizes that the server must refuse.
 */
using Core.Services.Events;
using Core.Services.Inbox.Protos;
using Google.Protobuf;

namespace Kelbrine.Server.Tests;

/// <summary>The events handler over the shipped calendar: sessions, joins, scores and boards with simulated rivals.</summary>
public sealed class EventServerTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so no test sees another's players,
    /// boards or clock.
    /// </summary>
    private readonly TestServer _server = new();

    public void Dispose() => _server.Dispose();

    [Fact]
    public void TheCalendarAdvertisesACurrentAndANextSessionOfEveryEvent()
    {
        using var session = RawSession.SignedIn(_server, _server.NewPlayer());
        var calendar = session.Ask<EventInfoResponseV2>(Route.GetEventsInfo, new EventInfoRequest());
        var now = _server.Clock.Now;

        Assert.Equal(EventInfoStatus.Ok, calendar.Status);
        // The lists are sorted by enum value before the comparison, so these must stand in that
        // order too. A missing event or one listed twice fails as well.
        EventType[] types = [EventType.Champions, EventType.Tournaments, EventType.Beatxlevels, EventType.OneHour, EventType.WinStreak, EventType.TeamBattle];
        foreach (var list in new[] { calendar.Entries, calendar.NextEvents })
        {
            Assert.Equal(types, list.Select(entry => entry.EventType).Order());
            Assert.All(list, entry =>
            {
                Assert.True(entry.SessionId > 0 && entry.Size > 0 && entry.MinLevel > 0);
                Assert.True(entry.BeginsAt.ToDateTimeOffset() < entry.EndsAt.ToDateTimeOffset());
                Assert.True(entry.EndsAt.ToDateTimeOffset() < now.AddYears(1));
            });
        }

        // Current sessions must contain the present moment. The next ones are held only to the
        // checks in the loop above, since they may lie wholly in the future.
        Assert.All(calendar.Entries, entry => Assert.InRange(now, entry.BeginsAt.ToDateTimeOffset(), entry.EndsAt.ToDateTimeOffset()));
        var oneHour = calendar.Entries.Single(entry => entry.EventType == EventType.OneHour);
        Assert.True(oneHour.EndsAt.ToDateTimeOffset() - oneHour.BeginsAt.ToDateTimeOffset() > TimeSpan.FromHours(3));
        var champions = calendar.Entries.Single(entry => entry.EventType == EventType.Champions);
        Assert.Equal((150, 6), (champions.MinLevel, champions.MinEpisode));

        var detail = session.Ask<EventDetailResponseV2>(
            Route.GetEventDetail, new EventDetailRequest { EventType = EventType.Tournaments, SessionId = Current(calendar, EventType.Tournaments).SessionId });
        // Protobuf messages compare by content, so the detail must agree with the calendar's entry
        // in every field.
        Assert.Equal(Current(calendar, EventType.Tournaments), detail.Detail);
        // Session 0 lies outside the calendar, whose sessions count from 1, and is answered with
        // an error status in a normal response.
        Assert.Equal(EventInfoStatus.Error, session.Ask<EventDetailResponseV2>(
            Route.GetEventDetail, new EventDetailRequest { EventType = EventType.Tournaments, SessionId = 0 }).Status);

        // The clock rolls the series on: the next session becomes the current one.
        var next = calendar.NextEvents.Single(entry => entry.EventType == EventType.Tournaments);
        // One minute past the beginning puts the clock inside the next session. The entry
        // announced earlier must then reappear unchanged as the current one, with the same number
        // and times.
        _server.Clock.Now = next.BeginsAt.ToDateTimeOffset() + TimeSpan.FromMinutes(1);
        var later = session.Ask<EventInfoResponseV2>(Route.GetEventsInfo, new EventInfoRequest());
        Assert.Equal(next, Current(later, EventType.Tournaments));
    }

    [Fact]
    public void ATournamentBoardListsThePlayerFromTheJoinAndRivalsThatMoveWithTheClock()
    {
        var player = _server.NewPlayer();
        using var session = RawSession.SignedIn(_server, player);
        var tournament = Current(session.Ask<EventInfoResponseV2>(Route.GetEventsInfo, new EventInfoRequest()), EventType.Tournaments);
        var join = Join(session, tournament);
        Assert.Equal(JoinGroupOperationStatus.JgOk, join.Result);
        // Joining again without forcing a new group gives back the same board, so a repeated join
        // does not move the player.
        Assert.Equal(join.LeaderboardId, Join(session, tournament).LeaderboardId);

        var first = Board(session, join.LeaderboardId);
        Assert.Equal(LeaderboardOperationStatus.LoOk, first.Status);
        // The player's own row counts towards the size: a board of 30 has the player and 29
        // others.
        Assert.Equal(tournament.Size, first.Entries.Count);
        Assert.Contains(first.Entries, entry => entry.Id == player.Id && entry.Score == 0);
        // The sort is stable, so rows with equal scores keep their places and the comparison fails
        // only where a lower score stands above a higher one.
        Assert.Equal(first.Entries.OrderByDescending(entry => entry.Score), first.Entries);
        // Ranks run 1, 2, 3 without gaps or shared places, even while several rows have the same
        // score.
        Assert.Equal(Enumerable.Range(1, first.Entries.Count), first.Entries.Select(entry => entry.Rank));
        Assert.All(first.Entries, entry =>
        {
            Assert.True(entry.Id.Length >= 6);
            Assert.Contains(entry.Metadata, pair => pair.Key == "level");
        });

        // This comes to 6_307_999_900, which is beyond a 32-bit integer, so the score has to pass
        // through the request, the database and the board as a long.
        var merged = (3 * 1_577_000_000L) + 1_577_000_000L - 100;
        var stored = session.Ask<ScoreResponse>(Route.SetScore, new ScoreRequest
        {
            Score = merged,
            LeaderboardId = join.LeaderboardId,
            EventType = EventType.Beatxlevels,
            SessionNo = tournament.SessionId,
        });
        // The request names Beatxlevels although the board is a tournament's; the score is taken
        // all the same and comes back unaltered.
        Assert.Equal((ScoreOperationStatus.SoOk, merged), (stored.Result, stored.Score));

        _server.Clock.Now += TimeSpan.FromHours(1);
        var second = Board(session, join.LeaderboardId);
        Assert.Equal(merged, second.Entries.Single(entry => entry.Id == player.Id).Score);
        var before = first.Entries.ToDictionary(entry => entry.Id, entry => entry.Score);
        // After an hour at least three rivals must have gained. The player's row is left out
        // because its rise comes from the score sent above.
        Assert.True(second.Entries.Count(entry => entry.Id != player.Id && entry.Score > before[entry.Id]) >= 3);
        // A rival's score may stand still but not fall. The lookup by id also throws if a rival
        // appears who was not in the first read.
        Assert.All(second.Entries, entry => Assert.True(entry.Score >= before[entry.Id] || entry.Id == player.Id));

        // Stays readable after the end, and takes no more scores.
        _server.Clock.Now = tournament.EndsAt.ToDateTimeOffset() + TimeSpan.FromHours(3);
        Assert.Equal(LeaderboardOperationStatus.LoOk, Board(session, join.LeaderboardId).Status);
        // Twice the stored score is sent, so the refusal must come from the closed event and not
        // from a score that is no better than the last.
        Assert.Equal(ScoreOperationStatus.SoNotOpen, session.Ask<ScoreResponse>(
            Route.SetScore, new ScoreRequestV2 { Score = merged * 2, LeaderboardId = join.LeaderboardId }).Result);
    }

    [Fact]
    public void NobodyScoresOnAnotherBoardOrJoinsWhatDoesNotRun()
    {
        var (player, other) = (_server.NewPlayer(), _server.NewPlayer());
        using var session = RawSession.SignedIn(_server, player);
        using var otherSession = RawSession.SignedIn(_server, other);
        var calendar = session.Ask<EventInfoResponseV2>(Route.GetEventsInfo, new EventInfoRequest());
        // Two players who join the same session without forcing a group land on one board. The
        // forced join then gives the first player a second board, which the other has not joined.
        var shared = Join(session, Current(calendar, EventType.Tournaments)).LeaderboardId;
        Assert.Equal(shared, Join(otherSession, Current(calendar, EventType.Tournaments)).LeaderboardId);
        var board = Join(session, Current(calendar, EventType.Tournaments), forceNewGroup: true).LeaderboardId;
        Assert.NotEqual(shared, board);

        // The other player is signed in and the board is open, so what fails here is scoring on a
        // board one does not belong to.
        Assert.Equal(ScoreOperationStatus.SoFailed, otherSession.Ask<ScoreResponse>(
            Route.SetScore, new ScoreRequestV2 { Score = 5, LeaderboardId = board }).Result);
        // A negative score is refused as a bad request, with an error in place of a response,
        // whereas an unknown board id below gets a normal response with a failed status.
        Assert.Equal("400", session.ErrorOf(Route.SetScore.AsString(), new ScoreRequestV2 { Score = -1, LeaderboardId = board }.ToByteString()));
        Assert.Equal(LeaderboardOperationStatus.LoFailed, Board(session, "eb-nothing-here").Status);

        var next = calendar.NextEvents.Single(entry => entry.EventType == EventType.Tournaments);
        // The next session is in the calendar but has not begun, so being listed is not enough to
        // join it.
        Assert.Equal(JoinGroupOperationStatus.JgFailed, Join(session, next).Result);
        // The team battle is running, yet the route for single players does not admit anyone to
        // it; teams go through JoinToAnEventWithTeam.
        Assert.Equal(JoinGroupOperationStatus.JgFailed, Join(session, Current(calendar, EventType.TeamBattle)).Result);
        // The level boards follow the champions league's session.
        var champions = Current(calendar, EventType.Champions).Clone();
        // The type is changed on a clone, since Current returns the calendar's own message and a
        // change there would turn its champions entry into something else.
        champions.EventType = EventType.GeneralGlobal;
        var global = Join(session, champions);
        Assert.Equal(JoinGroupOperationStatus.JgOk, global.Result);
        var levels = Board(session, global.LeaderboardId).Entries;
        // The level board has 100 rows although no size is asked for in the join.
        Assert.Equal(100, levels.Count);
        Assert.Equal(levels.OrderByDescending(entry => entry.Score), levels);

        // The team id is not one the player belongs to. The battle itself is current, so the 403
        // concerns the team and not the session.
        Assert.Equal("403", session.ErrorOf(Route.JoinToAnEventWithTeam.AsString(), new JoinWithTeamRequest
        {
            TeamId = "not-my-team",
            JoinRequest = JoinRequest(Current(calendar, EventType.TeamBattle), false),
        }.ToByteString()));
    }

    [Fact]
    public void TheLevelBoardsNameEachPlayersTeamAndACountrysBoardHoldsOnlyItsPlayers()
    {
        using var session = RawSession.SignedIn(_server, _server.NewPlayer());
        var calendar = session.Ask<EventInfoResponseV2>(Route.GetEventsInfo, new EventInfoRequest());
        var champions = Current(calendar, EventType.Champions);
        // An empty country asks for the world's board. Both boards use the champions session, so
        // they differ in type, locale and key.
        var world = Board(session, LevelBoard(session, champions, EventType.GeneralGlobal, "")).Entries;
        var german = Board(session, LevelBoard(session, champions, EventType.GeneralLocal, "de")).Entries;

        var teamKeys = new[] { "TeamId", "TeamName", "TeamSize", "TeamMaxSize", "teamScore", "BadgeIcon", "BadgeIconColor", "BadgeBackground", "BadgeFlag" };
        var inTeams = world.Where(entry => entry.Metadata.Any(pair => pair.Key == "TeamId")).ToList();
        Assert.NotEmpty(inTeams);
        // Assert.Superset takes the required keys first: a row that names a team must have all
        // nine, and may have others such as the level or the country.
        Assert.All(inTeams, entry => Assert.Superset(teamKeys.ToHashSet(), entry.Metadata.Select(pair => pair.Key).ToHashSet()));
        // Players without a team must be on the board too, with the TeamId key absent rather than
        // empty.
        Assert.Contains(world, entry => entry.Metadata.All(pair => pair.Key != "TeamId"));
        Assert.Equal(100, german.Count);
        // Only simulated rows, known by the sim- prefix, are held to the country. The code is
        // asked for as "de" and comes back as "DE".
        Assert.All(german.Where(entry => entry.Id.StartsWith("sim-", StringComparison.Ordinal)), entry =>
            Assert.Contains(entry.Metadata, pair => pair is { Key: "country", Value: "DE" }));
        // Without a row from elsewhere on the world board, the German one could pass simply
        // because the whole world was German.
        Assert.Contains(world, entry => entry.Metadata.Any(pair => pair is { Key: "country" } && pair.Value != "DE"));
    }

    [Fact]
    public void ACalendarEntryThatIsMalformedOverOrOverlappingIsLeftOutAndTheRestRun()
    {
        var folder = Directory.CreateTempSubdirectory("orvasta-calendar-").FullName;
        // Only the first entry may run. The second begins a day into the first one's 48 hours, and
        // the third ended in 2020 after three sessions of ten hours. The fourth has session number
        // 0, the fifth lasts 9000 hours, the sixth names an unknown event and the seventh has no
        // beginning. The eighth starts a 24-hour session every 12 hours and so overlaps itself.
        File.WriteAllText(Path.Combine(folder, "calendar.json"), """
            { "series": [
              { "event": "TOURNAMENTS", "firstSession": 1, "begins": "2027-01-01T00:00:00Z", "hours": 48, "size": 30, "minLevel": 5 },
              { "event": "TOURNAMENTS", "firstSession": 900, "begins": "2027-01-02T00:00:00Z", "hours": 1, "sessions": 1, "size": 30, "minLevel": 5 },
              { "event": "BEATXLEVELS", "firstSession": 1, "begins": "2020-01-01T00:00:00Z", "hours": 10, "sessions": 3, "size": 20, "minLevel": 5 },
              { "event": "ONE_HOUR", "firstSession": 0, "begins": "2027-01-01T00:00:00Z", "hours": 6, "size": 20, "minLevel": 5 },
              { "event": "WIN_STREAK", "firstSession": 1, "begins": "2027-01-01T00:00:00Z", "hours": 9000, "size": 20, "minLevel": 5 },
              { "event": "NO_SUCH_EVENT", "firstSession": 1, "begins": "2027-01-01T00:00:00Z", "hours": 6, "size": 20, "minLevel": 5 },
              { "event": "CHAMPIONS", "firstSession": 1, "hours": 6, "size": 20, "minLevel": 150 },
              { "event": "TEAM_BATTLE", "firstSession": 1, "begins": "2027-01-01T00:00:00Z", "hours": 24, "everyHours": 12, "size": 10, "minLevel": 5 }
            ] }
            """);
        using var server = new TestServer(eventsFolder: folder);
        // ToList copies the lines before Clear empties the server's own list.
        var refusals = server.Faults.ToList();
        server.Faults.Clear();

        Assert.Equal(7, refusals.Count);
        // Range(2, 7) yields 2 to 8, the places of the refused entries counted from one. The space
        // after the number keeps "entry 2" from matching an entry 20.
        Assert.All(Enumerable.Range(2, 7), place => Assert.Contains(refusals, line => line.Contains($"entry {place} ", StringComparison.Ordinal)));
        using var session = RawSession.SignedIn(server, server.NewPlayer());
        var calendar = session.Ask<EventInfoResponseV2>(Route.GetEventsInfo, new EventInfoRequest());
        Assert.Equal([EventType.Tournaments], calendar.Entries.Select(entry => entry.EventType));
        Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public void ABoardAsLargeAsTheCalendarAllowsIsReadWholeAndALargerOneIsRefusedPlainly()
    {
        var folder = Directory.CreateTempSubdirectory("orvasta-calendar-").FullName;
        // The two sizes lie on either side of the limit: 10000 rows are accepted and 10001 are
        // not.
        File.WriteAllText(Path.Combine(folder, "calendar.json"), """
            { "series": [
              { "event": "TOURNAMENTS", "firstSession": 1, "begins": "2027-01-06T00:00:00Z", "hours": 48, "size": 10000, "minLevel": 5 },
              { "event": "ONE_HOUR", "firstSession": 1, "begins": "2027-01-06T00:00:00Z", "hours": 48, "size": 10001, "minLevel": 5 }
            ] }
            """);
        // The world needs more simulated players than the board has rows, and 30,000 leave room to
        // fill 10,000.
        using var server = new TestServer(eventsFolder: folder, world: new WorldSettings { Players = 30_000 });
        Assert.Contains("Event calendar entry 2 (OneHour) is left out: a group's board holds at most 10000 rows.", server.Faults);
        server.Faults.Clear();
        using var session = RawSession.SignedIn(server, server.NewPlayer());
        var calendar = session.Ask<EventInfoResponseV2>(Route.GetEventsInfo, new EventInfoRequest());
        var board = Join(session, Current(calendar, EventType.Tournaments)).LeaderboardId;

        var rows = Board(session, board);
        Assert.Equal(10_000, rows.Entries.Count);
        // CalculateSize gives the length of the serialised message. Demanding less than half a
        // frame leaves room for longer names and more metadata.
        Assert.True(rows.CalculateSize() < FrameSocket.MaxFrameBytes / 2);

        // A board that an older calendar made larger answers a plain refusal rather than a frame too large to send.
        using (var database = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={Path.Combine(server.Folder, "server.db")};Pooling=False"))
        {
            database.Open();
            using var grow = database.CreateCommand();
            grow.CommandText = "UPDATE event_boards SET size = 10001";
            // One join was made on this server, so there is one board to update. The count proves
            // that the statement reached the board about to be read.
            Assert.Equal(1, grow.ExecuteNonQuery());
        }

        // The same board was read whole a moment ago, so the larger size alone turns the answer
        // into a 400.
        Assert.Equal("400", session.ErrorOf(Route.GetLeaderBoard.AsString(), new LeaderboardRequest { LeaderboardId = board }.ToByteString()));
        Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public void ADeletedPlayerLeavesNoRowOnABoard()
    {
        var (leaver, stayer) = (_server.NewPlayer(), _server.NewPlayer());
        using var leaving = RawSession.SignedIn(_server, leaver);
        using var staying = RawSession.SignedIn(_server, stayer);
        var tournament = Current(staying.Ask<EventInfoResponseV2>(Route.GetEventsInfo, new EventInfoRequest()), EventType.Tournaments);
        var board = Join(leaving, tournament).LeaderboardId;
        // Both must share one board, or the leaver's absence from the stayer's board would prove
        // nothing.
        Assert.Equal(board, Join(staying, tournament).LeaderboardId);
        Assert.Contains(Board(staying, board).Entries, entry => entry.Id == leaver.Id);

        Assert.Equal(OperationStatus.Ok, leaving.Ask<UnregisterResponse>(Route.Unregister, new UnregisterRequest()).Status);

        // Both reads come after the account is gone and go through the stayer's session; the
        // second shows that the board itself has survived the deletion.
        Assert.DoesNotContain(Board(staying, board).Entries, entry => entry.Id == leaver.Id);
        Assert.Contains(Board(staying, board).Entries, entry => entry.Id == stayer.Id);
    }

    /// <summary>
    /// Single throws unless the event has exactly one current session, so a gap or an overlap in
    /// the calendar shows up here.
    /// </summary>
    private static EventInfoV2 Current(EventInfoResponseV2 calendar, EventType type) =>
        calendar.Entries.Single(entry => entry.EventType == type);

    /// <summary>
    /// EventSessionId repeats the session number as text, so players who join the same session ask
    /// under the same key and can share a group.
    /// </summary>
    private static JoinGroupRequest JoinRequest(EventInfoV2 session, bool forceNewGroup) => new()
    {
        EventBoardId = new EventBoardIdentifier
        {
            EventType = session.EventType,
            SessionNo = session.SessionId,
            EventSessionId = $"{session.SessionId}",
        },
        ForceNewGroup = forceNewGroup,
    };

    // The world board's groups are keyed by the session, a country's by its code and the session, as the game keys them.
    private static string LevelBoard(RawSession session, EventInfoV2 champions, EventType type, string country) =>
        session.Ask<JoinGroupResponse>(Route.JoinToAnEvent, new JoinGroupRequest
        {
            EventBoardId = new EventBoardIdentifier
            {
                EventType = type,
                SessionNo = champions.SessionId,
                EventSessionId = country.Length == 0 ? $"{champions.SessionId}" : $"{country}-{champions.SessionId}",
                Locale = country,
            },
        }).LeaderboardId;

    /// <summary>
    /// The group is shared unless forceNewGroup is set. The response is returned whole, because
    /// some tests expect a refusal and read its Result.
    /// </summary>
    private static JoinGroupResponse Join(RawSession session, EventInfoV2 tournament, bool forceNewGroup = false) =>
        session.Ask<JoinGroupResponse>(Route.JoinToAnEvent, JoinRequest(tournament, forceNewGroup));

    /// <summary>
    /// Returns the response whatever its status, so a test can also check how an unknown board is
    /// answered.
    /// </summary>
    private static LeaderboardResponse Board(RawSession session, string id) =>
        session.Ask<LeaderboardResponse>(Route.GetLeaderBoard, new LeaderboardRequest { LeaderboardId = id });
}
