using System.Globalization;

namespace Kelbrine.Backend;

/// <summary>
/// The platform's leaderboard service, under /l: the levels board of every simulated player and account, with its top,
/// members by id and the members around one. The game does not use it, but a game of the platform could.
/// </summary>
internal sealed class LeaderboardServiceEndpoints(Database database, TeamBoards profiles, Population population, Credentials credentials, TimeProvider clock)
{
    public const string LevelsBoard = "levels";
    private const int MostIds = 100;
    private const int LargestPage = 100;

    private readonly LevelStanding _standing = new(population);

    public void Map(WebApplication app)
    {
        app.MapGet("/l/{board}/top/{page}", context => Serve(context, rows => Top(rows, context)));
        app.MapGet("/l/{board}/members", context => Serve(context, rows => ById(rows, context)));
        app.MapGet("/l/{board}/members/{id}/around", context => Serve(context, rows => Around(rows, context)));
    }

    private Task Serve(HttpContext context, Func<Board, IEnumerable<(string Id, long Score, int Rank)>> pick)
    {
        credentials.Caller(context);
        if (context.PathId("board") != LevelsBoard)
        {
            throw Refusal.NotFound("There is no such leaderboard.");
        }

        var now = clock.GetUtcNow();
        var others = Others(now);
        var picked = _standing.Read(now, view => pick(new Board(view, others)).ToList());
        var members = new JsonArray([.. picked.Select(member => (JsonNode)new JsonObject
        {
            ["publicID"] = member.Id,
            ["score"] = member.Score,
            ["rank"] = member.Rank,
            ["metadata"] = new JsonObject(),
        })]);
        return context.Answer(new JsonObject { ["success"] = members.Count > 0, ["members"] = members, ["reason"] = "" });
    }

    private static IEnumerable<(string Id, long Score, int Rank)> Top(Board board, HttpContext context) =>
        board.From(0, PageSize(context));

    private static IEnumerable<(string Id, long Score, int Rank)> ById(Board board, HttpContext context)
    {
        var ids = context.QueryText("ids", 8192).Split(',').Take(MostIds + 1).ToList();
        if (ids.Count > MostIds)
        {
            throw Refusal.Invalid("'ids' holds too many ids.");
        }

        var seen = new HashSet<string>(StringComparer.Ordinal);
        var found = new Dictionary<string, (string Id, long Score, int Rank)>(StringComparer.Ordinal);
        foreach (var id in ids.Where(seen.Add))
        {
            if (board.PlaceOf(id) is { } place)
            {
                found[id] = board.At(place);
            }
        }

        return ids.Where(found.ContainsKey).Select(id => found[id]);
    }

    private static IEnumerable<(string Id, long Score, int Rank)> Around(Board board, HttpContext context)
    {
        var id = context.PathId("id");
        var size = PageSize(context);
        return board.PlaceOf(id) is { } at ? board.From(Math.Max(0, at - (size / 2)), size) : [];
    }

    private static int PageSize(HttpContext context) =>
        int.TryParse(context.Request.Query["pageSize"].ToString(), NumberStyles.None, CultureInfo.InvariantCulture, out var size)
            && size is >= 1 and <= LargestPage ? size : throw Refusal.Invalid("'pageSize' must be between 1 and 100.");

    /// <summary>
    /// The rows that the kept order leaves out, best first: the accounts, whose levels are as last published and reached
    /// now, and the one simulated player whose last visit moves all the time.
    /// </summary>
    private List<(string Id, long Score)> Others(DateTimeOffset now)
    {
        var accounts = database.Query($"SELECT id FROM accounts", row => row.GetString(0));
        var rows = accounts
            .Select(id => profiles.Profile(id, now) is var (level, reached, _) ? (Id: id, Score: TeamBoards.MergedScore(level, reached)) : default)
            .ToList();
        rows.AddRange(Enumerable.Range(0, population.Count).Where(index => !population.VisitsByTheHour(index))
            .Select(index => population.Player(index, now))
            .Select(player => (player.Id, TeamBoards.MergedScore(player.Level, player.LastActive))));
        rows.Sort((one, other) => one.Score != other.Score ? other.Score.CompareTo(one.Score) : string.CompareOrdinal(one.Id, other.Id));
        return rows;
    }

    /// <summary>
    /// The whole board at one moment: the kept order of the simulated players with the other rows worked in where they
    /// rank. Places count from 0; a row's rank is its place and one.
    /// </summary>
    private readonly struct Board
    {
        private readonly LevelStanding.View _simulated;
        private readonly List<(string Id, long Score)> _others;
        private readonly int[] _placesOfOthers;

        public Board(LevelStanding.View simulated, List<(string Id, long Score)> others)
        {
            (_simulated, _others) = (simulated, others);
            _placesOfOthers = new int[others.Count];
            for (var index = 0; index < others.Count; index++)
            {
                _placesOfOthers[index] = index + simulated.Ahead(others[index].Score, others[index].Id);
            }
        }

        public int Count => _simulated.Count + _others.Count;

        public (string Id, long Score, int Rank) At(int place)
        {
            var before = 0;
            for (; before < _placesOfOthers.Length && _placesOfOthers[before] <= place; before++)
            {
                if (_placesOfOthers[before] == place)
                {
                    return (_others[before].Id, _others[before].Score, place + 1);
                }
            }

            var (id, score) = _simulated[place - before];
            return (id, score, place + 1);
        }

        public IEnumerable<(string Id, long Score, int Rank)> From(int place, int count)
        {
            var rows = new List<(string Id, long Score, int Rank)>();
            for (var at = place; at < Math.Min(Count, place + count); at++)
            {
                rows.Add(At(at));
            }

            return rows;
        }

        public int? PlaceOf(string id)
        {
            var other = _others.FindIndex(row => row.Id == id);
            if (other >= 0)
            {
                return _placesOfOthers[other];
            }

            if (!Population.IsSimulated(id) || !int.TryParse(id.AsSpan(Population.IdPrefix.Length), out var index)
                || id != Population.IdOf(index) || _simulated.ScoreOf(index) is not { } score)
            {
                return null;
            }

            // An other row stands ahead when no more simulated players stand ahead of it than of this one.
            var ahead = _simulated.Ahead(score, id);
            var others = 0;
            while (others < _placesOfOthers.Length && _placesOfOthers[others] - others <= ahead)
            {
                others++;
            }

            return ahead + others;
        }
    }
}
