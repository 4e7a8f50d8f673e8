using Kelbrine.Services;

namespace Kelbrine.Gameplay;

/// <summary>
/// The levels that ship with the game, as assets: each under its content path, and their collection under its name.
/// </summary>
public sealed class LevelFiles : IAssetSource
{
    public const string Folder = "levels";

    /// <summary>Holds a folder of levels for each test group.</summary>
    private const string VariantsFolder = $"{Folder}/variants";

    private const string Pattern = "*.json";

    /// <param name="path">A content path, or a full one.</param>
    /// <exception cref="LevelFormatException">The level cannot be played.</exception>
    public static LevelData Load(string path) => Read(path).ToLevel(path);

    /// <summary>Lists the levels in the order of their file names. Its version rises with that of any level.</summary>
    public static LevelCollection LoadCollection()
    {
        var levels = Content.List(Folder, Pattern).Select(path => (Path: path, File: Read(path))).ToList();
        var variants = Content.List(VariantsFolder, Pattern, recursive: true)
            .GroupBy(path => Path.GetFileName(Path.GetDirectoryName(path))!, path => Describe(path, Read(path)))
            .Select(group => new LevelVariantCollection { GroupName = group.Key, LevelMetadata = [.. group] });
        return new LevelCollection
        {
            LevelMetadata = levels.ConvertAll(level => Describe(level.Path, level.File)),
            LevelVariants = [.. variants],
            CollectionVersion = levels.Sum(level => level.File.Version),
        };
    }

    public void Register(AssetRegistry assets)
    {
        assets.Add(LevelCollection.DefaultName, LoadCollection);
        foreach (var path in Content.List(Folder, Pattern, recursive: true))
        {
            assets.Add(path, () => Load(path));
        }
    }

    private static LevelFile Read(string path) => LevelFile.Parse(Content.ReadText(path), path);

    private static LevelMetadata Describe(string path, LevelFile file) => new()
    {
        AssetReference = path,
        Number = file.Number,
        Difficulty = file.Difficulty,
        IsIncludedChampionsLeague = file.ChampionsMoves is not null,
    };
}
