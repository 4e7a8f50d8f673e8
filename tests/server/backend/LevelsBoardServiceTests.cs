using System.Text.Json.Nodes;

namespace Kelbrine.Server.Tests;

/// <summary>The platform's levels board, whose order of the simulated players is kept from one read to the next.</summary>
public sealed class LevelsBoardServiceTests
{
    private const int Players = 20_000;

    [Fact]
    public void AKeptOrderReadsAsAWorldOrderedAfreshAtEachMoment()
    {
        var world = new WorldSettings { Players = Players };
        using var kept = new TestServer(world: world);
        using var fresh = new TestServer(world: world);
        var (mine, theirs) = (kept.NewPlayer(), fresh.NewPlayer());
        var ids = string.Join(",", Enumerable.Range(0, 99).Select(index => $"sim-{index * (Players / 99):D6}").Append("sim-999999"));
        var start = kept.Clock.Now;

        // Three-minute steps over two hours and a half, then back by a day, so that levels rise within the hour, the hour
        // turns and the clock goes back; the other server is made to order everybody again before each read.
        var moments = Enumerable.Range(0, 50).Select(step => start + TimeSpan.FromMinutes(3 * step)).Append(start - TimeSpan.FromDays(1));
        foreach (var (moment, step) in moments.Select((moment, step) => (moment, step)))
        {
            kept.Clock.Now = moment;
            fresh.Clock.Now = moment - TimeSpan.FromHours(2);
            Read(fresh, theirs, "/l/levels/top/1?pageSize=1");
            fresh.Clock.Now = moment;
            if (step == 10)
            {
                // A player's own row joins the board at the level that it publishes.
                kept.PublishLevel(mine, 40);
                fresh.PublishLevel(theirs, 40);
            }

            foreach (var query in new[] { "top/1?pageSize=100", $"members?ids={ids}", "members/sim-007000/around?pageSize=21", "members/OWN/around?pageSize=9" })
            {
                Assert.Equal(
                    Read(fresh, theirs, "/l/levels/" + query.Replace("OWN", theirs.Id, StringComparison.Ordinal)).Replace(theirs.Id, "me", StringComparison.Ordinal),
                    Read(kept, mine, "/l/levels/" + query.Replace("OWN", mine.Id, StringComparison.Ordinal)).Replace(mine.Id, "me", StringComparison.Ordinal));
            }
        }

        var around = JsonNode.Parse(Read(kept, mine, $"/l/levels/members/{mine.Id}/around?pageSize=9"))!["members"]!.AsArray();
        Assert.Equal(9, around.Count);
        Assert.Equal(mine.Id, (string)around[4]!["publicID"]!);
        Assert.Equal(
            Enumerable.Range((int)around[0]!["rank"]!, 9),
            around.Select(member => (int)member!["rank"]!));
    }

    private static string Read(TestServer server, Player caller, string path)
    {
        var answer = server.Call($"GET {path}", caller);
        Assert.Equal(200, answer.Status);
        return answer.Text;
    }
}
