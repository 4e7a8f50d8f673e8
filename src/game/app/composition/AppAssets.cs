/*
 * Registers the popups, scenes and shared collections that this area loads by name, together with
 * the object that shows level art ahead of play. Register passes factories for the collections, so
 * it builds none of them itself. GroupsOf splits each art folder into small groups, which
 * ShowChildInSequence receives as one sequence.
 */
using Kelbrine.Gameplay;
using Kelbrine.Services;
using Kelbrine.UI;

namespace Kelbrine.App;

/// <summary>The assets of the boot, the warm-up and the static popups.</summary>
public sealed class AppAssets : IAssetSource
{
    private const string ArtFolder = "art";
    /// <summary>
    /// The size of one group. LevelWarmUpManager finds the sequence under ShaderPreloaderAddress.
    /// </summary>
    private const int PicturesPerObject = 4;

    /// <summary>The art that any level may draw in the middle of a move.</summary>
    private static readonly string[] LevelArt = ["cubes", "fx", "specials"];

    public void Register(AssetRegistry assets)
    {
        assets.AddPrefab<LoadingPanel>();
        assets.AddPrefab<ExceptionPopup>();
        assets.AddPrefab<MultiLoginBlockerPopup>();
        assets.AddPrefab<ForcedHardUpdatePopup>();
        assets.AddPrefab<DataSelectionPopup>();
        assets.AddPrefab<CheckYourConnectionPopup>();
        assets.AddPrefab<LoadingSceneController>(ILoadingManager.SceneLoading);
        assets.AddPrefab<EmptySceneController>(ILoadingManager.EmptyScene);

        assets.Add<BoardPoolAssetsHolder>(nameof(BoardPoolAssetsHolder), () => BoardCatalogue.Instance);
        assets.Add(nameof(GoalAndSpriteCollection), () => GoalAndSpriteCollection.Default);
        assets.Add(nameof(TextureHolder), () => new TextureHolder());
        assets.Add(nameof(ProfilePictureCollection), () => ProfilePictureCollection.BuiltIn);
        assets.Add(nameof(RenderTexture), () => new RenderTexture());
        assets.AddPrefab(LevelWarmUpManager.ShaderPreloaderAddress, () => new ShowChildInSequence(LevelArt.SelectMany(GroupsOf)));
    }

    /// <summary>
    /// Integer division of the file's index picks its group: ten files in "fx" give fx-0 with
    /// indexes 0 to 3, fx-1 with 4 to 7, and fx-2 with the last two. The values are paths such as
    /// "fx/name", without the extension.
    /// </summary>
    private static IEnumerable<IGrouping<string, string>> GroupsOf(string folder) => Content.List($"{ArtFolder}/{folder}", "*.svg")
        .Index()
        .GroupBy(file => $"{folder}-{file.Index / PicturesPerObject}", file => $"{folder}/{Path.GetFileNameWithoutExtension(file.Item)}");
}
