using System.Collections.Concurrent;
using static Kelbrine.Server.Tests.TestServer;

namespace Kelbrine.Server.Tests;

/// <summary>A team holds fifty members however many players try to join it at the same moment.</summary>
public sealed class CrowdedTeamTests(ITestOutputHelper log) : IDisposable
{
    private const string Game = "/games/" + Tenant;
    private const int Rounds = 16;
    private const int Rush = 100;

    private readonly TestServer _server = new();

    public void Dispose() => _server.Dispose();

    /// <summary>The fewer places are left, the rarer a join that slips past the count: a roomier team shows it every time.</summary>
    [Theory]
    [InlineData(49)]
    [InlineData(40)]
    public void AHundredJoinsAtOnceLeaveTheTeamAtFifty(int members)
    {
        // Each request waits for the database on a thread of the pool; on a busy machine the pool would grow too slowly
        // for a hundred of them, and the web server would give up on reading some bodies.
        ThreadPool.GetMinThreads(out var workers, out var ports);
        ThreadPool.SetMinThreads(Math.Max(workers, 2 * Rush), ports);
        var counts = new List<int>();
        var admitted = new List<int>();
        var refusals = new HashSet<string>();
        for (var round = 0; round < Rounds; round++)
        {
            var (team, owner) = TeamOf(members);
            var rushing = Enumerable.Range(0, Rush).Select(_ => _server.NewPlayer()).ToList();
            var answers = new ConcurrentBag<HttpAnswer>();

            // Threads of their own, so that waiting callers leave the server's pool free, and all let go at one moment.
            using var start = new Barrier(Rush);
            var threads = rushing.Select(player => new Thread(() =>
            {
                start.SignalAndWait();
                answers.Add(Join(team, player));
            })).ToList();
            threads.ForEach(thread => thread.Start());
            threads.ForEach(thread => thread.Join());

            counts.Add((int)_server.Call($"GET {Game}/clans/{team}", owner).Json["membershipCount"]!);
            admitted.Add(answers.Count(answer => answer.Status == 200));
            refusals.UnionWith(answers.Where(answer => answer.Status != 200).Select(answer => $"{answer.Status} {answer.Json["reason"]}"));
        }

        log.WriteLine($"members after each round: {string.Join(", ", counts)}");
        Assert.All(counts, count => Assert.Equal(50, count));
        Assert.All(admitted, count => Assert.Equal(50 - members, count));
        Assert.Equal(["409 Clan reached max members."], refusals);
    }

    /// <summary>A public team of real players, its owner counted.</summary>
    private (string Team, Player Owner) TeamOf(int members)
    {
        var owner = _server.NewPlayer();
        var team = Guid.NewGuid().ToString();
        var created = _server.Call($"POST {Game}/clans", owner, new
        {
            publicID = team,
            name = "Full House",
            metadata = new Dictionary<string, string> { ["locale"] = "en" },
            ownerPublicID = owner.Id,
            allowApplication = true,
            autoJoin = true,
            region = "en",
            description = "",
        });
        Assert.Equal(200, created.Status);
        for (var member = 1; member < members; member++)
        {
            Assert.Equal(200, Join(team, _server.NewPlayer()).Status);
        }

        return (team, owner);
    }

    private HttpAnswer Join(string team, Player player) => _server.Call(
        $"POST {Game}/clans/{team}/memberships/application", player, new { level = "member", playerPublicID = player.Id, message = "" });
}
