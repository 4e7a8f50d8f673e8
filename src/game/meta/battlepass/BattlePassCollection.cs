using Kelbrine.Config;
using Kelbrine.Meta.Shop;

namespace Kelbrine.Meta.BattlePass;

/// <summary>One stage of the pass, with a reward on each track.</summary>
/// <param name="TicketsNeeded">Counted from the stage before; the first stage is open from the start and ignores it.</param>
public sealed record BattlePassStage(int TicketsNeeded, ResourceData FreeReward, ResourceData PremiumReward);

/// <summary>What every month's pass is made of.</summary>
/// <param name="LevenWonTickets">The tickets of a won level, by its difficulty.</param>
/// <param name="BonusBankTicketsPerBucket">Past the last stage, tickets fill the bank in buckets of this many.</param>
/// <param name="PaymentPackage">The premium pass; its resources must grant one premium pass.</param>
public sealed record BattlePassCollection(
    LevelDifficultyMultiplierData LevenWonTickets,
    List<BattlePassStage> Stages,
    PaymentPackageData PaymentPackage,
    int BonusBankTicketsPerBucket = 10,
    int BonusBankBucketCoinsReward = 100,
    int BonusBankMaxCoins = 5000);

/// <summary>A new pass has begun; the first is the player's first ever.</summary>
public sealed record BattlePassStarted(bool IsFirstStart);

/// <summary>The month is over: the pass waits for its end popups.</summary>
public sealed record BattlePassEnded;

/// <summary>Something of the pass changed.</summary>
/// <param name="PremiumUpdated">The premium pass arrived or was taken away.</param>
public sealed record BattlePassUpdated(bool PremiumUpdated);

/// <summary>The main menu asks the pass's widget to play the tickets of the last level.</summary>
public sealed record BattlePassRewardGiven(CancellationToken CancellationToken);
