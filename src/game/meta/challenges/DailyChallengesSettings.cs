using System.Globalization;
using Kelbrine.Config;
using Kelbrine.Foundation;

namespace Kelbrine.Meta.Challenges;

/// <summary>
/// The daily challenges' settings as the draws and the clock use them: the reward sets, the day's schedule of quest
/// difficulties, the candidate quests, the moves-left thresholds and the reset time of day. They are read from the
/// configuration once, at the start.
/// </summary>
internal sealed class DailyChallengesSettings(IKelbrineLogger logger)
{
    private readonly Dictionary<DailyChallengesQuestDifficulty, int> _movesLeftConfiguration = [];

    /// <summary>The configured daily reward sets, three rewards each.</summary>
    public ResourceData[][] DailyRewardSets { get; private set; } = [];

    /// <summary>The configured weekly reward sets, seven rewards each.</summary>
    public ResourceData[][] WeeklyRewardSets { get; private set; } = [];

    /// <summary>How many quests of each difficulty a day has, for the days 1 to 7 of the week.</summary>
    public IReadOnlyList<Dictionary<DailyChallengesQuestDifficulty, int>> QuestSchedule { get; private set; } = [];

    /// <summary>The candidate quests of each difficulty.</summary>
    public IReadOnlyDictionary<DailyChallengesQuestDifficulty, List<DailyChallengesQuestConfig>> DrawQuests { get; private set; } =
        new Dictionary<DailyChallengesQuestDifficulty, List<DailyChallengesQuestConfig>>();

    /// <summary>The time of day at which a challenge day ends and the next begins, in UTC.</summary>
    public TimeSpan ResetTimeOfDay { get; private set; }

    /// <summary>
    /// Reads every setting; false when any is missing or malformed. Each step runs whatever the one before found, so that
    /// one start names every fault of the configuration.
    /// </summary>
    public bool Read(DailyChallengesConfig config)
    {
        var isRead = CacheRewardSets(config);
        isRead &= CacheQuestSchedule(config);
        isRead &= CacheDrawQuests(config);
        isRead &= CacheStartTime(config);
        return isRead;
    }

    /// <summary>The moves that must be left for a quest of the difficulty; 0 when none is set.</summary>
    public int MovesLeft(DailyChallengesQuestDifficulty difficulty) => _movesLeftConfiguration.GetValueOrDefault(difficulty);

    private bool CacheRewardSets(DailyChallengesConfig config)
    {
        var daily = config.DailyRewardSets.Select(set => set.Rewards()).ToArray();
        var weekly = config.WeeklyRewardSets.Select(set => set.Rewards()).ToArray();
        if (FindMissing(daily) is { } missingDaily)
        {
            logger.Error($"Daily Reward not set in Configuration Manager - set:{missingDaily.Set}, reward:{missingDaily.Reward}");
            return false;
        }

        if (FindMissing(weekly) is { } missingWeekly)
        {
            logger.Error($"Weekly Reward not set in Configuration Manager - set:{missingWeekly.Set}, reward:{missingWeekly.Reward}");
            return false;
        }

        DailyRewardSets = [.. daily.Select(set => set.Select(reward => reward!).ToArray())];
        WeeklyRewardSets = [.. weekly.Select(set => set.Select(reward => reward!).ToArray())];
        return true;

        static (int Set, int Reward)? FindMissing(ResourceData?[][] sets)
        {
            for (var set = 0; set < sets.Length; set++)
            {
                var reward = Array.IndexOf(sets[set], null);
                if (reward >= 0)
                {
                    return (set, reward);
                }
            }

            return null;
        }
    }

    private bool CacheQuestSchedule(DailyChallengesConfig config)
    {
        if (config.QuestSchedule is not { } schedule)
        {
            return false;
        }

        var days = new List<Dictionary<DailyChallengesQuestDifficulty, int>>();
        foreach (var day in schedule.Days())
        {
            var counts = new Dictionary<DailyChallengesQuestDifficulty, int>();
            foreach (var (key, count) in day ?? [])
            {
                if (!TryParseName(key, ignoreCase: false, out DailyChallengesQuestDifficulty difficulty))
                {
                    logger.Error("Could not parse Difficulty Enum in Day Schedule from Configuration Manager: " + key);
                    return false;
                }

                counts[difficulty] = count;
            }

            days.Add(counts);
        }

        QuestSchedule = days;
        return true;
    }

    private bool CacheDrawQuests(DailyChallengesConfig config)
    {
        var drawQuests = new Dictionary<DailyChallengesQuestDifficulty, List<DailyChallengesQuestConfig>>();
        DrawQuests = drawQuests;
        foreach (var (key, quests) in config.Quests)
        {
            if (!TryParseName(key, ignoreCase: false, out DailyChallengesQuestDifficulty difficulty))
            {
                logger.Error("Could not parse Difficulty Enum from Configuration Manager: " + key);
                return false;
            }

            var candidates = new List<DailyChallengesQuestConfig>();
            foreach (var quest in quests)
            {
                if (!TryParseName(quest.Type, ignoreCase: false, out DailyChallengesQuestType type))
                {
                    logger.Error("Could not parse Quest Type Enum from Configuration Manager: " + quest.Type);
                    return false;
                }

                candidates.Add(new DailyChallengesQuestConfig(type, difficulty, quest.Goal ?? []));
            }

            if (candidates.Count > 0)
            {
                drawQuests[difficulty] = candidates;
            }
        }

        foreach (var (key, threshold) in config.MovesLeft)
        {
            if (!TryParseName(key, ignoreCase: true, out DailyChallengesQuestDifficulty difficulty))
            {
                logger.Error("Could not parse Difficulty Enum from Configuration Manager: " + key);
                return false;
            }

            _movesLeftConfiguration[difficulty] = threshold;
        }

        return true;
    }

    private bool CacheStartTime(DailyChallengesConfig config)
    {
        if (!DateTime.TryParse(config.StartTime, CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out var start))
        {
            logger.Error("Could not parse StartTime from Configuration Manager: " + config.StartTime);
            return false;
        }

        ResetTimeOfDay = new TimeSpan(start.Hour, start.Minute, start.Second);
        return true;
    }

    /// <summary>A member's name, or its number written out.</summary>
    private static bool TryParseName<TEnum>(string? text, bool ignoreCase, out TEnum value) where TEnum : struct, Enum =>
        Enum.TryParse(text, ignoreCase, out value);
}
