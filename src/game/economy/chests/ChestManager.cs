using Kelbrine.Config;
using Kelbrine.Foundation;
using Kelbrine.Gameplay;
using Kelbrine.Services;

namespace Kelbrine.Economy;

/// <summary>
/// Tells what a chest holds and what it looks like. The lists it returns are the configuration's own: only read them.
/// </summary>
public sealed class ChestManager(AssetManager assetManager, IConfigurationManager configurationManager) : Manager
{
    public const string CollectionPath = "ChestCollection";

    private ChestCollection? _collection;

    public override bool IsCore => true;

    public ChestConfig Config => configurationManager.Get<ChestConfig>(Scope.Chest);

    public ChestData? GetChest(int id) => Config.GetChest(id);

    /// <summary>Empty for an id without a definition.</summary>
    public List<ResourceData> GetChestRewards(int id) => GetChest(id)?.Rewards ?? [];

    public AssetReference? GetChestPrefab(ResourceType type) =>
        _collection?.ChestPrefabDefinitions.FirstOrDefault(definition => definition.Type == type)?.Prefab;

    /// <summary>The contents of the chest, when the list is exactly one chest.</summary>
    public List<ResourceData>? FetchChestRewardsFromSingleChestOrNull(IReadOnlyList<ResourceData?>? listOfResources) =>
        listOfResources is [{ } only] && only.Type.IsChestType() ? GetChestRewards(only.Value) : null;

    public override void Dispose()
    {
        base.Dispose();
        AddressableWrapper.ReleaseInstance(_collection);
        _collection = null;
    }

    protected override IReadOnlyList<IManager> GetDependencies() => [assetManager, configurationManager];

    protected override async Task Initialize(CancellationToken cancellation)
    {
        _collection = await AddressableWrapper.LoadAssetAsync<ChestCollection>(CollectionPath, cancellation)
            ?? throw new InvalidOperationException($"{CollectionPath} could not be loaded.");
        SetReady();
    }
}
