/*
 * Checks that two tenants on one server keep separate team worlds, both when the worlds are laid
 * out side by side and when the database starts in an older form. The tests join a player to a
 * team of one tenant, keep that team's JSON as a baseline, let the other tenant make its first
 * team request, and compare the team again. Teams are matched between the worlds by name, since
 * their ids must differ. MakeOld rewrites the database file directly, so it must run between Stop
 * and Start.
 */
using System.Text.Json.Nodes;
using Core.Services.Events;
using Core.Services.Teams;
using Microsoft.Data.Sqlite;
using static Kelbrine.Server.Tests.TestServer;

namespace Kelbrine.Server.Tests;

/// <summary>Two games of different tenants on one server, as two environments sharing a standalone one.</summary>
public sealed class SharedServerTests : IDisposable
{
    private const string Other = "orvasta:staging";

    private readonly TestServer _server = new();

    public void Dispose() => _server.Dispose();

    /// <summary>Whichever game comes first, the other's first team request lays out a world of its own.</summary>
    [Theory]
    [InlineData(Tenant, Other)]
    [InlineData(Other, Tenant)]
    public void EachTenantHasAWorldOfItsOwn(string firstTenant, string secondTenant)
    {
        var first = _server.NewPlayer(firstTenant);
        var second = _server.NewPlayer(secondTenant);
        var team = OpenTeam(first, firstTenant);
        Assert.Equal(200, Join(first, firstTenant, team).Status);
        // Taken after the join, so that the baseline holds the first player too; later comparisons
        // would fail if it were read earlier.
        var before = Clan(first, firstTenant, team);

        // This is the second tenant's first team request. The first team is compared right after
        // it, so a change made while the second world is laid out shows up here and not in a later
        // step.
        var searched = Call(second, secondTenant, "clans/search?term=e");
        Assert.True(JsonNode.DeepEquals(before, Clan(first, firstTenant, team)));
        Assert.True(searched.Status == 200, searched.Text);
        // Looks for the first team's name in the second world, where it must exist under another
        // id.
        var twin = OpenTeam(second, secondTenant, (string)before["name"]!);
        Assert.NotEqual(team, twin);
        Assert.Equal(200, Join(second, secondTenant, twin).Status);
        Assert.Equal(404, Call(first, firstTenant, $"clans/{twin}").Status);
        Assert.Equal(404, Call(second, secondTenant, $"clans/{team}").Status);

        // The same simulated players, in teams of each world's own.
        var mirror = Clan(second, secondTenant, twin);
        Assert.True(JsonNode.DeepEquals(before, Clan(first, firstTenant, team)));
        Assert.Equal((string)before["owner"]!["publicID"]!, (string)mirror["owner"]!["publicID"]!);
        // Swapping the one real player for the other must give the twin's roster, which proves
        // that the remaining members have the same ids in both worlds.
        Assert.Equal(Roster(before).Remove(first.Id).Add(second.Id), Roster(mirror));
        Assert.Equal(team, (string)Call(first, firstTenant, $"players/{first.Id}").Json["clans"]!["approved"]![0]!["publicID"]!);
        Assert.Equal(twin, (string)Call(second, secondTenant, $"players/{second.Id}").Json["clans"]!["approved"]![0]!["publicID"]!);

        // Each game's team routes and boards see its own world only.
        foreach (var (player, tenant, own, foreign) in new[] { (first, firstTenant, team, twin), (second, secondTenant, twin, team) })
        {
            using var session = RawSession.SignedIn(_server, player, tenant);
            var board = session.Ask<LeaderboardResponse>(Route.GetTeamScores, new LeaderboardRequest()).Entries.Select(entry => entry.Id).ToList();
            Assert.Equal(100, board.Count);
            Assert.DoesNotContain(foreign, board);
            Assert.Contains(player.Id, session.Ask<LeaderboardResponse>(Route.TeamLeaderboard, new LeaderboardForTeamRequest { TeamId = own })
                .Entries.Select(entry => entry.Id));
            var suggested = session.Ask<TeamsSuggestionsResponse>(Route.TeamSuggest, new TeamsSuggestionsRequest { Locale = "en", ForLevel = 30 }).Teams;
            Assert.NotEmpty(suggested);
            // A suggested id is looked up in the player's own tenant, where a team of the other
            // world would answer 404, as shown above.
            Assert.All(suggested, id => Assert.Equal(200, Call(player, tenant, $"clans/{id}").Status));
            Assert.True(session.Ask<ListenResponseV2>(Route.ListenTeamEventsRequest, new ListenRequest { TeamId = own, Listen = true }).Ok);
        }
    }

