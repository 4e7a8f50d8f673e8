/*
 * Maps an episode's name to what is kept under it: its JSON path, scene and preloader addresses,
 * and art keys. Register adds the collection once, and for each name two thumbnails, a scene and a
 * preloader. Load and BuildScene both go through Use, which reads and parses the file anew on each
 * call and then turns it into data or a scene.
 */
using Kelbrine.Services;

namespace Kelbrine.Meta.Episodes;

/// <summary>The episodes that ship with the game, as assets: their collection, and each one's scene and thumbnails.</summary>
public sealed class EpisodeFiles : IAssetSource
{
    public const string Champions = "champions";
    public const string Transition = "transition";

    private const string Folder = "episodes";

    /// <summary>
    /// Includes the champions and transition episodes, which LoadCollection takes out of the list
    /// and loads into properties of their own.
    /// </summary>
    public static IEnumerable<string> Names =>
        Content.List(Folder, "*.json").Select(path => Path.GetFileNameWithoutExtension(path));

    /// <exception cref="InvalidDataException">A file has a mistake in it.</exception>
    public static EpisodesCollection LoadCollection() => new()
    {
        EpisodeDataList = [.. Names.Except([Champions, Transition]).Select(Load)],
        ChampionsLeagueEpisodeData = Load(Champions),
        TransitionEpisodeData = Load(Transition),
    };

    /// <inheritdoc cref="LoadCollection"/>
    public static EpisodeData Load(string name) => Use(name, file => EpisodeDataBuilder.Build(name, file));

    /// <inheritdoc cref="LoadCollection"/>
    public static EpisodeSceneRoot BuildScene(string name) => Use(name, file => new EpisodeSceneBuilder(name, file).Build());

    public static string PathOf(string name) => $"{Folder}/{name}.json";

    public static string SceneAddress(string name) => $"{Folder}/{name}";

    public static string PreloaderAddress(string name) => $"{Folder}/{name}/preloader";

    /// <summary>A picture without a folder is in the episode's own.</summary>
    public static string ArtKey(string name, string art) => art.Contains('/') ? art : $"{Folder}/{name}/{art}";

    public static (string Bare, string Complete) Thumbnails(string name) =>
        (ArtKey(name, "thumbnail"), ArtKey(name, "thumbnail-complete"));

    /// <summary>
    /// Hands over factories, so a mistake in an episode's file surfaces when its factory runs.
    /// </summary>
    public void Register(AssetRegistry assets)
    {
        assets.Add(RemoteAssetConfigs.EpisodesCollectionAddress, LoadCollection);
        foreach (var name in Names)
        {
            var (bare, complete) = Thumbnails(name);
            assets.Add(bare, () => Art.Get(bare));
            assets.Add(complete, () => Art.Get(complete));
            assets.AddPrefab(SceneAddress(name), () => BuildScene(name));
            assets.AddPrefab(PreloaderAddress(name), () => new ShowChildInSequence(Pictures(name).GroupBy(key => key)));
        }
    }

    /// <summary>
    /// The use runs inside InFile together with the parsing, so a mistake found only while building
    /// is also reported with the path.
    /// </summary>
    private static T Use<T>(string name, Func<EpisodeFile, T> use) =>
        EpisodeJson.InFile(PathOf(name), () => use(EpisodeJson.Parse<EpisodeFile>(Content.ReadText(PathOf(name)))));

    /// <summary>
    /// The listing is under art/, but the keys leave out that prefix and the extension:
    /// art/episodes/x/tree.svg becomes episodes/x/tree.
    /// </summary>
    private static IEnumerable<string> Pictures(string name) =>
        Content.List($"art/{Folder}/{name}", "*.svg").Select(path => ArtKey(name, Path.GetFileNameWithoutExtension(path)));
}
