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

    public void Map(WebApplication app)
    {
        app.MapGet("/l/{board}/top/{page}", context => Serve(context, rows => Top(rows, context)));
        app.MapGet("/l/{board}/members", context => Serve(context, rows => ById(rows, context)));
        app.MapGet("/l/{board}/members/{id}/around", context => Serve(context, rows => Around(rows, context)));
    }

    private Task Serve(HttpContext context, Func<List<(string Id, long Score)>, IEnumerable<(string Id, long Score, int Rank)>> pick)
    {
        credentials.Caller(context);
        if (context.PathId("board") != LevelsBoard)
        {
            throw Refusal.NotFound("There is no such leaderboard.");
        }

        var members = new JsonArray([.. pick(Standing()).Select(member => (JsonNode)new JsonObject
        {
            ["publicID"] = member.Id,
            ["score"] = member.Score,
            ["rank"] = member.Rank,
            ["metadata"] = new JsonObject(),
        })]);
        return context.Answer(new JsonObject { ["success"] = members.Count > 0, ["members"] = members, ["reason"] = "" });
    }

    private static IEnumerable<(string Id, long Score, int Rank)> Top(List<(string Id, long Score)> rows, HttpContext context) =>
        Ranked(rows).Take(PageSize(context));

    private static IEnumerable<(string Id, long Score, int Rank)> ById(List<(string Id, long Score)> rows, HttpContext context)
    {
        var ids = context.QueryText("ids", 8192).Split(',').Take(MostIds + 1).ToList();
        if (ids.Count > MostIds)
        {
            throw Refusal.Invalid("'ids' holds too many ids.");
        }

        var ranked = Ranked(rows).ToDictionary(row => row.Id);
        return ids.Where(ranked.ContainsKey).Select(id => ranked[id]);
    }

    private static IEnumerable<(string Id, long Score, int Rank)> Around(List<(string Id, long Score)> rows, HttpContext context)
    {
        var id = context.PathId("id");
        var size = PageSize(context);
        var ranked = Ranked(rows).ToList();
        var at = ranked.FindIndex(row => row.Id == id);
        return at < 0 ? [] : ranked.Skip(Math.Max(0, at - (size / 2))).Take(size);
    }

    private static IEnumerable<(string Id, long Score, int Rank)> Ranked(List<(string Id, long Score)> rows) =>
        rows.OrderByDescending(row => row.Score).ThenBy(row => row.Id, StringComparer.Ordinal)
            .Select((row, index) => (row.Id, row.Score, index + 1));

    private static int PageSize(HttpContext context) =>
        int.TryParse(context.Request.Query["pageSize"].ToString(), NumberStyles.None, CultureInfo.InvariantCulture, out var size)
            && size is >= 1 and <= LargestPage ? size : throw Refusal.Invalid("'pageSize' must be between 1 and 100.");

    private List<(string Id, long Score)> Standing()
    {
        var now = clock.GetUtcNow();
        var accounts = database.Query($"SELECT id FROM accounts", row => row.GetString(0));
        return
        [
            .. Enumerable.Range(0, population.Count).Select(index => population.Player(index, now))
                .Select(player => (player.Id, TeamBoards.MergedScore(player.Level, player.LastActive))),
            .. accounts.Select(id => profiles.Profile(id, now) is var (level, reached, _) ? (id, TeamBoards.MergedScore(level, reached)) : default),
        ];
    }
}
