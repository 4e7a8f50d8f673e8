using Kelbrine.Config;

namespace Kelbrine.Meta.Events.WinStreak;

/// <summary>
/// The simulated field of the race: one number, the competitors still in it, drawn stage by stage from the configured
/// ranges, thinned further by a hard level, and never below the configured winners.
/// </summary>
public sealed partial class WinStreakManager
{
    private const int StartLimit = 100;
    private const int LeastShownOnLoss = 3;

    // Shared by every race, and seeded from the moment of its first draw.
    private static Random? _random;

    private static Random Random => _random ??= new Random(Host.Clock.UtcNow.ToLocalTime().Millisecond);

    /// <summary>The competitors after the current stage; 100 before the record is loaded.</summary>
    public int GetCompetitors() => _storage?.Competitors ?? StartLimit;

    /// <summary>The competitors before the current stage; 0 before the record is loaded.</summary>
    public int GetOldCompetitors() => _storage?.OldCompetitors ?? 0;

    /// <summary>How many went on without a player who lost: a new draw for the stage after, at least 3. Nothing is stored.</summary>
    public int GetNextCompetitorsOnLost()
    {
        var limit = Math.Max(GetCompetitors() - 1, LeastShownOnLoss);
        var next = GetCompetitorsInternal(GetScore() + 1, limit, LevelType.Normal, hadTutorial: false);
        return next >= LeastShownOnLoss && next <= limit ? next : LeastShownOnLoss;
    }

    /// <summary>The field for a stage, at most one less than <paramref name="maxLimit"/> and never below the winners.</summary>
    public static int GetCompetitorsInternal(
        ConsecutiveWinStreakConfig config, int level, int maxLimit, LevelType levelType, bool hadTutorial, Random random)
    {
        var ranges = config.CompetitorRanges;
        level = Math.Min(level, ranges.Count - 1);
        if (level <= 0)
        {
            return ranges[0].Min;
        }

        if (hadTutorial && random.Next(0, 100) == 0)
        {
            return Math.Max(config.MinWinners, maxLimit - 1);
        }

        var range = ranges[level];
        var value = random.Next(range.Min, range.Max);
        value = levelType switch
        {
            LevelType.SuperHard => (int)(config.SuperHardMultiplier * value),
            LevelType.Hard => (int)(config.HardMultiplier * value),
            _ => value,
        };
        value = Math.Min(maxLimit - 1, value);
        return Math.Max(config.MinWinners, value);
    }

    private int GetCompetitorsInternal(int level, int maxLimit, LevelType levelType, bool hadTutorial) =>
        GetCompetitorsInternal(Config, level, maxLimit, levelType, hadTutorial, Random);

    /// <summary>The field at the start of a race.</summary>
    private int StartCount() => GetCompetitorsInternal(0, StartLimit, LevelType.Normal, hadTutorial: false);
}
