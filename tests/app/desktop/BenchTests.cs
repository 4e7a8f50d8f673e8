/*
 * Checks how a benchmark run is chosen and how its measurements are boiled down. A command line
 * goes through BenchChoice.Read, which yields the scenarios, the number of rounds and the scenario
 * to divide by, or a StartupException. Measured rounds then go through BenchLine.Of, one line for
 * each scenario, and BenchRatios.Of, which compares scenarios round by round. The rounds are made
 * up by the Round helper, so the expected figures can be worked out by hand.
 */
using System.Text.Json;
using Kelbrine.Desktop;
using Kelbrine.Playtest;

namespace Kelbrine.App.Tests;

public sealed class BenchTests
{
    /// <summary>
    /// The choice comes back in this order, not in the typed one: "--only
    /// battle-pass-track,team-chat --against main-menu" gives main-menu, team-chat,
    /// battle-pass-track.
    /// </summary>
    private static readonly string[] Known = ["floor", "main-menu", "team-chat", "battle-pass-track"];

    [Theory]
    [InlineData("", "floor,main-menu,team-chat,battle-pass-track", 1, null)]
    [InlineData("--only team-chat", "team-chat", 1, null)]
    [InlineData("--only team-chat,main-menu --rounds 5", "main-menu,team-chat", 5, null)]
    [InlineData("--only battle-pass-track,team-chat --against main-menu", "main-menu,team-chat,battle-pass-track", 1, "main-menu")]
    [InlineData("--against floor --rounds 3", "floor,main-menu,team-chat,battle-pass-track", 3, "floor")]
    public void The_scenarios_run_in_their_own_order_and_take_in_the_one_that_the_others_are_divided_by(
        string line, string scenarios, int rounds, string? against)
    {
        // Without RemoveEmptyEntries the empty line of the first row would split into one empty
        // argument instead of none.
        var arguments = new CommandLine(line.Split(' ', StringSplitOptions.RemoveEmptyEntries));

        var choice = BenchChoice.Read(arguments, Known);
        arguments.End();

        Assert.Equal(scenarios.Split(','), choice.Scenarios);
        Assert.Equal((rounds, against), (choice.Rounds, choice.Against));
    }

    /// <summary>
    /// A trailing comma leaves an empty name behind it, which is refused like an unknown one and
    /// quoted as "" in the message.
    /// </summary>
    [Theory]
    [InlineData("--only main-menu,tea-chat", "\"tea-chat\"")]
    [InlineData("--only main-menu,", "\"\"")]
    [InlineData("--against nothing", "\"nothing\"")]
    [InlineData("--rounds 0", "--rounds cannot be \"0\"")]
    [InlineData("--rounds", "--rounds needs a value")]
    public void A_scenario_that_does_not_exist_or_a_count_of_rounds_below_one_is_refused(string line, string named)
    {
        var error = Assert.Throws<StartupException>(() => BenchChoice.Read(new CommandLine(line.Split(' ')), Known));

        Assert.Contains(named, error.Message, StringComparison.Ordinal);
        Assert.Equal(2, error.ExitCode);
    }

    [Fact]
    public void The_median_spans_every_frame_of_every_round_while_the_worst_round_gives_the_p99_and_the_bytes()
    {
        // A hundred frames a round: the p99 of a round is its largest frame.
        BenchRound[] rounds =
        [
            Round(frameMs: 1, slowest: 2, updateMs: 0.5, bytes: 0),
            Round(frameMs: 3, slowest: 9, updateMs: 0.25, bytes: 40),
            Round(frameMs: 2, slowest: 2, updateMs: 0.75, bytes: 0),
        ];

        // Of the 300 frames, 99 take 1 ms, 101 take 2 ms and the rest longer, so the middle ones
        // (150 and 151) are 2. The worst values need not share a round: 9 and 40 come from the
        // second, 0.75 from the third.
        var line = BenchLine.Of("main-menu", rounds);

        Assert.Equal(new BenchLine("main-menu", 2, 9, 0.75, 40, 3), line);
        // With only the first round the record's last value is absent from the JSON, so readers of
        // these lines cannot count on it.
        Assert.Equal(
            """{"scenario":"main-menu","medianMs":1,"p99Ms":2,"updateP99Ms":0.5,"bytesPerFrame":0}""",
            Json(BenchLine.Of("main-menu", rounds[..1])));
    }

    [Fact]
    public void A_ratio_is_taken_in_each_round_and_the_median_of_the_rounds_is_reported()
    {
        // The whole machine is twice as slow in the second round: divided round by round that cancels out, while the
        // medians of all frames would have given 3.5 / 1.5.
        var rounds = new Dictionary<string, List<BenchRound>>
        {
            ["main-menu"] = [Round(1), Round(2), Round(1)],
            ["team-chat"] = [Round(1.25), Round(2.5), Round(1.5)],
            ["battle-pass-track"] = [Round(1), Round(3), Round(1.5)],
        };

        // The team chat gives 1.25/1, 2.5/2 and 1.5/1, median 1.25; the battle pass track gives 1,
        // 1.5 and 1.5, median 1.5. The scenario divided by gets no ratio of its own.
        var ratios = BenchRatios.Of("main-menu", rounds);

        Assert.Equal(
            """{"against":"main-menu","ratios":{"team-chat":1.25,"battle-pass-track":1.5}}""", Json(ratios));
    }

    /// <summary>
    /// Ninety-nine equal frames and one that may be slower: the slow one moves the p99 but not the
    /// median of a round. Without it all hundred are alike.
    /// </summary>
    private static BenchRound Round(double frameMs, double? slowest = null, double updateMs = 0, long bytes = 0) =>
        new([.. Enumerable.Repeat(frameMs, 99), slowest ?? frameMs], [.. Enumerable.Repeat(updateMs, 100)], bytes);

    // The driver writes its lines with camel-case names, as the web does.
    private static string Json(object line) => JsonSerializer.Serialize(line, new JsonSerializerOptions(JsonSerializerDefaults.Web));
}
