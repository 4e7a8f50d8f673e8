namespace Kelbrine.Services;

/// <summary>Names the assets that the level, episode and warm-up managers begin with.</summary>
public sealed record RemoteAssetConfigs
{
    /// <summary>The name of the level collection that the game plays; any other is a test collection.</summary>
    public const string DefaultLevelCollectionAddress = "DefaultLevelCollection";

    public const string EpisodesCollectionAddress = "EpisodesCollection";

    public AssetReference DefaultLevelCollectionReference { get; init; } = DefaultLevelCollectionAddress;
    public AssetReference EpisodesCollectionReference { get; init; } = EpisodesCollectionAddress;
    public AssetReference PreWarmRenderTexture { get; init; } = nameof(RenderTexture);
}
