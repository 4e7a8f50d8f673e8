using System.Globalization;
using Kelbrine.Economy;
using Attributes = System.Collections.Generic.Dictionary<string, string>;

namespace Kelbrine.Meta.Challenges;

/// <summary>
/// How levels become quest progress, how quests open rewards, and the claims. A level counts into a pending list, its
/// end stores that list in the record, and the home screen applies it.
/// </summary>
public sealed partial class DailyChallengesManager
{
    public bool CanUpdateQuestProgress() => HasQuestsUncompleted() && !HasDayFinished();

    public List<int> CreatePendingProgressList() => [.. Enumerable.Repeat(0, DailyQuestsCount)];

    public List<int> CreateMatchesPlayedList() =>
        [.. Enumerable.Range(0, DailyQuestsCount).Select(index => QuestAt(index) is { IsComplete: false } ? 1 : 0)];

    /// <summary>A restart of the level counts one more match for each quest that the counts so far leave open.</summary>
    public void UpdateMatchesPlayedList(ref List<int>? matchesPlayed, List<int>? pendingProgress)
    {
        if (matchesPlayed is null || pendingProgress is null)
        {
            return;
        }

        for (var index = 0; index < DailyQuestsCount; index++)
        {
            if (QuestAt(index) is { } quest && !WithPending(quest, pendingProgress[index]).IsComplete)
            {
                matchesPlayed[index]++;
            }
        }
    }

    /// <summary>
    /// Adds the ended level itself to its list, and keeps the lists for the home screen when they count. Counts that an
    /// earlier level left and that were not applied yet are added in, rather than replaced. Returns the list that is
    /// kept, or null when the level counted for nothing.
    /// </summary>
    public List<int>? ProcessGameplayPendingProgress(
        List<int>? pendingProgress, List<int>? matchesPlayed, bool victory, bool isFirstTry, int movesLeft)
    {
        if (pendingProgress is null)
        {
            return null;
        }

        for (var index = 0; index < DailyQuestsCount; index++)
        {
            pendingProgress[index] += QuestAt(index)?.QuestType() switch
            {
                DailyChallengesQuestType.PlayMatches => 1,
                DailyChallengesQuestType.BeatLevels => victory ? 1 : 0,
                DailyChallengesQuestType.BeatLevelsFirstTry => victory && isFirstTry ? 1 : 0,
                DailyChallengesQuestType.BeatLevelsWithMovesLeftMedium =>
                    victory && movesLeft >= _settings.MovesLeft(DailyChallengesQuestDifficulty.Medium) ? 1 : 0,
                DailyChallengesQuestType.BeatLevelsWithMovesLeftHard =>
                    victory && movesLeft >= _settings.MovesLeft(DailyChallengesQuestDifficulty.Hard) ? 1 : 0,
                _ => 0,
            };
        }

        matchesPlayed ??= CreateMatchesPlayedList();
        if (_storage.PendingProgress is { } stored && !ReferenceEquals(stored, pendingProgress))
        {
            // The lists of a level and its restarts are one; a list of another level is added into this one, which the
            // level's system may still count into.
            for (var index = 0; index < DailyQuestsCount; index++)
            {
                pendingProgress[index] += stored.ElementAtOrDefault(index);
                matchesPlayed[index] += _storage.PendingMatchesPlayed.ElementAtOrDefault(index);
            }
        }

        if (IsPendingProgressEmpty(pendingProgress))
        {
            // Nothing to show: keeping an empty list would only hold the icon's taps back.
            ClearPendingProgress();
            return null;
        }

        if (HasDayFinished() && GetNumberOfUnlockedRewards(pendingProgress) == 0)
        {
            ClearPendingProgress();
            return null;
        }

        SaveGameplayProgress(pendingProgress, matchesPlayed);
        return pendingProgress;
    }

    public void SaveGameplayProgress(List<int> pendingProgress, List<int> matchesPlayed)
    {
        (_storage.PendingProgress, _storage.PendingMatchesPlayed) = (pendingProgress, matchesPlayed);
        Save();
    }

    public DailyChallengesProgressData? CreateProgressData(List<int>? pendingProgress) => pendingProgress is null
        ? null
        : new DailyChallengesProgressData(GetNumberOfUnlockedRewards(pendingProgress), IsPendingProgressEmpty(pendingProgress));

    /// <summary>The quests that the list would complete, and the week's reward when they are the day's last.</summary>
    public int GetNumberOfUnlockedRewards(IReadOnlyList<int> pendingProgress)
    {
        var complete = UnlockedDailyRewards;
        var completed = Enumerable.Range(0, DailyQuestsCount).Count(index =>
            QuestAt(index) is { IsComplete: false } quest && WithPending(quest, pendingProgress.ElementAtOrDefault(index)).IsComplete);
        return completed >= 1 && complete + completed == DailyQuestsCount ? completed + 1 : completed;
    }

    /// <summary>Applies what the last levels counted. Progress that no open quest can take is let go.</summary>
    public void ConsumePendingProgress()
    {
        if (_storage.PendingProgress is not { } pending)
        {
            return;
        }

        if (HasQuestsUncompleted())
        {
            for (var index = 0; index < Math.Min(pending.Count, _storage.Quests.Count); index++)
            {
                UpdateQuest(_storage.Quests[index], pending[index], _storage.PendingMatchesPlayed.ElementAtOrDefault(index));
            }
        }

        _storage.PendingProgress = null;
        _storage.PendingMatchesPlayed = [];
        Save();
        Broker.Publish(new DailyChallengesPendingProgressUpdated());
    }

