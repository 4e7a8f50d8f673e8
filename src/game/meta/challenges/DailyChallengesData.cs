using Kelbrine.Config;

namespace Kelbrine.Meta.Challenges;

/// <summary>How hard a drawn quest is; the schedule says how many of each a day has.</summary>
public enum DailyChallengesQuestDifficulty
{
    VeryEasy = 0,
    Easy = 1,
    Medium = 2,
    Hard = 3,
}

/// <summary>Where a reward of the day or of the week stands. Only a reset of its track locks it again.</summary>
public enum DailyChallengesRewardState
{
    Locked = 0,
    Unlocked = 1,
    Claimed = 2,
}

/// <summary>A candidate quest, read from the configuration: its type, its difficulty and the goals of which one is drawn.</summary>
public sealed record DailyChallengesQuestConfig(
    DailyChallengesQuestType Type, DailyChallengesQuestDifficulty Difficulty, int[] Goal);

/// <summary>How a quest type is described in the popup.</summary>
public sealed record DailyChallengesQuestDefinition(DailyChallengesQuestType Type, string DescriptionKey);

/// <summary>The descriptions of the quests that the configuration can draw.</summary>
public sealed record DailyChallengesCollection(DailyChallengesQuestDefinition[] Quests);

/// <summary>What a finished level's progress will do when the home screen applies it.</summary>
/// <param name="NumberOfUnlockedRewards">One for each quest that it completes, and one more for the week's reward.</param>
/// <param name="IsEmpty">True when the level made no progress on any open quest.</param>
public sealed record DailyChallengesProgressData(int NumberOfUnlockedRewards, bool IsEmpty);

/// <summary>Asks the home screen's icon to play a level's progress, and then to apply it.</summary>
public readonly record struct DailyChallengesProgressApplied(int NumberOfUnlockedRewards, CancellationToken CancellationToken);

/// <summary>Adds an amount straight to today's quests of a type.</summary>
public readonly record struct DailyChallengesTrigger(DailyChallengesQuestType QuestType, int Amount);

/// <summary>Adds an amount to the level's count of a quest type, while a level is played.</summary>
public readonly record struct DailyChallengesGameplayTrigger(DailyChallengesQuestType QuestType, int Amount);

/// <summary>A quest changed: a copy of it before, and the live record after.</summary>
public sealed record DailyChallengesQuestProgressUpdated(
    DailyChallengesQuestData OldQuestData, DailyChallengesQuestData UpdatedQuestData);

/// <summary>The progress of a level has been applied to the quests.</summary>
public sealed record DailyChallengesPendingProgressUpdated;

/// <summary>A reward of the day or of the week was claimed.</summary>
public sealed record DailyChallengesRewardClaimed;

/// <summary>The day is over, but the new one must wait: a level is being played, or rewards wait for a claim.</summary>
public sealed record DailyChallengesDailyTimerEnded;

/// <summary>The day's quests and rewards were looked at again, and perhaps drawn anew.</summary>
public sealed record DailyChallengesEventUpdated;

/// <summary>The numbers of the stored quest and reward records, as the enumerations that they stand for.</summary>
public static class DailyChallengesRecords
{
    public static DailyChallengesQuestType QuestType(this DailyChallengesQuestData quest) => (DailyChallengesQuestType)quest.Type;

    public static DailyChallengesQuestDifficulty QuestDifficulty(this DailyChallengesQuestData quest) =>
        (DailyChallengesQuestDifficulty)quest.Difficulty;

    public static DailyChallengesQuestData Copy(this DailyChallengesQuestData quest) => (DailyChallengesQuestData)quest.Clone();

    /// <summary>The rewards of a configured set, in slot order; a reward left out of the configuration is null.</summary>
    public static ResourceData?[] Rewards(this DailyChallengesDailyRewardsSet set) => [set.Reward1, set.Reward2, set.Reward3];

    /// <inheritdoc cref="Rewards(DailyChallengesDailyRewardsSet)"/>
    public static ResourceData?[] Rewards(this DailyChallengesWeeklyRewardsSet set) =>
        [set.Reward1, set.Reward2, set.Reward3, set.Reward4, set.Reward5, set.Reward6, set.Reward7];

    /// <summary>The schedule's days in order, the first day of the week first.</summary>
    public static Dictionary<string, int>?[] Days(this DailyChallengesQuestSchedule schedule) =>
        [schedule.Day1, schedule.Day2, schedule.Day3, schedule.Day4, schedule.Day5, schedule.Day6, schedule.Day7];
}
