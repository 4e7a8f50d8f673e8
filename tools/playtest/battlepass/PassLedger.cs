using Kelbrine.Config;
using Kelbrine.Data;
using Kelbrine.Device;
using Kelbrine.Foundation;
using Kelbrine.Meta.BattlePass;

namespace Kelbrine.Playtest;

/// <summary>
/// Where a save leaves the battle pass. Tickets still waiting for the home screen count as added, since a start adds them;
/// the premium reward of the first stage, which stands claimed while the pass is held, is not counted as claimed.
/// </summary>
/// <param name="Premium">Premium passes held, with those promised.</param>
/// <param name="IsOrderOpen">The store has an order for the premium pass that the game has not finished.</param>
public sealed record PassLedger(
    DateTime Season,
    bool HasEnded,
    int Stage,
    int Tickets,
    int Bank,
    int FreeClaimed,
    int PremiumClaimed,
    bool IsBankClaimed,
    int Premium,
    bool IsOrderOpen = false)
{
    public static PassLedger? Of(GameDriver driver)
    {
        var pass = driver.Get<BattlePassManager>();
        var storage = driver.Get<IDataManager>().Load<BattlePassStorage>();
        if (!pass.IsReady() || storage.EndDate is not { } season)
        {
            return null;
        }

        var (stage, tickets, bank) = (storage.UnlockedStage, storage.Tickets + (storage.PendingProgressData?.GetFinalAmount() ?? 0), storage.BonusBankCoins);
        pass.ComputeConsumeTickets(ref stage, ref tickets, ref bank);
        var inventory = driver.Get<IDataManager>().Load<InventoryStorage>();
        var premium = inventory.InventoryItems.GetValueOrDefault((int)ResourceType.BattlePassPremium)
            + inventory.TransactionItems.Values.Where(gain => gain.ResourceData.Type == ResourceType.BattlePassPremium)
                .Sum(gain => gain.ResourceData.Value);
        return new PassLedger(
            season,
            storage.HasEnded,
            stage,
            tickets,
            bank,
            storage.ClaimedFreeRewards.Count,
            storage.ClaimedPremiumRewards.Count(index => index != 0),
            storage.ClaimedBonusBank,
            premium,
            driver.Get<OrderBook>().Find(BattlePassManager.ProductSku) is { IsFinished: false });
    }

    /// <summary>
    /// What a pass whose month is over still owes: the free rewards not collected, chests opened, and the bank. The home
    /// screen pays them as soon as it notices the end, which may be at the very next start, so a save counts them owed.
    /// </summary>
    public static List<ResourceData> Leftovers(GameDriver driver)
    {
        var pass = driver.Get<BattlePassManager>();
        var storage = driver.Get<IDataManager>().Load<BattlePassStorage>();
        if (!pass.IsReady() || !storage.IsUnlocked || storage.EndDate is not { } end
            || (!storage.HasEnded && driver.Get<IDateTimeProvider>().UtcNow < end))
        {
            return [];
        }

        Dictionary<ResourceType, ResourceData> owed = [];
        for (var index = 0; index <= Math.Min(storage.UnlockedStage, pass.Stages.Count - 1); index++)
        {
            if (!storage.ClaimedFreeRewards.Contains(index))
            {
                pass.AddRewardToDictionary(owed, pass.Stages[index].FreeReward);
            }
        }

        List<ResourceData> leftovers = [.. owed.Values];
        if (!storage.ClaimedBonusBank && storage.BonusBankCoins > 0)
        {
            leftovers.Add(new ResourceData(ResourceType.Coin, storage.BonusBankCoins));
        }

        return leftovers;
    }

    /// <summary>
    /// A start finds the pass as the save left it, or moved on as a start may move it: the first pass begun, the premium
    /// pass of an order that was paid delivered, the month's end noticed (which takes the premium pass away), what an ended
    /// pass still owed collected at the home screen, or an ended pass with nothing left to pay finished and the next one
    /// begun. So no ticket or claim is lost, and nothing is paid twice: the coins and boosters of the leftovers are
    /// already counted in the save.
    /// </summary>
    public static bool Follows(PassLedger? saved, PassLedger? now)
    {
        if (saved is null || now is null)
        {
            return saved is null && (now is null || now.IsFresh);
        }

        var kept = saved with { IsOrderOpen = false };
        var found = now with { IsOrderOpen = false };
        return found == kept
            || (saved.IsOrderOpen && kept.Premium == 0 && found == kept with { Premium = 1 })
            || (!saved.HasEnded && found == kept with { HasEnded = true, Premium = 0 })
            || (now is { HasEnded: true, IsBankClaimed: true } && now.FreeClaimed >= saved.FreeClaimed
                && found == kept with { HasEnded = true, Premium = 0, FreeClaimed = now.FreeClaimed, IsBankClaimed = true })
            || (saved.HasEnded && now.Season > saved.Season && now.IsFresh);
    }

    private bool IsFresh =>
        (HasEnded, Stage, Tickets, Bank, FreeClaimed, PremiumClaimed, IsBankClaimed, Premium) == (false, 0, 0, 0, 0, 0, false, 0);
}
