using Kelbrine.Data;
using Kelbrine.Foundation;

namespace Kelbrine.Economy;

/// <summary>A caller's handle on a pending gain.</summary>
public sealed class InventoryTransactionToken(long id, InventoryTransactionData data)
    : TransactionToken<InventoryTransactionData>(id, data)
{
    /// <summary>The id of a token that is only shown and never committed.</summary>
    public const long UnusedTransactionId = TransactionController<InventoryTransactionData>.UnusedTransactionId;

    public InventoryTransactionToken(TransactionToken<InventoryTransactionData> token) : this(token.Id, token.Data)
    {
    }
}
