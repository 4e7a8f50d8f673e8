using Kelbrine.Config;
using Kelbrine.Foundation;
using Kelbrine.Services;

namespace Kelbrine.Gameplay;

/// <summary>Holds the board's catalogue of item templates and pool definitions, and copies templates from it.</summary>
public sealed class AssetManager : Manager
{
    private static readonly IKelbrineLogger Logger = KelbrineLogger.GetLogger<AssetManager>();

    /// <summary>Null until the manager is ready, and again after it has been disposed.</summary>
    public static BoardPoolAssetsHolder? BoardPoolAssetsHolder { get; set; }

    public override bool IsCore => true;

    public static GamePlayCube InstantiateScriptableObject(GamePlayCube template) => template.Copy();

    /// <summary>A copy of the first template of a kind; null when there is none.</summary>
    public static GamePlayCube? InstantiateScriptableObject(ObjectIDs id) => TemplatesOf(id).FirstOrDefault()?.Copy();

    public static GamePlayCube? InstantiateRandomScriptableObject(ObjectIDs id) =>
        TemplatesOf(id) is [_, ..] templates ? templates[Rng.Range(0, templates.Count)].Copy() : null;

    /// <summary>The copy is not counted by the asset system: destroy it, do not release it.</summary>
    public static Node? InstantiateGameObject(Prefab? template, Vector2 position, Node parent)
    {
        if (template is null)
        {
            Logger.Warn("The template is missing.");
            return null;
        }

        return parent.Add(template.Instantiate().At(position));
    }

    public override void Dispose()
    {
        base.Dispose();
        AddressableWrapper.ReleaseInstance(BoardPoolAssetsHolder);
        BoardPoolAssetsHolder = null;
    }

    protected override async Task Initialize(CancellationToken cancellation)
    {
        BoardPoolAssetsHolder ??= await AddressableWrapper.LoadAssetAsync<BoardPoolAssetsHolder>(
            nameof(BoardPoolAssetsHolder), cancellation, waitInitialize: false);
        if (BoardPoolAssetsHolder is null)
        {
            SetState(ManagerState.Failed);
            return;
        }

        SetReady();
    }

    private static List<GamePlayCube> TemplatesOf(ObjectIDs id) =>
        [.. BoardPoolAssetsHolder?.GamePlayCubeData.Where(template => template.ObjectID == id) ?? []];
}
