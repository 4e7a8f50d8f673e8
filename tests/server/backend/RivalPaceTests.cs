/*
 * Joins race boards over a raw session, moves the server's clock and reads the boards back, to
 * check how the simulated rivals score and which levels they have. A player's level is published
 * before Join, since the rivals are expected to be drawn around it. Scores pack the points into
 * multiples of MergeUnit, so the tests divide by it before they compare. The last test stops the
 * server, takes its database back one schema version and starts it again. The tests share no state
 * with one another, but within a test the clock of _server decides what a board shows.
 */
using System.Globalization;
using Core.Services.Events;
using Microsoft.Data.Sqlite;

namespace Kelbrine.Server.Tests;

/// <summary>
/// The rivals of a race play at the pace of a player who plays steadily, so such a player wins some races and loses
/// others, and the rows of a board stand near one another.
/// </summary>
public sealed class RivalPaceTests : IDisposable
{
    /// <summary>
    /// A score is points times this unit plus a remainder below it, so integer division gives the
    /// points back. 10,000 points make 15,770,000,000,000, which is why scores need a long.
    /// </summary>
    private const long MergeUnit = 1_577_000_000;
    private const int Races = 20;

    private readonly TestServer _server = new();

    public void Dispose() => _server.Dispose();

    // The points of an hour of steady play: some sixty levels of 140 to 170 tokens in a one-hour race, and in a
    // tournament eighty levels of one, three or five points. A player whose level the server does not know races the
    // rivals of the whole world; one whose level it knows, rivals near it.
    [Theory]
    [InlineData(EventType.OneHour, 10_000, 2.0, 0)]
    [InlineData(EventType.OneHour, 10_000, 2.0, 20)]
    [InlineData(EventType.OneHour, 10_000, 2.0, 100)]
    [InlineData(EventType.Tournaments, 120, 3.0, 0)]
    [InlineData(EventType.Tournaments, 120, 3.0, 13)]
    [InlineData(EventType.Tournaments, 130, 3.0, 100)]
    public void APlayerAtASteadyPaceIsFirstInSomeRacesAndNoRowStandsFarAboveTheNext(
        EventType type, long points, double mostOverNext, int level)
    {
        var player = _server.NewPlayer();
        // Level 0 in the data means that nothing is published, so the server does not know the
        // player's level.
        if (level > 0)
        {
            _server.PublishLevel(player, level);
        }

        using var session = RawSession.SignedIn(_server, player);
        // Single throws unless exactly one running event has the type, so a missing or doubled
        // race fails here.
        var race = session.Ask<EventInfoResponseV2>(Route.GetEventsInfo, new EventInfoRequest()).Entries.Single(entry => entry.EventType == type);
        var joinedAt = _server.Clock.Now;
        // ToList makes the joins happen now, once each and before the clock moves. A lazy sequence
        // would join anew each time it was enumerated.
        var boards = Enumerable.Range(0, Races).Select(_ => Join(session, race)).ToList();
        foreach (var board in boards)
        {
            // The player's whole result is sent at the moment of joining. The remainder, MergeUnit
            // - 100, is just short of another point, so 10,000 still reads as 10,000 after the
            // division.
            var scored = session.Ask<ScoreResponse>(Route.SetScore, new ScoreRequestV2
            {
                Score = (points * MergeUnit) + MergeUnit - 100,
                LeaderboardId = board,
            });
            Assert.Equal(ScoreOperationStatus.SoOk, scored.Result);
        }

        // A one-hour race is read an hour after joining, a tournament at the end that the event
        // itself announces.
        _server.Clock.Now = type == EventType.OneHour ? joinedAt + TimeSpan.FromHours(1) : race.EndsAt.ToDateTimeOffset();
        var wins = 0;
        foreach (var board in boards)
        {
            var rows = session.Ask<LeaderboardResponse>(Route.GetLeaderBoard, new LeaderboardRequest { LeaderboardId = board }).Entries;
            var raw = rows.Select(row => row.Score / MergeUnit).ToList();
            wins += rows[0].Id == player.Id ? 1 : 0;
            // The rivals have played: the one behind the player is not far behind, and nobody stands far above the next.
            Assert.True(raw[1] * 2 > raw[0], $"first {raw[0]}, second {raw[1]}");
            // Zip pairs each row with the one below it, and the first ten pairs are checked. With
            // a factor of 3, 120 above 40 passes and 121 fails. Math.Max counts a row without
            // points as 1, so 3 above 0 still passes.
            Assert.All(raw.Zip(raw.Skip(1)).Take(10), pair => Assert.True(
                pair.First <= mostOverNext * Math.Max(1, pair.Second), $"{pair.First} above {pair.Second} in {string.Join(", ", raw)}"));
        }

        // Both ends are included: from 1 to 19 wins of 20. No win at all means rivals that are too
        // fast, 20 wins rivals that are too slow.
        Assert.InRange(wins, 1, Races - 1);
    }

