using Kelbrine.Gameplay;

namespace Kelbrine.Services;

/// <summary>Names the assets that the level, episode and warm-up managers begin with.</summary>
public sealed record RemoteAssetConfigs
{
    public const string EpisodesCollectionAddress = "EpisodesCollection";

    public AssetReference DefaultLevelCollectionReference { get; init; } = LevelCollection.DefaultName;
    public AssetReference EpisodesCollectionReference { get; init; } = EpisodesCollectionAddress;
    public AssetReference PreWarmRenderTexture { get; init; } = nameof(RenderTexture);
}
