using Kelbrine.Foundation;

namespace Kelbrine.Economy;

/// <summary>The player's balances, and the only way to change them.</summary>
public interface IInventoryManager : IManager
{
    /// <summary>Logs gains as pending. Any that is not submitted in this run is applied at the next start.</summary>
    List<InventoryTransactionToken> Commit(IReadOnlyList<ResourceData> resources, string reason);

    /// <summary>Applies a pending gain. False when it is not pending any more.</summary>
    bool Submit(InventoryTransactionToken token);
}
