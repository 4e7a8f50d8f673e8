using Kelbrine.Config;
using Kelbrine.Data;
using Kelbrine.Economy;
using Kelbrine.Gameplay;
using Kelbrine.Meta.Milestones;
using Kelbrine.Meta.Teams;
using Kelbrine.Meta.Teams.ServerSideSimpleMessages;
using Newtonsoft.Json;

namespace Kelbrine.Playtest;

/// <summary>
/// What a save owes the player: the active level, the coins that the next start will hold, and the lives that team mates
/// sent. Besides the balance the coins are the gains still promised, and the milestones that progress left pending from a
/// won level pays at the next start. A start also tells whether the team chat's file, when there is one, reads.
/// </summary>
public sealed record Ledger(int Level, int Coins, bool HasUnopenedChest, bool IsOnDisk = true, int KeptLives = 0, bool IsChatReadable = true)
{
    public static Ledger Of(GameDriver driver)
    {
        var data = driver.Get<IDataManager>();
        var keptLives = data.Load<TeamStorage>().IncomingLifeRequests?.Count ?? 0;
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
            owed.Exists(gain => gain.Type.IsChestType()),
            KeptLives: keptLives,
            IsChatReadable: ChatReads());
    }

    /// <summary>
    /// A chest's contents are not known here, so after one any coins that are not fewer will do. Lives that team mates sent
    /// while the game was down reach it before a start is measured, so there may be more kept lives, never fewer.
    /// </summary>
    public bool CanFollow(Ledger saved) =>
        Level == saved.Level && KeptLives >= saved.KeptLives
        && (saved.HasUnopenedChest ? Coins >= saved.Coins : Coins == saved.Coins);

    // The file is written aside and renamed, so whenever the game ends it holds one whole chat.
    private static bool ChatReads()
    {
        if (!File.Exists(ChatStorage.FilePath))
        {
            return true;
        }

        try
        {
            return JsonConvert.DeserializeObject<ChatStorageData>(
                File.ReadAllText(ChatStorage.FilePath), new JsonSerializerSettings { Converters = [SimpleMessageConverter.Instance] }) is not null;
        }
        catch (JsonException)
        {
            return false;
        }
    }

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
