using Kelbrine.Config;
using Kelbrine.Data;
using Kelbrine.Economy;

namespace Kelbrine.Meta.BattlePass;

/// <summary>Tickets: those a level earned and waiting to be shown, and how they open stages and fill the bank.</summary>
public sealed partial class BattlePassManager
{
    public int GetTicketsNeeded(int stage) => stage < Stages.Count ? Stages[stage].TicketsNeeded : BonusBankTicketsPerBucket;

    public int GetTicketsNeededForNextStage() => GetTicketsNeeded(UnlockedStage + 1);

    public float GetNextStageProgress()
    {
        var needed = GetTicketsNeededForNextStage();
        return needed == 0 ? 1f : Math.Clamp((float)Tickets / needed, 0f, 1f);
    }

    /// <summary>None while no pass runs to take the tickets.</summary>
    public BattlePassProgressData? CalculatePendingProgress(int levelNo, LevelType difficulty, int eventMultiplier) =>
        IsActive() && !HasEnded()
            ? new(levelNo, Collection.LevenWonTickets.GetMultiplier(difficulty), eventMultiplier)
            : null;

    /// <summary>
    /// Keeps a level's tickets until the widget has shown them. Tickets still pending from an earlier level are added
    /// first, so that a second win before the animation never replaces them.
    /// </summary>
    public void SetPendingProgress(BattlePassProgressData? progressData)
    {
        if (!IsActive())
        {
            return;
        }

        ConsumePendingProgress();
        Storage.PendingProgressData = progressData;
        Save();
    }

    public void ConsumePendingProgress()
    {
        if (_storage?.PendingProgressData is not { } pending)
        {
            return;
        }

        _storage.Tickets += pending.GetFinalAmount();
        ConsumeTickets();
        _storage.PendingProgressData = null;
        Save();
        NotifyUpdated(new(PremiumUpdated: false));
    }

    public void ConsumeTickets()
    {
        var (stage, tickets, coins) = (Storage.UnlockedStage, Storage.Tickets, Storage.BonusBankCoins);
        if (!ComputeConsumeTickets(ref stage, ref tickets, ref coins))
        {
            return;
        }

        (Storage.UnlockedStage, Storage.Tickets, Storage.BonusBankCoins) = (stage, tickets, coins);
        Send(EventIdConstants.BattlePassStageUnlocked, EventAttributeConstants.BattlePassStage, stage);
        Save();
        NotifyUpdated(new(PremiumUpdated: false));
    }

    /// <summary>Works on the given values only, so that a caller may try it on copies.</summary>
    public bool ComputeConsumeTickets(ref int stage, ref int tickets, ref int coins)
    {
        var changed = false;
        while (stage < LastStage && tickets >= GetTicketsNeeded(stage + 1))
        {
            tickets -= GetTicketsNeeded(stage + 1);
            stage++;
            changed = true;
        }

        while (stage == LastStage && coins < BonusBankMaxCoins && tickets >= BonusBankTicketsPerBucket)
        {
            tickets -= BonusBankTicketsPerBucket;
            coins = Math.Min(coins + BonusBankBucketCoinsReward, BonusBankMaxCoins);
            changed = true;
        }

        return changed;
    }
}
