using Kelbrine.Config;

namespace Kelbrine.Data;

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
