using Kelbrine.Config;
using Kelbrine.Services;

namespace Kelbrine.Gameplay;

/// <summary>The progression that a level is played in; <see cref="None"/> when there is no level to play.</summary>
public enum LevelMode
{
    None = 0,
    Normal = 1,
    ChampionsLeague = 2,
}

/// <summary>The level that the player will play next.</summary>
public sealed record ActiveLevelInfo(
    LevelMode Mode,
    LevelType Difficulty,
    int LevelNumber,
    int TrialCount,
    AssetReference? LevelDataReference,
    LevelMetadata? LevelMetadata,
    string LevelCollectionName)
{
    public bool IsTestLevel => LevelCollectionName != RemoteAssetConfigs.DefaultLevelCollectionAddress;
}

/// <summary>What a level starts with, besides its definition.</summary>
/// <param name="RefundableResources">The life and the boosters that this start took from the inventory.</param>
public sealed record LevelInputData(
    ActiveLevelInfo LevelInfo,
    int DifficultyRewardMultiplier,
    int EventRewardMultiplier,
    int TrialCount,
    List<SIDistributableData> PreLevelBoosters,
    List<ResourceData> RefundableResources,
    ConsecutiveWinRewardCollection? ConsecutiveWinRewards,
    bool SuperColorTwist)
{
    /// <summary>A first try that costs nothing and brings no boosters.</summary>
    public static LevelInputData Plain(
        LevelMetadata level, string collectionName = RemoteAssetConfigs.DefaultLevelCollectionAddress) => new(
        new ActiveLevelInfo(LevelMode.Normal, level.Difficulty, level.Number, 0, level.AssetReference, level, collectionName),
        DifficultyRewardMultiplier: 1,
        EventRewardMultiplier: 1,
        TrialCount: 1,
        PreLevelBoosters: [],
        RefundableResources: [],
        ConsecutiveWinRewards: null,
        SuperColorTwist: false);
}
