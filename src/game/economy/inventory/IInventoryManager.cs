using Kelbrine.Config;
using Kelbrine.Foundation;

namespace Kelbrine.Economy;

/// <summary>The inventory as it is seen by those who hand over gifts from outside the game.</summary>
public interface IInventoryManager : IManager
{
    /// <summary>Whether the gift with this id is among the latest that were granted.</summary>
    bool HasReceipt(string receipt);

    /// <summary>Logs gains as pending and writes them to disk with the gift's id, so the giver can be told afterwards.</summary>
    List<InventoryTransactionToken> CommitWithReceipt(IEnumerable<ResourceData> list, string reason, string receipt);

    /// <summary>Applies a pending gain. False when it is not pending any more.</summary>
    bool Submit(InventoryTransactionToken token);
}
