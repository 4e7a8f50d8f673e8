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
    public const string DefaultName = "DefaultLevelCollection";
    public const string DefaultGroupName = "Default";

    public string Name { get; init; } = DefaultName;
    public int MaximumLevel { get; init; } = int.MaxValue;
    public int CollectionVersion { get; init; }

    /// <summary>Level N is entry N - 1, whatever number the entry has.</summary>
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

    public LevelMetadata? GetLevelMetadata(int levelNo, string testGroup, bool fallbackToDefault)
    {
        if (testGroup == DefaultGroupName)
        {
            return LevelMetadata[levelNo - 1];
        }

        var variant = LevelVariants
            .Where(variants => variants.GroupName == testGroup)
            .Select(variants => variants.GetLevelMetadata(levelNo))
            .FirstOrDefault(level => level is not null);
        return variant ?? (fallbackToDefault ? LevelMetadata[levelNo - 1] : null);
    }

    /// <summary>Copies of the champions-league entries among the first levels.</summary>
    public List<LevelMetadata> GetChampionsLeagueLevels(int levelRequirement) =>
        [.. LevelMetadata.Take(levelRequirement).Where(level => level.IsIncludedChampionsLeague).Select(level => level with { })];
}
