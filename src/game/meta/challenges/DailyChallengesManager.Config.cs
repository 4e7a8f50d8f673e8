/*
 * Turns the raw challenge configuration into typed values: reward sets, quest counts per day,
 * quests and moves-left thresholds by difficulty, and a start time. Each method handles one part
 * independently and returns false at the first entry it cannot use. Reward sets, schedule and
 * start time are assigned only after their whole part has passed, so a failure leaves the previous
 * values standing. Quests and thresholds are filled in place, so after a failure they may hold
 * just the entries read before it.
 */
using System.Globalization;
using Kelbrine.Config;

namespace Kelbrine.Meta.Challenges;

/// <summary>Reads the configuration into the caches that every draw works on, once, at the start.</summary>
public sealed partial class DailyChallengesManager
{
    private bool CacheRewardSets(DailyChallengesConfig config)
    {
        var daily = config.DailyRewardSets.Select(set => set.Rewards()).ToArray();
        var weekly = config.WeeklyRewardSets.Select(set => set.Rewards()).ToArray();
        if (FindMissing(daily) is { } missingDaily)
        {
            Logger.Error($"Daily Reward not set in Configuration Manager - set:{missingDaily.Set}, reward:{missingDaily.Reward}");
            return false;
        }

        if (FindMissing(weekly) is { } missingWeekly)
        {
            Logger.Error($"Weekly Reward not set in Configuration Manager - set:{missingWeekly.Set}, reward:{missingWeekly.Reward}");
            return false;
        }

        // Both tracks have passed the null check by now, so the `!` only changes the static type
        // and no null reaches either cache.
        _cachedDailyRewardSets = [.. daily.Select(set => set.Select(reward => reward!).ToArray())];
        _cachedWeeklyRewardSets = [.. weekly.Select(set => set.Select(reward => reward!).ToArray())];
        return true;

        // Gives the zero-based position of the first null reward, going set by set: for [[a, b],
        // [c, null]] it returns (1, 1), and null when there are no gaps.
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
        // A missing schedule fails without a log entry, unlike a key that cannot be parsed.
        if (config.QuestSchedule is not { } schedule)
        {
            return false;
        }

        var days = new List<Dictionary<DailyChallengesQuestDifficulty, int>>();
        foreach (var day in schedule.Days())
        {
            var counts = new Dictionary<DailyChallengesQuestDifficulty, int>();
            // A null day still adds an empty dictionary, so later days keep their position in the
            // list.
            foreach (var (key, count) in day ?? [])
            {
                if (!TryParseName(key, ignoreCase: false, out DailyChallengesQuestDifficulty difficulty))
                {
                    Logger.Error("Could not parse Difficulty Enum in Day Schedule from Configuration Manager: " + key);
                    return false;
                }

                // Assigning by key lets a difficulty given twice, once by name and once by number,
                // keep its last count instead of throwing.
                counts[difficulty] = count;
            }

            days.Add(counts);
        }

        _questScheduleCache = days;
        return true;
    }

    private bool CacheDrawQuests(DailyChallengesConfig config)
    {
        _drawQuestCache = [];
        foreach (var (key, quests) in config.Quests)
        {
            if (!TryParseName(key, ignoreCase: false, out DailyChallengesQuestDifficulty difficulty))
            {
                Logger.Error("Could not parse Difficulty Enum from Configuration Manager: " + key);
                return false;
            }

            var candidates = new List<DailyChallengesQuestConfig>();
            foreach (var quest in quests)
            {
                if (!TryParseName(quest.Type, ignoreCase: false, out DailyChallengesQuestType type))
                {
                    Logger.Error("Could not parse Quest Type Enum from Configuration Manager: " + quest.Type);
                    return false;
                }

                candidates.Add(new DailyChallengesQuestConfig(type, difficulty, quest.Goal ?? []));
            }

            // A difficulty without quests gets no key, so readers must expect it to be absent.
            if (candidates.Count > 0)
            {
                _drawQuestCache[difficulty] = candidates;
            }
        }

        foreach (var (key, threshold) in config.MovesLeft)
        {
            // Case is ignored here, unlike for the quest keys: "medium" and "Medium" set the same
            // threshold, and the later one wins.
            if (!TryParseName(key, ignoreCase: true, out DailyChallengesQuestDifficulty difficulty))
            {
                Logger.Error("Could not parse Difficulty Enum from Configuration Manager: " + key);
                return false;
            }

            _movesLeftConfiguration[difficulty] = threshold;
        }

        return true;
    }

    private bool CacheStartTime(DailyChallengesConfig config)
    {
        // Text without an offset is read as UTC, and text with one is converted: 10:00:00+02:00
        // becomes 08:00:00.
        if (!DateTime.TryParse(config.StartTime, CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out var start))
        {
            Logger.Error("Could not parse StartTime from Configuration Manager: " + config.StartTime);
            return false;
        }

        // Only the time of day counts; the date is a fixed placeholder and fractions of a second
        // are dropped.
        _startTimeCache = new DateTime(1, 1, 1, start.Hour, start.Minute, start.Second, DateTimeKind.Utc);
        return true;
    }

    /// <summary>A member's name, or its number written out.</summary>
    private static bool TryParseName<TEnum>(string? text, bool ignoreCase, out TEnum value) where TEnum : struct, Enum =>
        Enum.TryParse(text, ignoreCase, out value);
}