    /// <summary>A database from before tenants had worlds of their own: its game keeps its teams, and a second game finds room.</summary>
    [Fact]
    public void ADatabaseMadeBeforeKeepsItsTeamsAndTakesASecondTenant()
    {
        var ours = _server.NewPlayer();
        var team = OpenTeam(ours, Tenant);
        Assert.Equal(200, Join(ours, Tenant, team).Status);
        var before = Clan(ours, Tenant, team);
        // The file is changed only while the server is down, and the restart then has to open the
        // older form.
        _server.Stop();
        MakeOld();
        _server.Start();

        Assert.True(JsonNode.DeepEquals(before, Clan(ours, Tenant, team)));
        var theirs = _server.NewPlayer(Other);
        var twin = OpenTeam(theirs, Other, (string)before["name"]!);
        Assert.Equal(200, Join(theirs, Other, twin).Status);
        Assert.True(JsonNode.DeepEquals(before, Clan(ours, Tenant, team)));
        // The refusal shows that the old membership still counts after the restart, although the
        // other tenant's player has just joined a team.
        Assert.Equal("Player reached max clans.", (string)Join(ours, Tenant, OtherOpenTeam(ours, team)).Json["reason"]!);
    }

    /// <summary>
    /// Takes the database back to the form that servers wrote before each tenant had a world of its own, and so also
    /// before the event boards kept the level of their players, which came after.
    /// </summary>
    private void MakeOld()
    {
        // Without pooling, disposing the connection really closes the file, so no handle is left
        // over when the server starts again.
        using var database = new SqliteConnection($"Data Source={Path.Combine(_server.Folder, "server.db")};Pooling=False");
        database.Open();
        using var command = database.CreateCommand();
        command.CommandText = "PRAGMA user_version";
        var version = Convert.ToInt32(command.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture);
        command.CommandText = $"""
            DROP INDEX one_team_each_in_game;
            DROP INDEX clan_members_by_game_and_player;
            ALTER TABLE clan_members DROP COLUMN tenant;
            CREATE UNIQUE INDEX one_team_each ON clan_members (player_id) WHERE state = 'approved';
            CREATE INDEX clan_members_by_player ON clan_members (player_id);
            DELETE FROM world_state WHERE key LIKE 'team-ids:%';
            ALTER TABLE event_boards DROP COLUMN player_level;
            PRAGMA user_version = {version - 2};
            """;
        command.ExecuteNonQuery();
    }

    /// <summary>
    /// Without a name it tries common letters until a team with autoJoin set and 4 to 44 members
    /// turns up; with a name it searches for that alone and demands an exact match, since a search
    /// may return other names too. The term is escaped because a name can hold spaces.
    /// </summary>
    private string OpenTeam(Player player, string tenant, string? name = null)
    {
        foreach (var term in name is null ? ["e", "a", "o"] : new[] { name })
        {
            var answer = Call(player, tenant, $"clans/search?term={Uri.EscapeDataString(term)}");
            Assert.True(answer.Status == 200, answer.Text);
            var found = answer.Json["clans"]!.AsArray()
                .FirstOrDefault(clan => (bool)clan!["autoJoin"]! && (int)clan["membershipCount"]! is > 3 and < 45
                    && (name is null || (string)clan["name"]! == name));
            if (found is not null)
            {
                return (string)found["publicID"]!;
            }
        }

        throw new InvalidOperationException("The world has no such team.");
    }

    /// <summary>
    /// No lower limit on members is needed here, because the join that follows is meant to be
    /// refused.
    /// </summary>
    private string OtherOpenTeam(Player player, string team) =>
        (string)Call(player, Tenant, "clans/search?term=e").Json["clans"]!.AsArray()
            .First(clan => (bool)clan!["autoJoin"]! && (int)clan["membershipCount"]! < 45 && (string)clan["publicID"]! != team)!["publicID"]!;

    /// <summary>
    /// Fails the test on any status but 200, so checks that expect a 404 go through Call instead.
    /// </summary>
    private JsonNode Clan(Player player, string tenant, string team)
    {
        var answer = Call(player, tenant, $"clans/{team}");
        Assert.True(answer.Status == 200, answer.Text);
        return answer.Json;
    }

    /// <summary>
    /// A sorted set makes the comparison independent of the order in which the roster lists its
    /// members.
    /// </summary>
    private static System.Collections.Immutable.ImmutableSortedSet<string> Roster(JsonNode clan) =>
        [.. clan["roster"]!.AsArray().Select(line => (string)line!["player"]!["publicID"]!)];

    /// <summary>
    /// Hands back the answer unchecked, as one caller expects a refusal and reads its reason.
    /// </summary>
    private HttpAnswer Join(Player player, string tenant, string team) =>
        _server.Call($"POST /games/{tenant}/clans/{team}/memberships/application", player, new { level = "member", playerPublicID = player.Id, message = "" });

    private HttpAnswer Call(Player player, string tenant, string path) => _server.Call($"GET /games/{tenant}/{path}", player);
}
