using Kelbrine.Config;
using Kelbrine.Services;
using Newtonsoft.Json;

namespace Kelbrine.Gameplay;

/// <summary>One entry of a list of levels: enough to search the list without reading the levels.</summary>
public sealed record LevelMetadata
{
    /// <summary>The content path of the level's file.</summary>
    public AssetReference AssetReference { get; set; } = "";

    public int Number { get; set; }
    public LevelType Difficulty { get; set; }
    public bool IsIncludedChampionsLeague { get; set; }

    /// <summary>The name that older collections store the number under.</summary>
    [JsonProperty]
    private int No
    {
        set => Number = value;
    }

    /// <summary>False for the gap that a missing level leaves in a collection.</summary>
    [JsonIgnore]
    public bool HasFile => AssetReference.RuntimeKey.Length > 0;

    public bool Equals(LevelMetadata? other) => other?.AssetReference == AssetReference;

    public override int GetHashCode() => AssetReference.GetHashCode();
}

/// <summary>The levels that one test group plays in place of the usual ones.</summary>
public sealed class LevelVariantCollection
{
    public string GroupName { get; init; } = "";
    public List<LevelMetadata> LevelMetadata { get; init; } = [];

    [JsonIgnore]
    public LevelCollection? BaseCollection { get; internal set; }

    public LevelMetadata? GetLevelMetadata(int levelNo) => LevelMetadata.Find(level => level.Number == levelNo);
}

/// <summary>The levels of the game in play order.</summary>
public sealed class LevelCollection
{
    public const string DefaultGroupName = "Default";

    public string Name { get; init; } = RemoteAssetConfigs.DefaultLevelCollectionAddress;
    public int MaximumLevel { get; init; } = int.MaxValue;
    public int CollectionVersion { get; init; }

    /// <summary>Level N is entry N - 1, whatever number the entry has. A level that is missing is an entry with no file.</summary>
    public List<LevelMetadata> LevelMetadata { get; init; } = [];

    [JsonProperty(ObjectCreationHandling = ObjectCreationHandling.Replace)]
    public IReadOnlyList<LevelVariantCollection> LevelVariants
    {
        get;
        init
        {
            field = value;
            foreach (var variant in value)
            {
                variant.BaseCollection = this;
            }
        }
    } = [];

    /// <summary>Null for a level that the collection lacks.</summary>
    public LevelMetadata? GetLevelMetadata(int levelNo, string testGroup, bool fallbackToDefault)
    {
        var usual = levelNo >= 1 && levelNo <= LevelMetadata.Count && LevelMetadata[levelNo - 1] is { HasFile: true } level
            ? level
            : null;
        if (testGroup == DefaultGroupName)
        {
            return usual;
        }

        var variant = LevelVariants
            .Where(variants => variants.GroupName == testGroup)
            .Select(variants => variants.GetLevelMetadata(levelNo))
            .FirstOrDefault(level => level is not null);
        return variant ?? (fallbackToDefault ? usual : null);
    }

    /// <summary>Copies of the champions-league entries among the first levels.</summary>
    public List<LevelMetadata> GetChampionsLeagueLevels(int levelRequirement) =>
        [.. LevelMetadata.Take(levelRequirement).Where(level => level.IsIncludedChampionsLeague).Select(level => level with { })];
}
