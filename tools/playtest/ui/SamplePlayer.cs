/*
 * Stands in for the game's balances, lives, unlimited resources, active level and profile behind
 * the interfaces that widgets read. UiStage registers one instance under all of them, so a test
 * that changes a property here changes what every widget on that stage reads next. No change is
 * announced from here.
 */
using Kelbrine.Config;
using Kelbrine.Data;
using Kelbrine.Economy;
using Kelbrine.Foundation;
using Kelbrine.Gameplay;
using Kelbrine.Services;

namespace Kelbrine.Playtest;

/// <summary>A player made up for a <see cref="UiStage"/>: whatever the shared widgets read can be set here.</summary>
public sealed class SamplePlayer : IResourceBalances, ILifeManager, IUnlimitedResourceManager, IActiveLevelSource, IOwnProfile
{
    public Dictionary<ResourceType, int> Balances { get; } = new()
    {
        [ResourceType.Coin] = 12500,
        [ResourceType.Star] = 7,
        [ResourceType.Life] = 3,
    };

    /// <summary>
    /// A resource counts as unlimited while its key is present, even with 0 seconds; remove the key
    /// to end it.
    /// </summary>
    public Dictionary<ResourceType, float> UnlimitedSeconds { get; } = [];

    public ActiveLevelInfo Level { get; set; } =
        new(LevelMode.Normal, LevelType.Normal, 57, 0, null, null, RemoteAssetConfigs.DefaultLevelCollectionAddress);

    public bool WasLastLevelWon { get; set; }

    public string PlayerName { get; set; } = "Happy Otter";

    public bool IsDefaultPlayerName { get; set; } = true;

    public IPlayerMetadata ReadOnlyPlayerMetadata { get; set; } =
        new PlayerMetadata { SelectedProfilePicture = ProfilePictureKey.Dino };

    public ManagerState ManagerState => ManagerState.Ready;

    public bool IsCore => false;

    /// <summary>
    /// Five lives or more count as full, so the starting 3 do not.
    /// </summary>
    public bool IsLifeFull => GetValue(ResourceType.Life) >= 5;

    /// <summary>
    /// A type without an entry reads as 0.
    /// </summary>
    public int GetValue(ResourceType type) => Balances.GetValueOrDefault(type);

    public float GetTimeForNextLife() => 754;

    public bool HasUnlimitedResource(ResourceType type) => UnlimitedSeconds.ContainsKey(type);

    public float GetUnlimitedResourceDurationInSeconds(ResourceType type) => UnlimitedSeconds.GetValueOrDefault(type);

    public ActiveLevelInfo GetActiveLevelInfo() => Level;

    public int GetEventRewardDifficultyMultiplier(LevelType difficulty) => difficulty == LevelType.Normal ? 1 : 3;

    /// <summary>
    /// Gives 20 for a normal level and 60 for any other difficulty.
    /// </summary>
    public int GetLevelDifficultyBaseCoin(LevelType difficulty) => 20 * GetEventRewardDifficultyMultiplier(difficulty);

    public Task<bool> IsValidName(string name, CancellationToken cancellation) => Task.FromResult(!name.Contains("rude"));
}
