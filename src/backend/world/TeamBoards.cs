using System.Globalization;
using Core.Services.Events;

using Kelbrine.Protocol;

namespace Kelbrine.Backend;

/// <summary>
/// The team boards. A team scores the levels of its members, which move with the clock, so the standing of every team is
/// worked out at most once in a while and kept; a read then takes its rows from that standing without touching the world.
/// </summary>
internal sealed class TeamBoards(Database database, ClanStore clans, TimeProvider clock)
{
    public const int RowsPerRead = 100;
    private static readonly TimeSpan Freshness = TimeSpan.FromMinutes(10);

    // The keys that a team row is given here, whatever the team's own metadata holds under them.
    private static readonly HashSet<string> OwnKeys = ["TeamId", "TeamName", "TeamSize", "TeamMaxSize", "teamScore"];

    private readonly Lock _gate = new();
    private readonly Dictionary<string, Standing> _standings = [];

    public void Map(RouteTable routes)
    {
        routes.Add<LeaderboardForTeamRequest>(Route.TeamLeaderboard, (caller, request) => MemberRows(caller, request.TeamId));
        routes.Add<LeaderboardRequest>(Route.GetTeamScores, (caller, request) =>
            TeamRows(caller, Require.AtMost(request.Locale, "locale", 16)));
    }

    /// <summary>A player's merged board score: the level, no trophies, and the time it was reached.</summary>
    public static long MergedScore(int level, DateTimeOffset reached)
    {
        const long step = 157_700_000;
        const long levelUnit = 99_999 * step;
        var reference = new DateTimeOffset(2020, 1, 1, 0, 0, 0, TimeSpan.Zero);
        var steps = Math.Clamp((long)(reached - reference).TotalSeconds / 10, 0, step - 1);
        return (level * levelUnit) + step - steps;
    }

    private LeaderboardResponse MemberRows(Account caller, string teamId)
    {
        var clan = clans.Require(caller.Tenant, Require.Id(teamId, "teamId"));
        var now = clock.GetUtcNow();
        var helps = database.Query(
            $"""
            SELECT responder_id, COUNT(*) FROM life_sends JOIN life_requests ON id = request_id
            WHERE team_id = {clan.Id} GROUP BY responder_id
            """,
            row => (row.GetString(0), row.GetInt32(1))).ToDictionary(pair => pair.Item1, pair => pair.Item2);
        var rows = clans.Members(clan.Id).Select(member =>
        {
            var (level, reached, metadata) = Profile(member.PlayerId, now);

            // A simulated member has helped its teams all along; the lives it sends here come on top of that.
            var given = clans.Population.Find(member.PlayerId, now)?.Helps ?? 0;
            var entry = new LeaderboardEntry
            {
                Id = member.PlayerId,
                Nick = clans.NameOf(member.PlayerId),
                Score = MergedScore(level, reached),
                Helps = given + helps.GetValueOrDefault(member.PlayerId),
            };
            entry.Metadata.AddRange(metadata);
            return entry;
        }).OrderByDescending(entry => entry.Score).ThenBy(entry => entry.Id, StringComparer.Ordinal).ToList();
        return Ranked(rows);
    }

    private LeaderboardResponse TeamRows(Account caller, string locale)
    {
        clans.EnsureSeeded(caller.Tenant);
        var standing = StandingOf(caller.Tenant);
        var own = clans.TeamOf(caller.Tenant, caller.Id);
        var picked = new List<Standing.Row>();
        foreach (var row in standing.Rows)
        {
            if (picked.Count >= RowsPerRead)
            {
                break;
            }

            if (IsOnBoard(row.Clan, locale))
            {
                picked.Add(row);
            }
        }

        var response = new LeaderboardResponse { Status = LeaderboardOperationStatus.LoOk };
        var rank = 0;
        foreach (var row in picked)
        {
            response.Entries.Add(TeamEntry(row, ++rank));
        }

        if (own is not null && picked.All(row => row.Clan.Id != own) && standing.Find(own) is { } mine && IsOnBoard(mine.Clan, locale))
        {
            var place = locale.Length == 0 ? mine.Place
                : 1 + standing.Rows.Take(mine.Place - 1).Count(row => IsOnBoard(row.Clan, locale));
            response.Entries.Add(TeamEntry(mine, place));
        }

        return response;
    }

    /// <summary>
    /// The team keys of a player's board row, so that the row can show the player's team and its badge: nothing for a
    /// player without a team.
    /// </summary>
    public void AddTeamOf(string tenant, string playerId, ICollection<Metadata> metadata)
    {
        var standing = StandingOf(tenant);
        if (clans.TeamOf(tenant, playerId) is { } teamId && standing.Find(teamId) is { } row)
        {
            foreach (var pair in TeamEntry(row, row.Place).Metadata)
            {
                metadata.Add(pair);
            }
        }
    }

