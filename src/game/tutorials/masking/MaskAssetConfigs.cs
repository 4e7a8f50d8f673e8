using Autofac;
using Kelbrine.Foundation;
using Kelbrine.Services;

namespace Kelbrine.Tutorials;

/// <summary>The pictures from which holes are put together, as art keys.</summary>
/// <param name="CubeTutorialMaskReferences">The holes of single cells, by <see cref="CellTiles"/> index.</param>
/// <param name="BorderSprites">The holes around grid corners, by border id.</param>
public sealed record MaskAssetConfigs(IReadOnlyList<string> CubeTutorialMaskReferences, IReadOnlyList<string> BorderSprites);

/// <summary>The overlay's manager and its assets.</summary>
public sealed class MaskingModule : Module, IAssetSource
{
    private const int BorderCount = 16;

    public void Register(AssetRegistry assets)
    {
        assets.AddPrefab<OverMaskCanvas>();
        assets.Add(
            nameof(MaskAssetConfigs), () => new MaskAssetConfigs(Keys("cell", CellTiles.Count), Keys("border", BorderCount)));
    }

    protected override void Load(ContainerBuilder builder) => builder.RegisterManager<MaskingManager>();

    private static string[] Keys(string name, int count) => [.. Enumerable.Range(0, count).Select(i => $"masks/{name}-{i}")];
}
