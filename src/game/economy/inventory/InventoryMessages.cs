using Kelbrine.Config;

namespace Kelbrine.Economy;

/// <summary>A stored balance changed.</summary>
public readonly record struct InventoryChanged(ResourceType Type);

/// <summary>A pending gain was dropped.</summary>
public readonly record struct InventoryRollback(ResourceData ResourceData);

/// <summary>How much of a flying reward the HUD should already show. It changes no balance.</summary>
public readonly record struct FakeInventoryChanged(string Id, ResourceType Type, int Delta);