    // A country board asks for a country code; a board of a language (as the suggestions ask) still finds its teams.
    private bool IsOnBoard(Clan clan, string asked) =>
        asked.Length == 0 || clan.Region == asked
        || Population.IsSameCountry(asked, clans.WorldTeam(clan.Tenant, clan.Id)?.Country ?? clan.Metadata.GetValueOrDefault("locale") ?? clan.Region);

    private static LeaderboardEntry TeamEntry(Standing.Row row, int rank)
    {
        var entry = new LeaderboardEntry { Id = row.Clan.Id, Nick = row.Clan.Name, Score = row.Score, Rank = rank };
        foreach (var (key, value) in row.Clan.Metadata)
        {
            if (!OwnKeys.Contains(key))
            {
                entry.Metadata.Add(new Metadata { Key = key, Value = value });
            }
        }

        entry.Metadata.Add(new Metadata { Key = "TeamId", Value = row.Clan.Id });
        entry.Metadata.Add(new Metadata { Key = "TeamName", Value = row.Clan.Name });
        entry.Metadata.Add(new Metadata { Key = "TeamSize", Value = Text(row.Clan.MemberCount) });
        entry.Metadata.Add(new Metadata { Key = "TeamMaxSize", Value = Text(Population.MaxMembers) });
        entry.Metadata.Add(new Metadata { Key = "teamScore", Value = row.Score.ToString(CultureInfo.InvariantCulture) });
        return entry;
    }

    private Standing StandingOf(string tenant)
    {
        lock (_gate)
        {
            var now = clock.GetUtcNow();
            if (_standings.TryGetValue(tenant, out var kept) && now - kept.At < Freshness && now >= kept.At)
            {
                return kept;
            }

            clans.EnsureSeeded(tenant);
            var levels = database.Query(
                $"SELECT clan_id, player_id FROM clan_members JOIN clans ON id = clan_id WHERE clans.tenant = {tenant} AND state = 'approved'",
                row => (Clan: row.GetString(0), Player: row.GetString(1)))
                .GroupBy(member => member.Clan)
                .ToDictionary(team => team.Key, team => team.Sum(member => (long)Profile(member.Player, now).Level));
            var rows = clans.All(tenant).Select(clan => new Standing.Row(clan, levels.GetValueOrDefault(clan.Id)))
                .OrderByDescending(row => row.Score).ThenBy(row => row.Clan.Id, StringComparer.Ordinal).ToList();
            return _standings[tenant] = new Standing(now, rows);
        }
    }

    /// <summary>What a board shows of a player: a simulated one's as the clock has it, a real one's as last published.</summary>
    public (int Level, DateTimeOffset Reached, List<Metadata> Metadata) Profile(string playerId, DateTimeOffset now)
    {
        if (clans.Population.Find(playerId, now) is { } simulated)
        {
            return (simulated.Level, simulated.LastActive, SimulatedMetadata(simulated.Level, simulated.Picture, simulated.Country));
        }

        var level = database.Query(
            $"""
            SELECT CAST(json_extract(data, '$.Metadata.ActiveLevel') AS INTEGER) FROM documents
            WHERE account_id = {playerId} AND is_public = 1 AND id = {Population.ProfileDocument} AND json_valid(data)
            """,
            row => row.IsDBNull(0) ? 0 : (int)Math.Clamp(row.GetInt64(0), 0, Population.MaxLevel)).FirstOrDefault();
        return (level, now, [new Metadata { Key = "level", Value = Text(level) }]);
    }

    /// <summary>What a board row shows of a simulated player besides its name.</summary>
    public static List<Metadata> SimulatedMetadata(int level, int picture, string country) =>
    [
        new Metadata { Key = "level", Value = Text(level) },
        new Metadata { Key = "picture", Value = Text(picture) },
        new Metadata { Key = "country", Value = country },
    ];

    private static LeaderboardResponse Ranked(List<LeaderboardEntry> rows)
    {
        var response = new LeaderboardResponse { Status = LeaderboardOperationStatus.LoOk };
        for (var index = 0; index < rows.Count; index++)
        {
            rows[index].Rank = index + 1;
        }

        response.Entries.AddRange(rows);
        return response;
    }

    private static string Text(int value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>Every team of a game in order, as it stood at one moment.</summary>
    private sealed class Standing
    {
        private readonly Dictionary<string, Row> _byTeam;

        public Standing(DateTimeOffset at, List<Row> rows)
        {
            At = at;
            Rows = rows;
            for (var index = 0; index < rows.Count; index++)
            {
                rows[index] = rows[index] with { Place = index + 1 };
            }

            _byTeam = rows.ToDictionary(row => row.Clan.Id);
        }

        public DateTimeOffset At { get; }

        public List<Row> Rows { get; }

        public Row? Find(string teamId) => _byTeam.GetValueOrDefault(teamId);

        public sealed record Row(Clan Clan, long Score)
        {
            public int Place { get; init; }
        }
    }
}
