using Kelbrine.Config;
using Newtonsoft.Json;

namespace Kelbrine.Meta.Challenges;

/// <summary>The quests and rewards of the daily challenges. Its maps are keyed by the name of a quest difficulty.</summary>
public sealed class DailyChallengesConfig : CamelCaseConfig
{
    public static DailyChallengesConfig Default { get; } = new();

    /// <summary>Its scope, and its place among the scopes.</summary>
    public static ConfigDefault Registration { get; } = new(Scope.DailyChallenges, Default, Order: 120);

    public int UnlocksAtLevel { get; init; } = 30;

    /// <summary>The time of day at which new quests are drawn.</summary>
    public string StartTime { get; init; } = "21:00:00";

    [JsonProperty("dailyRewardsSets")]
    public DailyChallengesDailyRewardsSet[] DailyRewardSets { get; init; } = [];

    [JsonProperty("weeklyRewardsSets")]
    public DailyChallengesWeeklyRewardsSet[] WeeklyRewardSets { get; init; } = [];

    public DailyChallengesQuestSchedule? QuestSchedule { get; init; }
    public Dictionary<string, DailyChallengesQuestRemoteConfig[]> Quests { get; init; } = [];

    /// <summary>The moves that must be left over in the quests that ask for it.</summary>
    public Dictionary<string, int> MovesLeft { get; init; } = new() { ["Medium"] = 3, ["Hard"] = 5 };
}

/// <summary>The rewards for a day's three quests.</summary>
public sealed class DailyChallengesDailyRewardsSet : CamelCaseConfig
{
    public ResourceData? Reward1 { get; init; }
    public ResourceData? Reward2 { get; init; }
    public ResourceData? Reward3 { get; init; }
}

/// <summary>The rewards for a week's seven days.</summary>
public sealed class DailyChallengesWeeklyRewardsSet : CamelCaseConfig
{
    public ResourceData? Reward1 { get; init; }
    public ResourceData? Reward2 { get; init; }
    public ResourceData? Reward3 { get; init; }
    public ResourceData? Reward4 { get; init; }
    public ResourceData? Reward5 { get; init; }
    public ResourceData? Reward6 { get; init; }
    public ResourceData? Reward7 { get; init; }
}

/// <summary>How many quests of each difficulty are drawn on each day of a week.</summary>
public sealed class DailyChallengesQuestSchedule : CamelCaseConfig
{
    public Dictionary<string, int>? Day1 { get; init; }
    public Dictionary<string, int>? Day2 { get; init; }
    public Dictionary<string, int>? Day3 { get; init; }
    public Dictionary<string, int>? Day4 { get; init; }
    public Dictionary<string, int>? Day5 { get; init; }
    public Dictionary<string, int>? Day6 { get; init; }
    public Dictionary<string, int>? Day7 { get; init; }
}

/// <summary>A quest that may be drawn: the name of its type, and the goals of which one is picked.</summary>
public sealed record DailyChallengesQuestRemoteConfig(string? Type, int[]? Goal);
