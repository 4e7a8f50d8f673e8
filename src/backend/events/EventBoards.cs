using System.Globalization;
using Core.Services.Events;

namespace Kelbrine.Backend;

/// <summary>
/// A board of one group of an event session. A team battle has one board of teams and one inside each team. The level is
/// the one that the player who opened the board had then, which its rivals are drawn near; 0 where it is not known, as on
/// a board kept from before levels were, whose rivals come from the whole world.
/// </summary>
internal sealed record EventBoard(
    string Id, string Tenant, EventType Event, string SessionKey, int SessionNo, int Size, DateTimeOffset Begins,
    DateTimeOffset Ends, string TeamId, DateTimeOffset CreatedAt, int PlayerLevel = 0);

/// <summary>
/// The groups of the event sessions, who is in them and what they scored. A player's scores are kept as sent, whole;
/// the simulated rivals of a board are worked out from the clock (<see cref="Rivals"/>), so only real players are stored.
/// A board's rivals and each one's gains over the whole race are worked out at its first read and kept, so a later read
/// only looks up where each one stands; they are drawn again when the board's real players change.
/// </summary>
internal sealed class EventBoards(Database database, ClanStore clans, TeamBoards profiles, Rivals rivals, TimeProvider clock)
{
    // Boards read within a while are kept, the least recently read given up past this many. A race has ten to a hundred
    // rivals, so a board kept costs some kilobytes.
    private const int KeptBoards = 2_000;

    private readonly Lock _gate = new();
    private readonly Dictionary<string, Field> _fields = [];
    private readonly LinkedList<string> _lastRead = [];

    private DateTimeOffset Now => clock.GetUtcNow();

    public EventBoard? Find(string tenant, string id) => database.Query(
        $"SELECT * FROM event_boards WHERE id = {id} AND tenant = {tenant}", ReadBoard).FirstOrDefault();

    /// <summary>Takes a deleted player off every board, so that their rows are not kept after the account.</summary>
    public void Forget(string playerId) => database.Execute($"DELETE FROM event_rows WHERE player_id = {playerId}");

    public bool IsMember(string boardId, string playerId) => database.Query(
        $"SELECT 1 FROM event_rows WHERE board_id = {boardId} AND player_id = {playerId}", row => true).Count > 0;

    /// <summary>
    /// The caller's board of the group, found again when the caller joined before; else a place in the newest board that
    /// has room for another real player, or a new board. A forced new group is always a new board.
    /// </summary>
    public EventBoard Join(Account caller, EventSession session, string key, bool forceNewGroup, long score, string teamId = "")
    {
        lock (_gate)
        {
            return database.InTransaction(() =>
            {
                var type = (int)session.Event;
                if (!forceNewGroup && database.Query(
                        $"""
                        SELECT event_boards.* FROM event_boards JOIN event_rows ON board_id = id
                        WHERE tenant = {caller.Tenant} AND event_type = {type} AND session_key = {key} AND player_id = {caller.Id}
                        ORDER BY created_at DESC LIMIT 1
                        """,
                        ReadBoard).FirstOrDefault() is { } joined)
                {
                    return joined;
                }

                var realPerBoard = Math.Max(1, session.Size / 10);
                var open = forceNewGroup ? null : database.Query(
                    $"""
                    SELECT event_boards.* FROM event_boards
                    WHERE tenant = {caller.Tenant} AND event_type = {type} AND session_key = {key} AND team_id = {teamId}
                        AND (SELECT COUNT(*) FROM event_rows WHERE board_id = id) < {realPerBoard}
                        AND NOT EXISTS (SELECT 1 FROM event_rows WHERE board_id = id AND player_id = {caller.Id})
                    ORDER BY created_at DESC LIMIT 1
                    """,
                    ReadBoard).FirstOrDefault();
                var board = open ?? Create(caller.Tenant, session, key, teamId, profiles.Profile(caller.Id, Now).Level);
                AddRow(board.Id, caller.Id, score);
                return board;
            });
        }
    }

    /// <summary>The board of the teams of a team battle, with the player's team on it, and the board inside that team.</summary>
    public (EventBoard Teams, EventBoard Inner) JoinWithTeam(Account caller, EventSession session, string key, string teamId, long score)
    {
        lock (_gate)
        {
            return database.InTransaction(() =>
            {
                var teams = database.Query(
                    $"""
                    SELECT event_boards.* FROM event_boards JOIN event_rows ON board_id = id
                    WHERE tenant = {caller.Tenant} AND event_type = {(int)EventType.TeamBattle} AND session_key = {key}
                        AND player_id = {teamId}
                    LIMIT 1
                    """,
                    ReadBoard).FirstOrDefault();
                if (teams is null)
                {
                    teams = Create(caller.Tenant, session, key, "");
                    AddRow(teams.Id, teamId, 0);
                }

                var inner = database.Query(
                    $"""
                    SELECT * FROM event_boards WHERE tenant = {caller.Tenant} AND event_type = {(int)EventType.TeamBattleInner}
                        AND session_key = {key} AND team_id = {teamId}
                    LIMIT 1
                    """,
                    ReadBoard).FirstOrDefault() ?? Create(
                        caller.Tenant, session with { Event = EventType.TeamBattleInner }, key, teamId);
                if (!IsMember(inner.Id, caller.Id))
                {
                    AddRow(inner.Id, caller.Id, score);
                }

                return (teams, inner);
            });
        }
    }

