using Kelbrine.Config;
using Kelbrine.Economy;

namespace Kelbrine.Meta.Challenges;

/// <summary>
/// The claims of the reward slots: a slot that is Unlocked is granted through the inventory and becomes Claimed, and a
/// claim of everything left waiting merges the rewards into one gain for each resource type.
/// </summary>
internal sealed class DailyChallengesRewards(InventoryManager inventory)
{
    /// <summary>Grants the slot and marks it Claimed when it is Unlocked, also when the inventory refuses the grant; false otherwise.</summary>
    public bool Claim(List<int> states, int index, Action grant)
    {
        if (states[index] != (int)DailyChallengesRewardState.Unlocked)
        {
            return false;
        }

        grant();
        states[index] = (int)DailyChallengesRewardState.Claimed;
        return true;
    }

    /// <summary>
    /// Commits every Unlocked reward as pending gains, one for each resource type, the week's only once the week is over,
    /// and marks them Claimed. Chests are never added together: a chest's amount is the id of its contents.
    /// </summary>
    public List<InventoryTransactionToken> CommitUnclaimed(DailyChallengesStorage storage, bool weekFinished, string reason)
    {
        var rewards = new List<ResourceData>();
        if (weekFinished)
        {
            rewards.AddRange(TakeUnlocked(storage.WeeklyRewardsState, storage.CachedWeeklyRewards));
        }

        rewards.AddRange(TakeUnlocked(storage.DailyRewardsState, storage.CachedDailyRewards));
        var merged = new List<ResourceData>();
        foreach (var reward in rewards)
        {
            if (!reward.Type.IsChestType() && merged.Find(entry => entry.Type == reward.Type) is { } same)
            {
                same.Value += reward.Value;
            }
            else
            {
                merged.Add(new ResourceData(reward));
            }
        }

        return merged.Count > 0 ? inventory.Commit(merged, reason) : [];
    }

    private static List<ResourceData> TakeUnlocked(List<int> states, List<ResourceData> rewards)
    {
        var taken = new List<ResourceData>();
        for (var index = 0; index < states.Count; index++)
        {
            if (states[index] == (int)DailyChallengesRewardState.Unlocked)
            {
                states[index] = (int)DailyChallengesRewardState.Claimed;
                taken.Add(rewards[index]);
            }
        }

        return taken;
    }
}
