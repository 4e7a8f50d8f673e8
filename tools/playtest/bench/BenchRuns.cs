using System.Text.Json.Serialization;
using Kelbrine.Desktop;

namespace Kelbrine.Playtest;

/// <summary>What <c>bench</c> is asked to run: which scenarios, how many rounds, and which one the others are divided by.</summary>
internal sealed record BenchChoice(IReadOnlyList<string> Scenarios, int Rounds, string? Against)
{
    /// <summary>
    /// Reads <c>--only</c> (one name, or several separated by commas), <c>--rounds</c> and <c>--against</c>. The scenarios
    /// come back in the order of <paramref name="known"/>, with the one named by <c>--against</c> among them.
    /// </summary>
    public static BenchChoice Read(CommandLine arguments, IReadOnlyList<string> known)
    {
        var only = arguments.Text("--only");
        var rounds = arguments.Number("--rounds", least: 1) ?? 1;
        var against = arguments.Text("--against");
        string[] named = [.. only?.Split(',', StringSplitOptions.TrimEntries) ?? [], .. against is null ? Array.Empty<string>() : [against]];
        if (named.FirstOrDefault(name => !known.Contains(name)) is { } unknown)
        {
            throw StartupException.Usage($"there is no scenario \"{unknown}\".");
        }

        return new BenchChoice([.. known.Where(name => only is null || named.Contains(name))], rounds, against);
    }
}

/// <summary>The frames of one scenario in one round.</summary>
internal sealed record BenchRound(double[] FrameMs, double[] UpdateMs, long BytesPerFrame)
{
    public double MedianMs => Percentile(FrameMs, 50);

    public static double Percentile(IEnumerable<double> samples, int percent)
    {
        var sorted = samples.Order().ToList();
        return Math.Round(sorted[sorted.Count * percent / 100], 3);
    }
}

/// <summary>
/// The line of a scenario over all its rounds. The median is taken over the frames of every round; the p99 and the bytes a
/// frame are the largest of any round, so that one round that stutters or allocates is not averaged away.
/// </summary>
internal sealed record BenchLine(
    string Scenario,
    double MedianMs,
    double P99Ms,
    double UpdateP99Ms,
    long BytesPerFrame,
    [property: JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)] int? Rounds)
{
    public static BenchLine Of(string scenario, IReadOnlyList<BenchRound> rounds) => new(
        scenario,
        BenchRound.Percentile(rounds.SelectMany(round => round.FrameMs), 50),
        rounds.Max(round => BenchRound.Percentile(round.FrameMs, 99)),
        rounds.Max(round => BenchRound.Percentile(round.UpdateMs, 99)),
        rounds.Max(round => round.BytesPerFrame),
        rounds.Count > 1 ? rounds.Count : null);
}

/// <summary>
/// Each scenario's median divided by that of <see cref="Against"/>. The ratio is taken in each round, between scenarios that
/// ran moments apart, and the median of those is reported, so a round in which the whole machine was slower counts once.
/// </summary>
internal sealed record BenchRatios(string Against, IReadOnlyDictionary<string, double> Ratios)
{
    public static BenchRatios Of(string against, IReadOnlyDictionary<string, List<BenchRound>> rounds) => new(
        against,
        rounds.Where(scenario => scenario.Key != against).ToDictionary(
            scenario => scenario.Key,
            scenario => Median(scenario.Value.Zip(rounds[against], (one, other) => one.MedianMs / other.MedianMs))));

    private static double Median(IEnumerable<double> ratios)
    {
        var sorted = ratios.Order().ToList();
        var middle = sorted.Count / 2;
        return Math.Round(sorted.Count % 2 == 1 ? sorted[middle] : (sorted[middle - 1] + sorted[middle]) / 2, 3);
    }
}