    /// <summary>Keeps the whole score as sent. False when the caller is not on the board.</summary>
    public bool SetScore(string boardId, string playerId, long score) => database.Execute(
        $"UPDATE event_rows SET score = {score}, scored_at = {Now.ToUnixTimeMilliseconds()} WHERE board_id = {boardId} AND player_id = {playerId}") > 0;

    /// <summary>The rows of a board, best first: its real players from their join on, and its rivals as the clock has them.</summary>
    public List<LeaderboardEntry> Rows(EventBoard board)
    {
        var now = Now;
        var until = Min(now, board.Ends);
        var stored = database.Query(
            $"SELECT player_id, score FROM event_rows WHERE board_id = {board.Id} ORDER BY joined_at, player_id",
            row => (Id: row.GetString(0), Score: row.GetInt64(1)));
        var rows = board.Event switch
        {
            EventType.TeamBattle => TeamRows(board, stored, until),
            EventType.TeamBattleInner => InnerRows(board, stored, until),
            _ => PlayerRows(board, stored, until),
        };
        rows.Sort((one, other) => one.Score != other.Score ? other.Score.CompareTo(one.Score) : string.CompareOrdinal(one.Id, other.Id));
        for (var index = 0; index < rows.Count; index++)
        {
            rows[index].Rank = index + 1;
        }

        return rows;
    }

    private List<LeaderboardEntry> PlayerRows(EventBoard board, List<(string Id, long Score)> stored, DateTimeOffset until)
    {
        var isLevelBoard = board.Event is EventType.GeneralGlobal or EventType.GeneralLocal;
        var rows = stored.Select(row => isLevelBoard ? LevelBoardEntry(board, row.Id, row.Score) : Entry(row.Id, row.Score)).ToList();
        var excluded = stored.Select(row => row.Id).ToHashSet();
        // A one-hour race and a beat-X race each start with their group, so their rivals start from nothing with it.
        var from = board.Event is EventType.OneHour or EventType.Beatxlevels ? board.CreatedAt : board.Begins;
        var end = board.Event == EventType.OneHour ? Min(until, board.CreatedAt + Rivals.OneHourRace) : until;
        // A country's board is drawn from that country's players; its groups are keyed by the country code.
        var country = board.Event == EventType.GeneralLocal ? CountryOf(board.SessionKey) : null;
        Func<int, bool>? fits = country is null ? null : index => Population.IsSameCountry(country, rivals.Population.CountryCodeOf(index));
        // The rivals of a race are players near the level of the one who opened it, as they stood then; a level board
        // ranks the world's best and takes players of every level.
        var nearLevel = isLevelBoard ? 0 : board.PlayerLevel;
        var raceEnd = board.Event == EventType.OneHour ? Min(board.Ends, board.CreatedAt + Rivals.OneHourRace) : board.Ends;
        var field = FieldOf(board, stored, () => rivals
            .Draw(board.Id, Math.Max(0, board.Size - stored.Count), excluded, fits, nearLevel, board.CreatedAt)
            .Select(index => new Rival(
                rivals.Population.Player(index, board.CreatedAt),
                isLevelBoard ? null : rivals.RaceOf(board.Event, index, board.Id, from, raceEnd, nearLevel)))
            .ToList());
        var now = Now;
        foreach (var rival in field.Rivals)
        {
            if (rival.Race is null)
            {
                // The level boards rank the story level that a player has reached, as the team boards do.
                var (level, at, _) = profiles.Profile(rival.Player.Id, now);
                rows.Add(LevelBoardEntry(board, rival.Player.Id, TeamBoards.MergedScore(level, at)));
                continue;
            }

            var (raw, reached) = rival.Race.At(end);
            rows.Add(RivalEntry(rival.Player, Rivals.Merged(raw, reached), now));
        }

        return rows;
    }

