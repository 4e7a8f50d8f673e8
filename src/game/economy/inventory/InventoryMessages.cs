namespace Kelbrine.Economy;

/// <summary>A balance has changed.</summary>
public sealed record InventoryChanged(ResourceType Type);

/// <summary>Asks the counters to show a balance plus a difference, while rewards are still in the air.</summary>
public sealed record FakeInventoryChanged(string Id, ResourceType Type, int Delta);
