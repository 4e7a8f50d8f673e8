using Core.Services.Events;
using Kelbrine.Protocol;

namespace Kelbrine.Backend;

/// <summary>
/// The events handler: the calendar, the joins, the scores and the boards of the timed events. A player acts only for
/// itself: it joins its own groups, scores on boards that it is on, and joins a team battle only with its own team.
/// </summary>
internal sealed class EventRoutes(EventCalendar calendar, EventBoards boards, ClanStore clans, TimeProvider clock)
{
    /// <summary>The events that the calendar advertises; the others have boards but no sessions of their own.</summary>
    public static readonly EventType[] Advertised =
        [EventType.Champions, EventType.Tournaments, EventType.Beatxlevels, EventType.OneHour, EventType.WinStreak, EventType.TeamBattle];

    private const int MaxKeyLength = 64;

    /// <summary>The global and country level boards follow the champions league's sessions, with this many rows each.</summary>
    private const int LevelBoardSize = 100;

    // The most that the wire's score encodings hold of a count of points, levels or trophies: far beyond what the levels
    // of any session give, and small enough that no sum of a board's rows leaves the range of a score.
    private const long MostPoints = 99_999;

    // The points of a board merged with the second that they were reached, and the level boards' level and trophies
    // merged with a ten-second step, at their largest.
    private const long MostMergedPoints = (MostPoints + 1) * 1_577_000_000;
    private const long MostLevelBoardScore = (MostPoints * 15_769_842_300_000) + (MostPoints * 157_700_000) + 157_700_000;

    // A score that was sent as the session ended, from a level begun before, still counts.
    private static readonly TimeSpan LateScore = TimeSpan.FromMinutes(2);

    private DateTimeOffset Now => clock.GetUtcNow();

    public void Map(RouteTable routes)
    {
        routes.Add<EventInfoRequest>(Route.GetEventsInfo, (_, _) => Calendar());
        routes.Add<EventDetailRequest>(Route.GetEventDetail, (_, request) => Detail(request));
        routes.Add<JoinGroupRequest>(Route.JoinToAnEvent, Join);
        routes.Add<JoinWithTeamRequest>(Route.JoinToAnEventWithTeam, JoinWithTeam);

        // Both forms of the score request share their first fields, so the later one reads either.
        routes.Add<ScoreRequestV2>(Route.SetScore, SetScore);
        routes.Add<LeaderboardRequest>(Route.GetLeaderBoard, Board);
    }

    private EventInfoResponseV2 Calendar()
    {
        var now = Now;
        var response = new EventInfoResponseV2 { Status = EventInfoStatus.Ok };
        foreach (var type in Advertised)
        {
            if (calendar.Current(type, now) is { } current)
            {
                response.Entries.Add(current.ToInfo());
            }

            if (calendar.Next(type, now) is { } next)
            {
                response.NextEvents.Add(next.ToInfo());
            }
        }

        return response;
    }

    private EventDetailResponseV2 Detail(EventDetailRequest request) =>
        calendar.Find(request.EventType, request.SessionId) is { } session
            ? new EventDetailResponseV2 { Status = EventInfoStatus.Ok, Detail = session.ToInfo() }
            : new EventDetailResponseV2 { Status = EventInfoStatus.Error };

    private JoinGroupResponse Join(Account caller, JoinGroupRequest request)
    {
        if (Joinable(request) is not ({ } session, var key) || session.Event == EventType.TeamBattle)
        {
            return new JoinGroupResponse { Result = JoinGroupOperationStatus.JgFailed };
        }

        var board = boards.Join(caller, session, key, request.ForceNewGroup, Score(request.Score, session.Event));
        return new JoinGroupResponse { Result = JoinGroupOperationStatus.JgOk, LeaderboardId = board.Id };
    }