    // A simulated player's row, as Entry makes it: its name, picture and country never change, its level does.
    private LeaderboardEntry RivalEntry(SimPlayer player, long score, DateTimeOffset now)
    {
        var entry = new LeaderboardEntry { Id = player.Id, Nick = player.Name, Score = score };
        entry.Metadata.AddRange(TeamBoards.SimulatedMetadata(rivals.Population.LevelOf(player.Index, now), player.Picture, player.Country));
        return entry;
    }

    /// <summary>The kept rivals of a board, drawn again when the real players on it are not those they were drawn for.</summary>
    private Field FieldOf(
        EventBoard board, List<(string Id, long Score)> stored, Func<List<Rival>>? draw = null, Func<List<RivalTeam>>? drawTeams = null)
    {
        var players = string.Join("\n", stored.Select(row => row.Id));
        lock (_fields)
        {
            if (_fields.TryGetValue(board.Id, out var kept) && kept.Players == players)
            {
                _lastRead.Remove(kept.Node);
                _lastRead.AddLast(kept.Node);
                return kept;
            }
        }

        var field = new Field(players, draw?.Invoke() ?? [], drawTeams?.Invoke() ?? [], new LinkedListNode<string>(board.Id));
        lock (_fields)
        {
            if (_fields.Remove(board.Id, out var old))
            {
                _lastRead.Remove(old.Node);
            }

            _fields[board.Id] = field;
            _lastRead.AddLast(field.Node);
            while (_fields.Count > KeptBoards && _lastRead.First is { } oldest)
            {
                _fields.Remove(oldest.Value);
                _lastRead.RemoveFirst();
            }
        }

        return field;
    }

    // Members of the team score plainly, in levels: the real ones as they sent, the simulated ones as the clock has it.
    private List<LeaderboardEntry> InnerRows(EventBoard board, List<(string Id, long Score)> stored, DateTimeOffset until)
    {
        var rows = stored.Select(row => Entry(row.Id, row.Score)).ToList();
        var real = stored.Select(row => row.Id).ToHashSet();
        // Members come and go, so the team is asked each time; each simulated member's gains are kept once worked out.
        var field = FieldOf(board, stored);
        var now = Now;
        foreach (var member in clans.Members(board.TeamId).Where(member => !real.Contains(member.PlayerId)))
        {
            if (rivals.Population.IndexOf(member.PlayerId) is { } simulated)
            {
                var rival = field.Members.GetOrAdd(simulated, index => new Rival(
                    rivals.Population.Player(index, board.CreatedAt), rivals.RaceOf(EventType.TeamBattle, index, board.Id, board.Begins, board.Ends)));
                rows.Add(RivalEntry(rival.Player, rival.Race!.At(until).Raw, now));
            }
        }

        return rows;
    }

    // A team's row is the sum of its members' rows; the rival teams are simulated ones, and their members play as rivals do.
    private List<LeaderboardEntry> TeamRows(EventBoard board, List<(string Id, long Score)> stored, DateTimeOffset until)
    {
        var rows = new List<LeaderboardEntry>();
        foreach (var (teamId, _) in stored)
        {
            var inner = database.Query(
                $"""
                SELECT * FROM event_boards WHERE tenant = {board.Tenant} AND event_type = {(int)EventType.TeamBattleInner}
                    AND session_key = {board.SessionKey} AND team_id = {teamId} LIMIT 1
                """,
                ReadBoard).FirstOrDefault();
            var sum = inner is null ? 0 : Total(Rows(inner).Select(row => row.Score));
            rows.Add(TeamEntry(teamId, clans.Find(board.Tenant, teamId)?.Name ?? "", clans.Members(teamId).Count, sum));
        }

        var field = FieldOf(board, stored, drawTeams: () => RivalTeams(board, stored, board.Size - stored.Count));
        foreach (var team in field.Teams)
        {
            var entry = TeamEntry(team.Id, team.Team.Name, team.Team.Members.Count, team.Race.At(until).Raw);
            foreach (var (key, value) in team.Team.Badge)
            {
                entry.Metadata.Add(new Metadata { Key = key, Value = value });
            }

            rows.Add(entry);
        }

        return rows;
    }

    // The simulated teams of a board of teams, each with the gains of all its members as one.
    private List<RivalTeam> RivalTeams(EventBoard board, List<(string Id, long Score)> stored, int count)
    {
        var taken = stored.Select(row => row.Id).ToHashSet();
        var seed = Seeds.Of(board.Id);
        var teams = rivals.Population.Teams;
        var picked = new List<RivalTeam>();
        for (var probe = 0; picked.Count < count && probe < board.Size * 20 && teams.Count > 0; probe++)
        {
            var team = teams[Seeds.Below(teams.Count, seed, 45, probe)];
            var id = clans.WorldTeamId(board.Tenant, team);
            if (taken.Add(id))
            {
                var race = Race.Sum(board.Begins, team.Members.Select(index =>
                    rivals.RaceOf(EventType.TeamBattle, index, board.Id, board.Begins, board.Ends)));
                picked.Add(new RivalTeam(id, team, race));
            }
        }

        return picked;
    }