    public bool ClaimDailyReward(int index) => Claimed(_rewards.Claim(_storage.DailyRewardsState, index, () =>
        _inventory.ProcessAtomic(GetDailyReward(index), EventIdConstants.ClaimDailyChallengesDailyReward)));

    public bool ClaimWeeklyReward(int index) => Claimed(_rewards.Claim(_storage.WeeklyRewardsState, index, () =>
        _inventory.ProcessAtomic(GetWeeklyReward(index), EventIdConstants.ClaimDailyChallengesWeeklyReward)));

    /// <summary>Claims a weekly reward as a gain that the reward claim popup hands over; null unless it was unlocked.</summary>
    public InventoryTransactionToken? CommitClaimWeeklyReward(int index)
    {
        InventoryTransactionToken? token = null;
        Claimed(_rewards.Claim(_storage.WeeklyRewardsState, index, () =>
            token = _inventory.Commit(GetWeeklyReward(index), EventIdConstants.ClaimDailyChallengesWeeklyReward)));
        return token;
    }

    /// <summary>Claims every reward left waiting (the week's only once the week is over) as pending gains, one for each resource type.</summary>
    public List<InventoryTransactionToken> ClaimAllUnclaimedRewards(string reason)
    {
        var tokens = _rewards.CommitUnclaimed(_storage, HasWeekFinished(), reason);
        Save();
        if (tokens.Count > 0)
        {
            Broker.Publish(new DailyChallengesRewardClaimed());
        }

        return tokens;
    }

    /// <summary>
    /// Empty when there is no list; after the day's end, when it opens no reward of the old day; otherwise when it adds
    /// nothing to an open quest.
    /// </summary>
    private bool IsPendingProgressEmpty(IReadOnlyList<int>? pendingProgress)
    {
        if (pendingProgress is null)
        {
            return true;
        }

        return HasDayFinished()
            ? GetNumberOfUnlockedRewards(pendingProgress) == 0
            : !Enumerable.Range(0, DailyQuestsCount).Any(index =>
                QuestAt(index) is { IsComplete: false } && pendingProgress.ElementAtOrDefault(index) > 0);
    }

    /// <summary>
    /// Before a new day is drawn: the old day's progress is applied when it opens a reward, and let go otherwise. True
    /// when it opened one.
    /// </summary>
    private bool SettlePendingProgressOfOldDay()
    {
        if (_storage.PendingProgress is not { } pending)
        {
            return false;
        }

        if (GetNumberOfUnlockedRewards(pending) > 0)
        {
            ConsumePendingProgress();
            return true;
        }

        ClearPendingProgress();
        return false;
    }

    private void ClearPendingProgress()
    {
        if (_storage.PendingProgress is not null)
        {
            (_storage.PendingProgress, _storage.PendingMatchesPlayed) = (null, []);
            Save();
        }
    }

    private DailyChallengesQuestData? QuestAt(int index) => _storage.Quests.ElementAtOrDefault(index);

    private static DailyChallengesQuestData WithPending(DailyChallengesQuestData quest, int pending)
    {
        var copy = quest.Copy();
        copy.AddProgress(pending);
        return copy;
    }

    private void OnTrigger(DailyChallengesTrigger trigger)
    {
        if (!CanUpdateQuestProgress())
        {
            return;
        }

        foreach (var quest in _storage.Quests.Where(quest => quest.QuestType() == trigger.QuestType))
        {
            UpdateQuest(quest, trigger.Amount, matches: 0);
        }
    }

    private void UpdateQuest(DailyChallengesQuestData quest, int amount, int matches)
    {
        if (!_storage.IsUnlocked || quest.IsComplete)
        {
            return;
        }

        var old = quest.Copy();
        quest.AddProgress(amount);
        quest.AddPendingMatchesPlayed(matches);
        if (quest.IsComplete)
        {
            CompleteQuest(quest);
        }

        Save();
        Broker.Publish(new DailyChallengesQuestProgressUpdated(old, quest));
    }

    private void CompleteQuest(DailyChallengesQuestData quest)
    {
        var complete = UnlockedDailyRewards;
        _storage.DailyRewardsState[complete - 1] = (int)DailyChallengesRewardState.Unlocked;
        AnalyticsManager.SendAction(EventIdConstants.DailyChallengesQuestCompleted, new Attributes
        {
            ["questType"] = quest.QuestType().ToString(),
            ["questGoal"] = quest.Goal.ToString(CultureInfo.InvariantCulture),
            ["questDifficulty"] = quest.QuestDifficulty().ToString(),
            ["playedMatches"] = quest.MatchesPlayed.ToString(CultureInfo.InvariantCulture),
            ["weeklyRewardIndex"] = WeeklyIndex.ToString(CultureInfo.InvariantCulture),
            ["ResetDayOfWeek"] = ResetDayOfWeek.ToString(),
        });
        if (complete == DailyQuestsCount)
        {
            _storage.WeeklyRewardsState[WeeklyIndex] = (int)DailyChallengesRewardState.Unlocked;
        }
    }

    /// <summary>After a single claim that went through: saves and tells the icon and the popup.</summary>
    private bool Claimed(bool claimed)
    {
        if (claimed)
        {
            Save();
            Broker.Publish(new DailyChallengesRewardClaimed());
        }

        return claimed;
    }
}