    [Fact]
    public void TheSameBoardReadsTheSameOnEveryReadAtOneMoment()
    {
        using var session = RawSession.SignedIn(_server, _server.NewPlayer());
        var race = session.Ask<EventInfoResponseV2>(Route.GetEventsInfo, new EventInfoRequest()).Entries.Single(entry => entry.EventType == EventType.OneHour);
        var board = Join(session, race);
        _server.Clock.Now += TimeSpan.FromMinutes(40);
        var request = new LeaderboardRequest { LeaderboardId = board };
        var first = session.Ask<LeaderboardResponse>(Route.GetLeaderBoard, request).Entries.Select(row => (row.Id, row.Score)).ToList();
        // The clock stands still between the two reads, so ids, scores and their order must all
        // agree.
        Assert.Equal(first, session.Ask<LeaderboardResponse>(Route.GetLeaderBoard, request).Entries.Select(row => (row.Id, row.Score)));
        // The player sends no score here, so the points at the top come from a rival who has been
        // playing for those 40 minutes.
        Assert.True(first[0].Score / MergeUnit > 1000, $"the best rival has {first[0].Score / MergeUnit} tokens after 40 minutes");
    }

    [Theory]
    [InlineData(EventType.Tournaments, 13)]
    [InlineData(EventType.OneHour, 60)]
    [InlineData(EventType.Tournaments, 120)]
    public void TheRivalsOfARaceAreDrawnNearTheLevelOfThePlayerWhoJoinedIt(EventType type, int level)
    {
        var player = _server.NewPlayer();
        // The level has to be known before the join below, because the board is read straight
        // afterwards.
        _server.PublishLevel(player, level);
        using var session = RawSession.SignedIn(_server, player);
        var race = session.Ask<EventInfoResponseV2>(Route.GetEventsInfo, new EventInfoRequest()).Entries.Single(entry => entry.EventType == type);
        var board = Join(session, race);
        var levels = session.Ask<LeaderboardResponse>(Route.GetLeaderBoard, new LeaderboardRequest { LeaderboardId = board }).Entries
            .Where(row => row.Id != player.Id)
            .Select(row => int.Parse(row.Metadata.Single(pair => pair.Key == "level").Value, CultureInfo.InvariantCulture))
            .ToList();
        // The race's size counts the player too, so the board must be full of rivals as soon as it
        // is joined.
        Assert.Equal(race.Size - 1, levels.Count);
        // A fifth of the level in whole numbers, but at least 5. Level 13 gives 2 and so 5, a
        // range of 8 to 18; level 60 gives 12, so 48 to 72; level 120 gives 24, so 96 to 144.
        var reach = Math.Max(5, level / 5);
        Assert.All(levels, each => Assert.InRange(each, level - reach, level + reach));
    }

    /// <summary>A board kept by a server from before the boards knew levels reads as it did, its rivals unchanged.</summary>
    [Fact]
    public void ABoardFromADatabaseWithoutLevelsReadsAsBefore()
    {
        using (var first = RawSession.SignedIn(_server, _server.NewPlayer()))
        {
            var race = first.Ask<EventInfoResponseV2>(Route.GetEventsInfo, new EventInfoRequest()).Entries.Single(entry => entry.EventType == EventType.Tournaments);
            var board = Join(first, race);
            // Five hours let the rivals score, so the comparison covers points as well as names
            // and levels.
            _server.Clock.Now += TimeSpan.FromHours(5);
            var before = Rows(first, board);
            // The server is stopped before its tables are altered, and the connection is closed
            // again before Start opens the file.
            _server.Stop();
            using (var database = new SqliteConnection($"Data Source={Path.Combine(_server.Folder, "server.db")};Pooling=False"))
            {
                database.Open();
                using var command = database.CreateCommand();
                command.CommandText = "PRAGMA user_version";
                var version = Convert.ToInt32(command.ExecuteScalar(), CultureInfo.InvariantCulture);
                command.CommandText = $"ALTER TABLE event_boards DROP COLUMN player_level; PRAGMA user_version = {version - 1};";
                command.ExecuteNonQuery();
            }

            _server.Start();
            // Another player reads the board after the restart, by the id kept from before.
            using var again = RawSession.SignedIn(_server, _server.NewPlayer());
            Assert.Equal(before, Rows(again, board));
        }

        // Tuples in a list compare by value and in order, so a changed rival, score, level or
        // position fails the comparison.
        static List<(string Id, long Score, string Level)> Rows(RawSession session, string board) =>
            session.Ask<LeaderboardResponse>(Route.GetLeaderBoard, new LeaderboardRequest { LeaderboardId = board }).Entries
                .Select(row => (row.Id, row.Score, row.Metadata.Single(pair => pair.Key == "level").Value)).ToList();
    }

    /// <summary>
    /// ForceNewGroup asks for a new board on each call, on which the test of twenty races relies.
    /// The session id is sent twice, as a number and as text.
    /// </summary>
    private static string Join(RawSession session, EventInfoV2 race) => session.Ask<JoinGroupResponse>(Route.JoinToAnEvent, new JoinGroupRequest
    {
        EventBoardId = new EventBoardIdentifier { EventType = race.EventType, SessionNo = race.SessionId, EventSessionId = $"{race.SessionId}" },
        ForceNewGroup = true,
    }).LeaderboardId;
}
