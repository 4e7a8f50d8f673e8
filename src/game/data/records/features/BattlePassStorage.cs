using Kelbrine.Foundation;

namespace Kelbrine.Data;

/// <summary>The player's way through the current battle pass.</summary>
public sealed class BattlePassStorage : SaveRecord
{
    public bool IsUnlocked { get; set; }

    /// <summary>Collected toward the next stage.</summary>
    public int Tickets { get; set; }

    public int BonusBankCoins { get; set; }
    public int UnlockedStage { get; set; }
    public List<int> ClaimedFreeRewards { get; set; } = [];
    public List<int> ClaimedPremiumRewards { get; set; } = [];
    public bool ClaimedBonusBank { get; set; }
    public bool WelcomeShown { get; set; }
    public bool HasEnded { get; set; }
    public int ViewedUnlockedStage { get; set; }
    public int ViewedTickets { get; set; }
    public int ViewedBonusBankCoins { get; set; }
    public bool SeenPremiumTransition { get; set; }
    public BattlePassProgressData? PendingProgressData { get; set; }

    /// <summary>None until the first pass has started.</summary>
    public DateTime? EndDate { get; set; }
}

/// <summary>The tickets of a won level that have not been added yet.</summary>
public sealed class BattlePassProgressData(int levelNumber, int amount, int multiplier) : Copyable<BattlePassProgressData>
{
    public int LevelNumber { get; init; } = levelNumber;
    public int Amount { get; init; } = amount;
    public int Multiplier { get; init; } = multiplier;

    public int GetFinalAmount() => Amount * Multiplier;
}
