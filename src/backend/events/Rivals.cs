using Core.Services.Events;

namespace Kelbrine.Backend;

/// <summary>
/// The simulated players who share a board with real ones. Who they are follows from the board's id and the world's seed,
/// and what they have scored from the clock: in each hour that a rival is awake it wins a few levels, spread evenly over
/// the hour, so a board read twice an hour apart has moved on, and the same world reads the same on every machine.
/// </summary>
internal sealed class Rivals(Population population)
{
    /// <summary>Beat-X-levels races are won at this many levels, so nobody scores more.</summary>
    public const int BeatXGoal = 15;

    public static readonly TimeSpan OneHourRace = TimeSpan.FromHours(1);

    // The scores of the events travel merged with the moment they were reached: the higher, then the earlier, first.
    private const long MergeUnit = 1_577_000_000;
    private static readonly DateTimeOffset MergeReference = new(2023, 9, 1, 0, 0, 0, TimeSpan.Zero);

    private readonly long _seed = population.Settings.Seed;

    public Population Population => population;

    public static long Merged(long raw, DateTimeOffset reached) =>
        (raw * MergeUnit) + MergeUnit - Math.Max(0, (long)(reached - MergeReference).TotalSeconds);

    /// <summary>Distinct simulated players for a board, never one of <paramref name="excluded"/>.</summary>
    public List<int> Draw(string boardId, int count, IReadOnlySet<string> excluded, Func<int, bool>? fits = null)
    {
        var seed = Seeds.Of(boardId) ^ _seed;
        var picked = new List<int>(count);
        var seen = new HashSet<int>();
        // A narrower draw (the players of one country) looks further before it gives up.
        var probes = count * (fits is null ? 20 : 200);
        for (var probe = 0; picked.Count < count && probe < probes; probe++)
        {
            var index = Seeds.Below(population.Count, seed, 40, probe);
            if (seen.Add(index) && !excluded.Contains(Population.IdOf(index)) && (fits is null || fits(index)))
            {
                picked.Add(index);
            }
        }

        return picked;
    }

    /// <summary>The rival's raw score on a board between two moments, and when it last went up.</summary>
    public (long Raw, DateTimeOffset Reached) Progress(EventType type, int index, string boardId, DateTimeOffset from, DateTimeOffset until)
    {
        var seed = Seeds.Of(boardId) ^ _seed;
        var pace = 1 + Seeds.Below(PaceOf(type), seed, 41, index);
        var (raw, reached) = (type == EventType.OneHour ? 1L : 0L, from);
        if (until <= from)
        {
            return (raw, reached);
        }

        var hour = from.ToUnixTimeSeconds() / 3600;
        var last = until.ToUnixTimeSeconds() / 3600;
        for (; hour <= last; hour++)
        {
            // A one-hour race is one sitting, so a rival in it plays all through.
            if (type != EventType.OneHour && !population.IsAwake(index, hour))
            {
                continue;
            }

            var gains = Seeds.Below(pace + 1, seed, 42 + index, hour);
            var start = DateTimeOffset.FromUnixTimeSeconds(hour * 3600);
            for (var gain = 1; gain <= gains; gain++)
            {
                var at = start + TimeSpan.FromSeconds(3600.0 * gain / (gains + 1));
                if (at < from || at > until)
                {
                    continue;
                }

                raw += PointsOf(type, seed, index, hour, gain);
                reached = at;
            }
        }

        return (type == EventType.Beatxlevels ? Math.Min(raw, BeatXGoal) : raw, reached);
    }

    // The most levels that a rival wins in an hour of play.
    private static int PaceOf(EventType type) => type switch
    {
        EventType.OneHour => 6,
        EventType.Beatxlevels or EventType.Tournaments => 2,
        _ => 4,
    };

    // Tournament levels count by their difficulty, champions levels give up to three trophies, the rest one a level.
    private static int PointsOf(EventType type, long seed, int index, long hour, int gain) => type switch
    {
        EventType.Tournaments => 1 + Seeds.Below(2, seed, 43 + index, hour, gain),
        EventType.Champions => 1 + Seeds.Below(3, seed, 43 + index, hour, gain),
        EventType.OneHour => 1 + Seeds.Below(4, seed, 44 + index, hour, gain),
        _ => 1,
    };
}
