using System.Globalization;
using Kelbrine.Services;

namespace Kelbrine.Gameplay;

/// <summary>
/// The levels that ship with the game, as assets: each under its content path, and their collection under its name.
/// </summary>
public sealed class LevelFiles : IAssetSource
{
    public const string Folder = "levels";

    private const string VariantsFolder = "variants";
    private const string Pattern = "*.json";

    /// <param name="path">A content path, or a full one.</param>
    /// <exception cref="LevelFormatException">The level cannot be played.</exception>
    public static LevelData Load(string path) => Read(path).ToLevel(path);

    /// <summary>
    /// Lists the levels by their numbers; its version rises with that of any level. A file that cannot be read, and a
    /// number that no file has, are named in the log and leave a gap, which a player reaches as the end of the levels,
    /// while every other level still plays under its own number.
    /// </summary>
    /// <param name="folder">A content path, or a full one; a folder <c>variants</c> in it holds one folder for each test group.</param>
    public static LevelCollection LoadCollection(string folder = Folder)
    {
        var levels = new Dictionary<int, (string Path, LevelFile File)>();
        var refused = new HashSet<int>();
        foreach (var path in Content.List(folder, Pattern))
        {
            if (TryRead(path, isNamedByNumber: true) is { } file)
            {
                levels.Add(file.Number, (path, file));
            }
            else if (int.TryParse(Path.GetFileNameWithoutExtension(path), CultureInfo.InvariantCulture, out var number))
            {
                refused.Add(number);
            }
        }

        var variants = Content.List($"{folder}/{VariantsFolder}", Pattern, recursive: true)
            .Select(path => (Path: path, File: TryRead(path, isNamedByNumber: false)))
            .Where(variant => variant.File is not null)
            .GroupBy(variant => Path.GetFileName(Path.GetDirectoryName(variant.Path))!, variant => Describe(variant.Path, variant.File!))
            .Select(group => new LevelVariantCollection { GroupName = group.Key, LevelMetadata = [.. group] });
        var last = levels.Count > 0 ? levels.Keys.Max() : 0;
        ReportGaps(folder, Enumerable.Range(1, last).Where(number => !levels.ContainsKey(number) && !refused.Contains(number)));
        return new LevelCollection
        {
            LevelMetadata =
            [
                .. Enumerable.Range(1, last).Select(number => levels.TryGetValue(number, out var level)
                    ? Describe(level.Path, level.File)
                    : new LevelMetadata { Number = number }),
            ],
            LevelVariants = [.. variants],
            CollectionVersion = levels.Values.Sum(level => level.File.Version),
        };
    }

    public void Register(AssetRegistry assets)
    {
        assets.Add(RemoteAssetConfigs.DefaultLevelCollectionAddress, () => LoadCollection());
        foreach (var path in Content.List(Folder, Pattern, recursive: true))
        {
            assets.Add(path, () => Load(path));
        }
    }

    private static LevelFile Read(string path) => LevelFile.Parse(Content.ReadText(path), path);

    /// <summary>The file, or null when it cannot be played, which the log then says.</summary>
    /// <param name="isNamedByNumber">Whether its name must be its number, as that of a level in the usual order.</param>
    private static LevelFile? TryRead(string path, bool isNamedByNumber)
    {
        try
        {
            var file = Read(path);
            if (file.Number < 1)
            {
                throw new LevelFormatException($"{path}, number", "a level of the game needs its number, from 1");
            }

            if (isNamedByNumber && Path.GetFileName(path) != $"{file.Number:D4}.json")
            {
                throw new LevelFormatException($"{path}, number", $"the file of level {file.Number} is named {file.Number:D4}.json");
            }
            return file;
        }
        catch (Exception error) when (error is LevelFormatException or IOException or UnauthorizedAccessException)
        {
            LeaveOut(error is LevelFormatException ? error.Message : $"{path}: {error.Message}");
            return null;
        }
    }

    /// <summary>
    /// Whether a level of the game builds. Its board and rules are checked only here, when the player comes to it, since
    /// building every level would hold up the start; a level that does not build is then left out like one that cannot be
    /// read.
    /// </summary>
    public static bool CanBuild(LevelMetadata level)
    {
        var path = level.AssetReference.RuntimeKey;
        try
        {
            // One that is not among the files comes from elsewhere, and its loading deals with it.
            _ = Content.Exists(path) ? Load(path) : null;
            return true;
        }
        catch (LevelFormatException refusal)
        {
            LeaveOut(refusal.Message);
            return false;
        }
    }

    private static void LeaveOut(string problem) => Log.Error($"A level is left out: {problem}");

    // One line for each run of missing numbers, however long. A file that was refused has had its line.
    private static void ReportGaps(string folder, IEnumerable<int> missing)
    {
        foreach (var run in missing.Select((number, index) => (number, index)).GroupBy(gap => gap.number - gap.index))
        {
            var (first, last) = (run.First().number, run.Last().number);
            var (numbers, those) = first == last
                ? (string.Create(CultureInfo.InvariantCulture, $"Level {first} is"), "that number")
                : (string.Create(CultureInfo.InvariantCulture, $"Levels {first} to {last} are"), "those numbers");
            Log.Error($"{numbers} missing: no file in {folder} has {those}, and a player stops there as at the last level.");
        }
    }

    private static LevelMetadata Describe(string path, LevelFile file) => new()
    {
        AssetReference = path,
        Number = file.Number,
        Difficulty = file.Difficulty,
        IsIncludedChampionsLeague = file.ChampionsMoves is not null,
    };
}
