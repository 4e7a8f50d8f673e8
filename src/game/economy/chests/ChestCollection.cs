using Kelbrine.App;
using Kelbrine.UI;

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
                .Where(type => type.IsChestType())
                .Select(type => new ChestPrefabDefinition(type, $"Chests/{type}")),
        ];
        chests.ForEach(chest => assets.AddPrefab(chest.Prefab.RuntimeKey, () => new Sprite(chest.Type.IconKey())));
        assets.Add(ChestManager.CollectionPath, () => new ChestCollection(chests));
    }
}
