/*
 * Plays one signed-in player through a beat-X race over a raw session, against a test server whose
 * clock the test moves by hand. The session number comes from the event calendar, Join turns it
 * into a leaderboard id, and Board reads that leaderboard again after each hour. Scores are
 * compared through Raw, which divides them down to whole units.
 */
using Core.Services.Events;

namespace Kelbrine.Server.Tests;

/// <summary>The beat-X race on the server: every join a new group, and rivals that start with it and stop at fifteen levels.</summary>
public sealed class BeatXServerTests : IDisposable
{
    /// <summary>
    /// Raw divides by this in whole numbers, so a score of 3 * 1_577_000_000 + 1_576_999_900 still
    /// counts as 3.
    /// </summary>
    private const long MergeUnit = 1_577_000_000;

    private readonly TestServer _server = new();

    public void Dispose() => _server.Dispose();

    [Fact]
    public void EachJoinIsANewGroupWhoseRivalsStartAtNothingClimbWithTheClockAndStopAtFifteen()
    {
        var player = _server.NewPlayer();
        using var session = RawSession.SignedIn(_server, player);
        var race = session.Ask<EventInfoResponseV2>(Route.GetEventsInfo, new EventInfoRequest()).Entries
            .Single(entry => entry.EventType == EventType.Beatxlevels);
        var first = Join(session, race);
        Assert.Equal(JoinGroupOperationStatus.JgOk, first.Result);
        var second = Join(session, race);
        Assert.NotEqual(first.LeaderboardId, second.LeaderboardId);

        var start = Board(session, second.LeaderboardId);
        Assert.Equal(race.Size, start.Entries.Count);
        Assert.True(start.Entries.Count > 3);
        Assert.All(start.Entries, entry => Assert.Equal(0, Raw(entry)));
        Assert.Contains(start.Entries, entry => entry.Id == player.Id);

        // Within a day the board moves between most reads an hour apart, and nobody goes past the goal.
        var reads = new List<Dictionary<string, long>>();
        for (var hour = 0; hour < 20; hour++)
        {
            _server.Clock.Now += TimeSpan.FromHours(1);
            reads.Add(Board(session, second.LeaderboardId).Entries.ToDictionary(entry => entry.Id, Raw));
        }

        // Twenty reads make nineteen neighbouring pairs, and in at least ten of them some row must
        // have risen. The lookup by key throws if a row has left the board, so the rivals must
        // also stay the same ones.
        Assert.True(reads.Zip(reads.Skip(1)).Count(pair => pair.First.Any(row => pair.Second[row.Key] > row.Value)) >= 10);
        var late = Board(session, second.LeaderboardId).Entries;
        Assert.All(late, entry => Assert.InRange(Raw(entry), 0, 15));
        Assert.Contains(late, entry => Raw(entry) >= 5);
        Assert.Equal(late.OrderByDescending(entry => entry.Score), late);
    }

    private static long Raw(LeaderboardEntry entry) => entry.Score / MergeUnit;

    /// <summary>
    /// EventSessionId is ten times the session with a 1 written behind it: session 7 gives "701".
    /// </summary>
    private static JoinGroupResponse Join(RawSession session, EventInfoV2 race) => session.Ask<JoinGroupResponse>(
        Route.JoinToAnEvent,
        new JoinGroupRequest
        {
            EventBoardId = new EventBoardIdentifier
            {
                EventType = EventType.Beatxlevels,
                SessionNo = race.SessionId,
                EventSessionId = $"{race.SessionId * 10}1",
            },
            ForceNewGroup = true,
        });

    private static LeaderboardResponse Board(RawSession session, string id) =>
        session.Ask<LeaderboardResponse>(Route.GetLeaderBoard, new LeaderboardRequest { LeaderboardId = id });
}
