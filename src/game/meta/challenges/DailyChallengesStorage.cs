using Kelbrine.Config;
using Kelbrine.Data;
using Kelbrine.Foundation;
using Newtonsoft.Json;

namespace Kelbrine.Meta.Challenges;

/// <summary>The day's quests, and the rewards of the day and of the week.</summary>
public sealed class DailyChallengesStorage : SaveRecord
{
    public bool IsUnlocked { get; set; }

    /// <summary>The day on which a challenge week begins, from 0 for Sunday.</summary>
    public int ResetDayOfWeek { get; set; }

    /// <summary>When the current quests were drawn.</summary>
    public DateTime CreationTime { get; set; }

    public List<DailyChallengesQuestData> Quests { get; set; } = [];
    public List<int> DailyRewardsState { get; set; } = [];
    public List<int> WeeklyRewardsState { get; set; } = [];
    public int DailyRewardSet { get; set; } = -1;
    public int WeeklyRewardSet { get; set; } = -1;

    /// <summary>For each quest, what a finished level has left for the main menu to add.</summary>
    public List<int>? PendingProgress { get; set; }

    public List<int> SeenQuestAnimation { get; set; } = [];
    public List<ResourceData> CachedDailyRewards { get; set; } = [];
    public List<ResourceData> CachedWeeklyRewards { get; set; } = [];
    public List<int> PendingMatchesPlayed { get; set; } = [];
}

/// <summary>One quest of the day. Its type and its difficulty are kept as the numbers of their enumerations.</summary>
public sealed class DailyChallengesQuestData(int type, int progress, int goal, int difficulty)
    : Copyable<DailyChallengesQuestData>
{
    public int Type { get; set; } = type;
    public int Progress { get; set; } = progress;
    public int Goal { get; set; } = goal;
    public int Difficulty { get; set; } = difficulty;
    public int MatchesPlayed { get; set; }

    [JsonIgnore]
    public bool IsComplete => Progress == Goal;

    public void AddProgress(int amount) => Progress = Math.Min(Goal, Progress + amount);

    public void AddPendingMatchesPlayed(int count) => MatchesPlayed += count;
}