    // A sum of rows that stops at the largest score rather than failing, whatever was stored before scores were bounded.
    private static long Total(IEnumerable<long> scores) =>
        scores.Aggregate(0L, (sum, score) => score > 0 && sum > long.MaxValue - score ? long.MaxValue : sum + Math.Max(0, score));

    private static LeaderboardEntry TeamEntry(string id, string name, int size, long score)
    {
        var entry = new LeaderboardEntry { Id = id, Nick = name, Score = score };
        entry.Metadata.Add(new Metadata { Key = "TeamId", Value = id });
        entry.Metadata.Add(new Metadata { Key = "TeamName", Value = name });
        entry.Metadata.Add(new Metadata { Key = "TeamSize", Value = size.ToString(CultureInfo.InvariantCulture) });
        entry.Metadata.Add(new Metadata { Key = "TeamMaxSize", Value = Population.MaxMembers.ToString(CultureInfo.InvariantCulture) });
        return entry;
    }

    // A level board's row also names the player's team, with what its badge needs.
    private LeaderboardEntry LevelBoardEntry(EventBoard board, string playerId, long score)
    {
        var entry = Entry(playerId, score);
        profiles.AddTeamOf(board.Tenant, playerId, entry.Metadata);
        return entry;
    }

    // The country of a country board's groups, whose key is the country code, a dash and the session ("us-ca-12").
    private static string? CountryOf(string sessionKey)
    {
        var dash = sessionKey.IndexOf('-', StringComparison.Ordinal);
        return dash > 0 ? sessionKey[..dash] : null;
    }

    private LeaderboardEntry Entry(string playerId, long score)
    {
        var entry = new LeaderboardEntry { Id = playerId, Nick = clans.NameOf(playerId), Score = score };
        entry.Metadata.AddRange(profiles.Profile(playerId, Now).Metadata);
        return entry;
    }

    private EventBoard Create(string tenant, EventSession session, string key, string teamId, int playerLevel = 0)
    {
        var now = Now;
        var board = new EventBoard(
            $"eb-{Guid.NewGuid():N}", tenant, session.Event, key, session.Id, session.Size, session.Begins, session.Ends, teamId, now,
            playerLevel);
        database.Execute(
            $"""
            INSERT INTO event_boards VALUES ({board.Id}, {tenant}, {(int)session.Event}, {key}, {session.Id}, {session.Size},
                {session.Begins.ToUnixTimeMilliseconds()}, {session.Ends.ToUnixTimeMilliseconds()}, {teamId}, {now.ToUnixTimeMilliseconds()},
                {playerLevel})
            """);
        return board;
    }

    private void AddRow(string boardId, string playerId, long score)
    {
        var now = Now.ToUnixTimeMilliseconds();
        database.Execute($"INSERT OR IGNORE INTO event_rows VALUES ({boardId}, {playerId}, {score}, {now}, {now})");
    }

    private static DateTimeOffset Min(DateTimeOffset one, DateTimeOffset other) => one < other ? one : other;

    /// <summary>
    /// A simulated rival of a board as it was drawn, with its race; a rival of a level board has none, since its row
    /// moves with its level alone.
    /// </summary>
    private sealed record Rival(SimPlayer Player, Race? Race);

    /// <summary>A simulated team on a board of teams, with the races of its members as one.</summary>
    private sealed record RivalTeam(string Id, SimTeam Team, Race Race);

    /// <summary>
    /// The rivals kept for a board, for the real players that were on it when they were drawn: simulated players on a
    /// board of players, simulated teams on a board of teams, and on a board inside a team the races of its simulated
    /// members, by member, as they are asked for.
    /// </summary>
    private sealed record Field(string Players, List<Rival> Rivals, List<RivalTeam> Teams, LinkedListNode<string> Node)
    {
        public System.Collections.Concurrent.ConcurrentDictionary<int, Rival> Members { get; } = new();
    }

    private static EventBoard ReadBoard(Microsoft.Data.Sqlite.SqliteDataReader row) => new(
        row.GetString(0), row.GetString(1), (EventType)row.GetInt32(2), row.GetString(3), row.GetInt32(4), row.GetInt32(5),
        DateTimeOffset.FromUnixTimeMilliseconds(row.GetInt64(6)), DateTimeOffset.FromUnixTimeMilliseconds(row.GetInt64(7)),
        row.GetString(8), DateTimeOffset.FromUnixTimeMilliseconds(row.GetInt64(9)), row.GetInt32(10));
}
