using Kelbrine.Config;
using Kelbrine.Economy;

namespace Kelbrine.Meta.BattlePass;

/// <summary>The rewards of the stages and the bank, and their claims.</summary>
public sealed partial class BattlePassManager
{
    /// <summary>Negative once premium rewards were claimed and the pass has ended, which keeps the end flow going.</summary>
    public int GetUnclaimedRewardsCount() =>
        ((UnlockedStage + 1) * (IsPremium ? 2 : 1)) - Storage.ClaimedFreeRewards.Count - Storage.ClaimedPremiumRewards.Count;

    public (bool Claimed, InventoryTransactionToken? Token) ClaimFreeRewards(int index) =>
        Claim(index, Storage.ClaimedFreeRewards, stage => stage.FreeReward, EventIdConstants.BattlePassFreeRewardClaimed);

    public (bool Claimed, InventoryTransactionToken? Token) ClaimPremiumRewards(int index) => IsPremium
        ? Claim(index, Storage.ClaimedPremiumRewards, stage => stage.PremiumReward, EventIdConstants.BattlePassPremiumRewardClaimed)
        : (false, null);

    /// <summary>The token is committed only; the caller submits it once its popup has shown the coins.</summary>
    public (bool Claimed, InventoryTransactionToken? Token, List<ResourceData> Items) ClaimBonusBank()
    {
        if (Storage.ClaimedBonusBank || Storage.BonusBankCoins < 1)
        {
            Storage.ClaimedBonusBank = true;
            return (false, null, []);
        }

        var token = _inventory.Commit(
            new ResourceData(ResourceType.BattlePassGoldBank, Storage.BonusBankCoins), EventIdConstants.BattlePassBonusBankClaimed);
        Storage.ClaimedBonusBank = true;
        Save();
        NotifyUpdated(new(PremiumUpdated: false));
        return (true, token, [new ResourceData(ResourceType.Coin, Storage.BonusBankCoins)]);
    }

    /// <summary>The tokens are committed only, one for each kind of reward.</summary>
    public (bool Claimed, List<InventoryTransactionToken>? Tokens) ClaimAllRewards()
    {
        var rewards = GetAllUnclaimedRewardsFlat();
        if (rewards.Count == 0)
        {
            return (false, null);
        }

        var tokens = _inventory.Commit(rewards, EventIdConstants.BattlePassAllRewardsClaimed);
        Save();
        return (true, tokens);
    }

    /// <summary>Sums what is left to claim by kind, with chests opened, and marks it claimed.</summary>
    public List<ResourceData> GetAllUnclaimedRewardsFlat()
    {
        Dictionary<ResourceType, ResourceData> sums = [];
        for (var index = 0; index <= Math.Min(UnlockedStage, LastStage); index++)
        {
            if (!Storage.ClaimedFreeRewards.Contains(index))
            {
                AddRewardToDictionary(sums, Stages[index].FreeReward);
                Storage.ClaimedFreeRewards.Add(index);
            }

            if (IsPremium && !Storage.ClaimedPremiumRewards.Contains(index))
            {
                AddRewardToDictionary(sums, Stages[index].PremiumReward);
                Storage.ClaimedPremiumRewards.Add(index);
            }
        }

        // A dictionary that is only added to keeps the order in which the kinds came.
        return [.. sums.Values];
    }

    public void AddRewardToDictionary(Dictionary<ResourceType, ResourceData> sums, ResourceData reward)
    {
        if (reward.Type.IsChestType())
        {
            foreach (var content in _chests.GetChest(reward.Value)?.Rewards ?? [])
            {
                AddRewardToDictionary(sums, content);
            }

            return;
        }

        if (!sums.TryGetValue(reward.Type, out var sum))
        {
            sums[reward.Type] = sum = new ResourceData(reward.Type, 0);
        }

        sum.Value += reward.Value;
    }

    private (bool, InventoryTransactionToken?) Claim(
        int index, List<int> claimed, Func<BattlePassStage, ResourceData> reward, string eventName)
    {
        if (UnlockedStage < index || claimed.Contains(index) || index < 0 || index > LastStage)
        {
            return (false, null);
        }

        var token = _inventory.Commit(reward(Stages[index]), eventName);
        claimed.Add(index);
        Save();
        _inventory.Submit(token);
        NotifyUpdated(new(PremiumUpdated: false));
        Send(eventName, EventAttributeConstants.BattlePassStage, index);
        return (true, token);
    }
}
