using Kelbrine.Data;
using Kelbrine.Economy;
using Kelbrine.Gameplay;
using Kelbrine.Meta.Milestones;

namespace Kelbrine.Playtest;

/// <summary>
/// What a save owes the player: the active level, and the coins that the next start will hold. Besides the balance these
/// are the gains still promised, and the milestones that progress left pending from a won level pays at the next start.
/// </summary>
public sealed record Ledger(int Level, int Coins, bool HasUnopenedChest, bool IsOnDisk = true)
{
    public static Ledger Of(GameDriver driver)
    {
        var data = driver.Get<IDataManager>();
        var inventory = data.Load<InventoryStorage>();
        List<ResourceData> owed =
        [
            .. inventory.TransactionItems.Values.Select(gain => gain.ResourceData),
            .. PaidForPendingProgress(data.Load<MilestoneEventStorage>(), driver.Get<MilestoneEventManager>().Collection),
        ];
        return new Ledger(
            driver.Get<LevelSceneManager>().GetActiveLevel(),
            inventory.InventoryItems.GetValueOrDefault((int)ResourceType.Coin)
                + owed.Where(gain => gain.Type == ResourceType.Coin).Sum(gain => gain.Value),
            owed.Exists(gain => gain.Type.IsChestType()));
    }

    /// <summary>A chest's contents are not known here, so after one any coins that are not fewer will do.</summary>
    public bool CanFollow(Ledger saved) =>
        Level == saved.Level && (saved.HasUnopenedChest ? Coins >= saved.Coins : Coins == saved.Coins);

    // The start resumes the event that the save names, and only that one pays.
    private static IEnumerable<ResourceData> PaidForPendingProgress(
        MilestoneEventStorage storage, MilestoneEventCollection? collection)
    {
        var ladder = collection?.Events.Find(data => data.Id == storage.ActivatedEventId)?.Milestones ?? [];
        var collected = storage.CollectedAmount + (storage.PendingProgressData?.GetFinalAmount() ?? 0);
        foreach (var milestone in ladder.Skip(storage.ReachedMilestone))
        {
            if (collected < milestone.Target)
            {
                yield break;
            }

            collected -= milestone.Target;
            foreach (var reward in milestone.Rewards)
            {
                yield return reward;
            }
        }
    }
}
