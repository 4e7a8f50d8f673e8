using Kelbrine.Meta.Challenges;

namespace Kelbrine.Playtest;

/// <summary>
/// <c>challenges</c>: today's quests with their progress and goals, the daily and the weekly rewards with their states,
/// when the day and the week end, the counts that wait for the home screen, and the reset weekday. Null while the
/// feature is off or still locked.
/// </summary>
internal sealed class ChallengesDump : IDumpSection
{
    public void Write(GameDriver driver, IDictionary<string, object?> fields)
    {
        var challenges = driver.Get<DailyChallengesManager>();
        fields["challenges"] = !challenges.IsReady() || !challenges.IsUnlocked ? null : new Dictionary<string, object?>
        {
            ["quests"] = challenges.Quests.Select(quest => new Dictionary<string, object?>
            {
                ["type"] = ((DailyChallengesQuestType)quest.Type).ToString(),
                ["progress"] = quest.Progress,
                ["goal"] = quest.Goal,
                ["difficulty"] = ((DailyChallengesQuestDifficulty)quest.Difficulty).ToString(),
            }).ToList(),
            ["daily"] = Enumerable.Range(0, DailyChallengesManager.DailyQuestsCount)
                .Select(index => Slot(challenges.GetDailyReward(index), challenges.GetDailyRewardState(index))).ToList(),
            ["weekly"] = Enumerable.Range(0, DailyChallengesManager.WeeklyRewardsCount)
                .Select(index => Slot(challenges.GetWeeklyReward(index), challenges.GetWeeklyRewardState(index))).ToList(),
            ["dayEnds"] = challenges.DailyEndTime.ToString("O"),
            ["dayFinished"] = challenges.HasDayFinished(),
            ["weekEnds"] = challenges.GetWeekEndTime().ToString("O"),
            ["resetDay"] = challenges.ResetDayOfWeek.ToString(),
            ["pending"] = challenges.PendingProgress?.ToList(),
        };
    }

    private static string Slot(Kelbrine.Config.ResourceData reward, DailyChallengesRewardState state) =>
        $"{reward.Type}:{reward.Value} {state}";
}
