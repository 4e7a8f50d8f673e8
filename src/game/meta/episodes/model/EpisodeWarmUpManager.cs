using Kelbrine.Config;
using Kelbrine.Economy;
using Kelbrine.Foundation;
using Kelbrine.Services;

namespace Kelbrine.Meta.Episodes;

/// <summary>Builds an episode's scene out of sight, and has its pictures read before it is first shown.</summary>
public sealed class EpisodeWarmUpManager(RemoteAssetConfigs assetConfigs, IFeatureFlagsManager featureFlags) : Manager
{
    private static readonly IKelbrineLogger Logger = KelbrineLogger.GetLogger<EpisodeWarmUpManager>();

    private readonly HashSet<EpisodeData> _preloaded = [];

    public override bool IsCore => true;

    /// <summary>The scene, inactive, or null when it cannot be had. The caller releases it.</summary>
    public async Task<EpisodeSceneRoot?> WarmUpEpisode(
        EpisodeData episode, Node parent, CancellationToken cancellation, bool waitForShaderPreload, int frameByCount = 1)
    {
        var instance = await AddressableWrapper.InstantiateRemoteAssetAsync(
            episode.Prefab, tryWaitUntilDownloaded: false, cancellation, parent: parent);
        if (instance is not EpisodeSceneRoot scene)
        {
            Logger.Warn($"The scene of {episode.Title} failed to load.");
            StoryAnalytics.Send(EventIdConstants.FailLoadEpisode, ("failedEpisodeOrder", episode.Order));
            return null;
        }

        scene.Active = false;
        var preload = PreloadShader(episode, frameByCount, cancellation);
        if (waitForShaderPreload)
        {
            await preload;
        }
        else
        {
            preload.Forget();
        }

        return scene;
    }

    /// <summary>Runs once for each episode; one that fails or is cancelled is tried again the next time.</summary>
    public async Task PreloadShader(EpisodeData episode, int frameByCount, CancellationToken cancellation)
    {
        if (!featureFlags.IsFeatureEnabled(FeatureFlag.EpisodeShaderPrewarm) || _preloaded.Contains(episode))
        {
            return;
        }

        if (!episode.ShaderPreloaderPrefab.IsValidReference())
        {
            Logger.Warn($"No shader preloader was found for {episode.Name}.");
            return;
        }

        using var marker = PerformanceUtils.KBRStopwatch("EpisodeShaderPreloader");
        using var running = CancellationTokenSource.CreateLinkedTokenSource(cancellation, DisposeToken);
        if (await ShowChildInSequence.Run(episode.ShaderPreloaderPrefab, assetConfigs, frameByCount, running.Token))
        {
            _preloaded.Add(episode);
        }
    }

    protected override Task Initialize(CancellationToken cancellation)
    {
        SetReady();
        return Task.CompletedTask;
    }
}
