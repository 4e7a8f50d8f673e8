using Core.Services.Events;

namespace Kelbrine.Backend;

/// <summary>
/// The simulated players who share a board with real ones. Who they are follows from the board's id and the world's seed,
/// and what they have scored from the clock: in each hour that a rival plays it wins levels at the pace of a player who
/// plays steadily, scored as the game scores them and spread evenly over the hour, so a board read twice an hour apart
/// has moved on, a rival is sometimes ahead of such a player and sometimes behind, and the same world reads the same on
/// every machine.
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
        // A rival plays as fast as an attentive player who never pays, some a little faster and most of them slower.
        var gainsPerHour = GainsPerHourOf(type) * Speed(seed, index);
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

            // Some hours go better than others; the odd part of a level is won by chance.
            var share = gainsPerHour * (0.9 + (0.2 * Seeds.Unit(seed, 42, index, hour)));
            var gains = (int)share + (Seeds.Unit(seed, 46, index, hour) < share - (int)share ? 1 : 0);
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

    /// <summary>
    /// How fast a rival plays against a player who wins levels steadily: 1 is that player's pace. One rival in
    /// twenty-five is faster, by up to a third; the rest play at a fifth to nine tenths of it.
    /// </summary>
    private static double Speed(long seed, int index) => Seeds.Unit(seed, 47, index) < 1.0 / 25
        ? 1.0 + (0.33 * Seeds.Unit(seed, 48, index))
        : 0.2 + (0.7 * Seeds.Unit(seed, 48, index));

    // How often a steady player scores in an hour. A one-hour race is one sitting, played through: an attentive player
    // who starts it at level 20 wins some seventy levels in it, worth some ten thousand tokens, which a rival scores in
    // a hundred gains of about a hundred. In the longer events a rival looks in during the hours it is awake and plays a
    // couple of levels each time.
    private static double GainsPerHourOf(EventType type) => type == EventType.OneHour ? 100 : 2;

    // Points as the game counts them. Tournament and team-battle levels count by their difficulty, champions levels
    // give up to three trophies, a one-hour gain its tokens (a level's come from its combos, specials and the moves
    // left), and a beat-X level counts one.
    private static int PointsOf(EventType type, long seed, int index, long hour, int gain) => type switch
    {
        EventType.Tournaments or EventType.TeamBattle => 1 + Seeds.Below(2, seed, 43 + index, hour, gain),
        EventType.Champions => 1 + Seeds.Below(3, seed, 43 + index, hour, gain),
        EventType.OneHour => 30 + Seeds.Below(141, seed, 44 + index, hour, gain),
        _ => 1,
    };
}
