/*
 * Registers a prefab for each chest type and for the gold bank, plus one collection that lists
 * them all.
 */
using Kelbrine.Config;
using Kelbrine.Services;

namespace Kelbrine.Economy;

/// <summary>The visual of one kind of chest.</summary>
public sealed record ChestPrefabDefinition(ResourceType Type, AssetReference Prefab);

/// <summary>The visuals of all chests.</summary>
public sealed record ChestCollection(IReadOnlyList<ChestPrefabDefinition> ChestPrefabDefinitions);

internal sealed class ChestAssets : IAssetSource
{
    public void Register(AssetRegistry assets)
    {
        List<ChestPrefabDefinition> chests =
        [
            .. Enum.GetValues<ResourceType>()
                .Where(type => type.IsChestType() || type == ResourceType.BattlePassGoldBank)
                .Select(type => new ChestPrefabDefinition(type, $"Chests/{type}")),
        ];
        // Prefabs are registered under the RuntimeKey of the same definitions the collection
        // holds, so a reference taken from the collection leads to its prefab. The factory makes a
        // new item on each call.
        chests.ForEach(chest => assets.AddPrefab(chest.Prefab.RuntimeKey, () => new ChestClaimAnimationItem(chest.Type)));
        assets.Add(ChestManager.CollectionPath, () => new ChestCollection(chests));
    }
}
