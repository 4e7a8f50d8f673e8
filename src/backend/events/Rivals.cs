using Core.Services.Events;

namespace Kelbrine.Backend;

/// <summary>
/// The simulated players who share a board with real ones. Who they are follows from the board's id and the world's seed,
/// and what they have scored from the clock: in each hour that a rival plays it wins levels at the pace of a player who
/// plays steadily, scored as the game scores them and spread evenly over the hour, so a board read twice an hour apart
/// has moved on, a rival is sometimes ahead of such a player and sometimes behind, and the same world reads the same on
/// every machine. A board that knows the level of the player who opened it draws its rivals from players near that level,
/// and they play at the pace of a player there; a board that does not draws from the whole world, at the pace of a
/// player some way into the game.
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

    /// <summary>
    /// Distinct simulated players for a board, never one of <paramref name="excluded"/>. Given a level, they are drawn
    /// from the players within a fifth of it (at least five levels either way) at <paramref name="at"/>; where too few
    /// are that near, the reach doubles until the board is full.
    /// </summary>
    public List<int> Draw(
        string boardId, int count, IReadOnlySet<string> excluded, Func<int, bool>? fits = null, int level = 0, DateTimeOffset at = default)
    {
        if (level <= 0)
        {
            return DrawFitting(boardId, count, excluded, fits);
        }

        var picked = new List<int>(count);
        for (var reach = Math.Max(5, level / 5); picked.Count < count; reach *= 2)
        {
            var taken = picked.ToHashSet();
            var anyLevel = reach >= Population.MaxLevel;
            picked.AddRange(DrawFitting(boardId, count - picked.Count, excluded, index => !taken.Contains(index)
                && (fits is null || fits(index)) && (anyLevel || Math.Abs(population.LevelOf(index, at) - level) <= reach)));
            if (anyLevel)
            {
                break;
            }
        }

        return picked;
    }

    private List<int> DrawFitting(string boardId, int count, IReadOnlySet<string> excluded, Func<int, bool>? fits)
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

    /// <summary>
    /// The rival's raw score on a board between two moments, and when it last went up; at the pace of a player at
    /// <paramref name="level"/>, or as on a board that knows no level at 0.
    /// </summary>
    public (long Raw, DateTimeOffset Reached) Progress(
        EventType type, int index, string boardId, DateTimeOffset from, DateTimeOffset until, int level = 0) =>
        RaceOf(type, index, boardId, from, until, level).At(until);

    /// <summary>
    /// Every gain of the rival on a board from <paramref name="from"/> to <paramref name="until"/>, so that its score at
    /// any moment in between is looked up rather than played again.
    /// </summary>
    public Race RaceOf(EventType type, int index, string boardId, DateTimeOffset from, DateTimeOffset until, int level = 0)
    {
        var seed = Seeds.Of(boardId) ^ _seed;
        // A rival plays as fast as an attentive player who never pays, some a little faster and most of them slower.
        var gainsPerHour = GainsPerHourOf(type) * Speed(seed, index) * (level > 0 ? LevelsPerHour(level) / LevelsPerHour(OneHourStart) : 1);
        var tokenScale = level > 0 ? TokensPerLevel(level) / TokensPerLevel(OneHourStart) : 1;
        var race = new Race(from, type == EventType.OneHour ? 1 : 0, type == EventType.Beatxlevels ? BeatXGoal : long.MaxValue);
        if (until <= from)
        {
            return race;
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

                // A rival climbs as it wins, so its later levels are those further on.
                race.Add(at, level > 0 && type is EventType.Tournaments or EventType.TeamBattle
                    ? ByDifficulty(level + race.Gains, seed, index, hour, gain)
                    : type == EventType.OneHour ? (int)(PointsOf(type, seed, index, hour, gain) * tokenScale)
                    : PointsOf(type, seed, index, hour, gain));
            }
        }

        return race;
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

    // The level that the pace of the rivals is measured from: where the one-hour race opens to a player who plays on.
    private const int OneHourStart = 20;

    // How many levels an attentive player wins in an hour of play, and the tokens of a level in a one-hour race, by the
    // level the player is at. Later levels are harder, so fewer are won in an hour, and they are longer and leave more
    // moves and specials, so each is worth more tokens: the goal bot won 66 levels of 140 tokens an hour from level 20,
    // and 57 to 69 levels of 150 to 190 from level 80, so an hour's tokens change little with the level.
    private static double LevelsPerHour(int level) => 69 - (0.15 * Math.Min(level, Population.MaxLevel));

    private static double TokensPerLevel(int level) => 133 + (0.4 * Math.Min(level, Population.MaxLevel));

    // A tournament or team-battle level counts by its difficulty, one, three or five points as the game counts it; the
    // hard and super-hard levels grow from about one in eight and one in twenty-five at the start to one in four and
    // one in twelve by the last.
    private static int ByDifficulty(int level, long seed, int index, long hour, int gain)
    {
        var climb = Math.Min(level, Population.MaxLevel) / (double)Population.MaxLevel;
        var draw = Seeds.Unit(seed, 49 + index, hour, gain);
        return draw < 0.04 + (0.04 * climb) ? 5 : draw < 0.16 + (0.14 * climb) ? 3 : 1;
    }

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

/// <summary>
/// The gains of a rival, or of a team of them, in the order of time: the score at a moment is the sum of the gains up to
/// it, and was reached at the last of them. Built once, it is only read, from any thread.
/// </summary>
internal sealed class Race(DateTimeOffset from, long initial, long most)
{
    private readonly List<long> _times = [];
    private readonly List<long> _totals = [];

    /// <summary>The gains of several races as one, as a team scores the sum of its members.</summary>
    public static Race Sum(DateTimeOffset from, IEnumerable<Race> races)
    {
        var gains = races.SelectMany(race => race._times.Select((time, at) =>
            (Time: time, Points: race._totals[at] - (at == 0 ? 0 : race._totals[at - 1])))).OrderBy(gain => gain.Time);
        var sum = new Race(from, 0, long.MaxValue);
        foreach (var (time, points) in gains)
        {
            sum.Add(new DateTimeOffset(time, TimeSpan.Zero), points);
        }

        return sum;
    }

    /// <summary>How many times the score has gone up.</summary>
    public int Gains => _times.Count;

    public void Add(DateTimeOffset at, long points)
    {
        var total = _totals.Count == 0 ? 0 : _totals[^1];
        _times.Add(at.UtcTicks);
        _totals.Add(total > long.MaxValue - points ? long.MaxValue : total + points);
    }

    /// <summary>The score at <paramref name="until"/>, and when it was reached: the start while nothing is won.</summary>
    public (long Raw, DateTimeOffset Reached) At(DateTimeOffset until)
    {
        if (until <= from)
        {
            return (initial, from);
        }

        var found = _times.BinarySearch(until.UtcTicks);
        // Gains that fall on one tick all count, so the search goes on to the last of them.
        var last = found >= 0 ? found : ~found - 1;
        while (found >= 0 && last + 1 < _times.Count && _times[last + 1] == until.UtcTicks)
        {
            last++;
        }

        return last < 0 ? (initial, from)
            : (Math.Min(most, initial + _totals[last]), new DateTimeOffset(_times[last], TimeSpan.Zero));
    }
}
