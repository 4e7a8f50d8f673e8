using Kelbrine.Config;
using Kelbrine.Foundation;

namespace Kelbrine.Economy;

/// <summary>A gain that has been promised to the player and not yet applied. The save document keeps a log of them.</summary>
public sealed class InventoryTransactionData : ICloneable
{
    public InventoryTransactionData()
    {
    }

    public InventoryTransactionData(
        ResourceData resource, string reason, Dictionary<string, string>? additionalEventData = null) =>
        (ResourceData, Reason, AdditionalEventData) = (resource, reason, additionalEventData);

    public InventoryTransactionData(InventoryTransactionData other) => CopyFrom(other);

    public string Reason { get; set; } = "";

    public ResourceData ResourceData { get; set; } = new();

    /// <summary>For analytics only. A copy does not carry it.</summary>
    public Dictionary<string, string>? AdditionalEventData { get; set; }

    public void CopyFrom(InventoryTransactionData source) =>
        (Reason, ResourceData) = (source.Reason, new ResourceData(source.ResourceData));

    public object Clone() => new InventoryTransactionData(this);
}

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