    private JoinWithTeamResponse JoinWithTeam(Account caller, JoinWithTeamRequest request)
    {
        var team = Require.Id(request.TeamId, "teamId");
        if (clans.TeamOf(caller.Tenant, caller.Id) != team)
        {
            throw Refusal.Forbidden("The team is not the caller's.");
        }

        if (request.JoinRequest is not { } join || Joinable(join) is not ({ Event: EventType.TeamBattle } session, var key))
        {
            return new JoinWithTeamResponse { Result = new JoinGroupResponse { Result = JoinGroupOperationStatus.JgFailed } };
        }

        var (teams, inner) = boards.JoinWithTeam(caller, session, key, team, Score(join.Score, EventType.TeamBattleInner));
        return new JoinWithTeamResponse
        {
            Result = new JoinGroupResponse { Result = JoinGroupOperationStatus.JgOk, LeaderboardId = teams.Id },
            InnerLeaderboardId = inner.Id,
        };
    }

    /// <summary>The session to join and the key of its groups, when the session runs now.</summary>
    private (EventSession? Session, string Key) Joinable(JoinGroupRequest request)
    {
        if (request.EventBoardId is not { } board)
        {
            throw Refusal.Invalid("'eventBoardId' is missing.");
        }

        var key = Require.AtMost(board.EventSessionId, "eventSessionId", MaxKeyLength);
        var isLevelBoard = board.EventType is EventType.GeneralGlobal or EventType.GeneralLocal;
        var session = isLevelBoard
            ? calendar.Find(EventType.Champions, board.SessionNo) is { } champions
                ? champions with { Event = board.EventType, Size = LevelBoardSize }
                : null
            : calendar.Find(board.EventType, board.SessionNo);
        return (session is not null && session.IsRunning(Now) ? session : null, key.Length > 0 ? key : $"{board.SessionNo}");
    }

    private ScoreResponse SetScore(Account caller, ScoreRequestV2 request)
    {
        var id = Require.Id(request.LeaderboardId, "leaderboardId");
        if (boards.Find(caller.Tenant, id) is not { } board || !boards.IsMember(board.Id, caller.Id))
        {
            return new ScoreResponse { Result = ScoreOperationStatus.SoFailed };
        }

        var score = Score(request.Score, board.Event);

        if (Now > board.Ends + LateScore)
        {
            return new ScoreResponse { Result = ScoreOperationStatus.SoNotOpen };
        }

        boards.SetScore(board.Id, caller.Id, score);
        return new ScoreResponse { Result = ScoreOperationStatus.SoOk, Score = score };
    }

    /// <summary>Any board of the game can be read, also after its session, by its id.</summary>
    private LeaderboardResponse Board(Account caller, LeaderboardRequest request)
    {
        var id = Require.Id(request.LeaderboardId, "leaderboardId");
        if (boards.Find(caller.Tenant, id) is not { } board)
        {
            return new LeaderboardResponse { Status = LeaderboardOperationStatus.LoFailed };
        }

        // A board is answered whole; one made under an older calendar may be larger than an answer can carry.
        if (board.Size > EventCalendar.LargestBoard)
        {
            throw Refusal.Invalid($"The board holds more than {EventCalendar.LargestBoard} rows, more than one answer can carry.");
        }

        var response = new LeaderboardResponse { Status = LeaderboardOperationStatus.LoOk };
        response.Entries.AddRange(boards.Rows(board));
        return response;
    }

    /// <summary>A score that the board's encoding can hold and the levels can give; any other is refused.</summary>
    private static long Score(long score, EventType board)
    {
        var most = board switch
        {
            EventType.TeamBattle or EventType.TeamBattleInner => MostPoints,
            EventType.GeneralGlobal or EventType.GeneralLocal => MostLevelBoardScore,
            _ => MostMergedPoints,
        };
        return score < 0 ? throw Refusal.Invalid("'score' must not be negative.")
            : score <= most ? score
            : throw Refusal.Invalid("'score' is more than any level gives.");
    }
}
