/*
 * Loads the next level with its goal sprites, then fills its object pools in the background.
 * InitializeLevelItemPools replaces the request in _current, and Prepare loads what the level
 * cannot do without and leaves the rest to Fill. When the level has to start,
 * StartRemainingJobsForceful waits for the preparation and the shaders, repeats an abandoned
 * request once, and stops the filling. _levelData is released whenever a new request begins.
 */
using Kelbrine.Config;
using Kelbrine.Foundation;
using Kelbrine.Server;
using Kelbrine.Services;
using Kelbrine.UI;

namespace Kelbrine.Gameplay;

/// <summary>Something more that a level cannot start without, such as the masks of its tutorial.</summary>
public interface ILevelWarmUpStep
{
    /// <summary>
    /// The steps run side by side, and the pools start to fill only when all have finished. A step
    /// that throws leaves the request abandoned, so it can be made again.
    /// </summary>
    Task WarmUp(LevelData level, CancellationToken cancellation);
}

/// <summary>Prepares the next level while the player is in the main menu, so that it starts without a stall.</summary>
public sealed class LevelWarmUpManager(
    TextTweenManager textTweens,
    RemoteAssetConfigs configs,
    MaintenanceManager maintenance,
    IFeatureFlagsManager featureFlags,
    Lazy<IReadOnlyList<ILevelWarmUpStep>> steps) : Manager, ILevelWarmUpManager
{
    public const string ShaderPreloaderAddress = "LevelShaderPreloader";
    public const int PreloadedObjectsPerFrame = 3;

    private const int MaximumPoolCapacity = BoardPoolAssetsHolder.MaximumPoolCapacity;
    private const int NoteWidth = 380;

    private readonly LevelPools _pools = new();
    private WarmUp? _current;
    private LevelData? _levelData;
    private Task? _shaderWarmUp;

    public override bool IsCore => true;

    public GoalAndSpriteCollection? GoalSpriteProvider { get; private set; }

    /// <summary>
    /// Becomes true when the pools have been filled to the end, or when a forced start finds level
    /// data. A new request sets it back to false.
    /// </summary>
    public bool LevelWarmUpCompleted { get; private set; }

    public static Task InitializePool(PoolKey key, AssetReference asset, CancellationToken cancellation) =>
        PoolManager.Instance.InitPool(key, cancellation, asset, OnGetObjectFromPool, maxCapacity: MaximumPoolCapacity);

    public static void OnGetObjectFromPool(Node node) => BoardPoolAssetsHolder.PlaceInScene(node);

    /// <summary>
    /// Null from the start of a new request until its level has loaded, and again after Dispose.
    /// </summary>
    public LevelData? GetLevelData() => _levelData;

    /// <summary>Does nothing for the level that was asked for last, unless its warm-up came to nothing.</summary>
    public Task InitializeLevelItemPools(LevelMetadata metadata, CancellationToken token, bool levelMightBeChanged)
    {
        // A level without an asset key leaves the running request alone. With levelMightBeChanged,
        // even the same level is loaded again.
        if (metadata.AssetReference is not { RuntimeKey.Length: > 0 }
            || (!levelMightBeChanged && _current is { IsAbandoned: false } && _current.Level.Equals(metadata)))
        {
            return Task.CompletedTask;
        }

        // The old request is cancelled before its level data is released, so that its filling does
        // not go on beside the new one.
        _current?.Dispose();
        _current = new WarmUp(metadata, token);
        LevelWarmUpCompleted = false;
        ReleaseLevelData();
        return Prepare(_current);
    }

    /// <summary>Runs once. One that fails or is cancelled counts as done, because a level can be played without it.</summary>
    public Task PreloadLevelShader(CancellationToken token, int objectsPerFrame) => _shaderWarmUp is null
        ? _shaderWarmUp = RunShaderPreloader(objectsPerFrame, token)
        : Task.CompletedTask;

    public async Task StartRemainingJobsForceful(CancellationToken token)
    {
        // Has no effect if the shaders were asked for earlier. Either way _shaderWarmUp is set
        // afterwards, which the check further down relies on.
        PreloadLevelShader(token, PreloadedObjectsPerFrame).Forget();
        // Reads _current anew on each frame, so a request that replaces the first one is waited
        // for as well.
        while (_current is { IsPreparing: true })
        {
            await Wait.NextFrame(token);
        }

        if (_current is { IsAbandoned: true })
        {
            await InitializeLevelItemPools(_current.Level, token, levelMightBeChanged: true);
        }

        if (!_shaderWarmUp!.IsCompleted)
        {
            using var marker = PerformanceUtils.KBRStopwatch("ForceLevelShaderPreloader");
            // Polls the task instead of awaiting it, because awaiting one that failed or was
            // cancelled would throw here and stop the level from starting.
            await Wait.Until(() => _shaderWarmUp.IsCompleted, token);
        }

        // The pools exist, and make whatever they lack when they are asked.
        _current?.Dispose();
        LevelWarmUpCompleted = _levelData is not null;
    }

    public override void Dispose()
    {
        base.Dispose();
        _current?.Dispose();
        AddressableWrapper.ReleaseInstance(GoalSpriteProvider);
        GoalSpriteProvider = null;
        ReleaseLevelData();
    }

    protected override Task Initialize(CancellationToken cancellation)
    {
        SetReady();
        return Task.CompletedTask;
    }

    private async Task Prepare(WarmUp warmUp)
    {
        var token = warmUp.Token;
        try
        {
            // Loaded by the first request that gets here and kept for later ones; only Dispose
            // releases it.
            GoalSpriteProvider ??= await AddressableWrapper.LoadAssetAsync<GoalAndSpriteCollection>(
                nameof(GoalAndSpriteCollection), token, waitInitialize: false);
            var level = await AddressableWrapper.LoadRemoteAssetAsync<LevelData>(warmUp.Level.AssetReference, true, token);
            if (level is null)
            {
                ShowConnectionMessage(token).Forget();
                // Leaves without HasStartedFilling, so the request counts as abandoned, and asking
                // for the same level tries the download again.
                return;
            }

            _levelData = level;
            var jobs = _pools.Prepare(level, AssetManager.BoardPoolAssetsHolder ?? BoardCatalogue.Instance);
            await Task.WhenAll(steps.Value.Select(step => step.WarmUp(level, token)));
            // Marks the level as playable. Fill is not awaited, so the caller's task ends here
            // while the pools are still being filled.
            warmUp.HasStartedFilling = true;
            Fill(jobs, token).Forget();
        }
        finally
        {
            // Also needed after a failure or a cancellation: StartRemainingJobsForceful waits for
            // this flag and would otherwise never go on.
            warmUp.IsPreparing = false;
        }
    }

    private async Task Fill(List<BoardPoolAssetsHolder.PoolDefinition> jobs, CancellationToken token)
    {
        await LevelPools.StartWarmUpJobs(jobs, token);
        // A cancelled run must not report success, nor may it undo the true that a forced start
        // has set after stopping it.
        LevelWarmUpCompleted |= !token.IsCancellationRequested;
    }

    private async Task ShowConnectionMessage(CancellationToken token)
    {
        await textTweens.WaitUntilReady(token);
        var key = maintenance.GetLocKeyBasedOnMaintenanceStatus("check.your.connection");
        await textTweens.ShowText(Localizer.Localize(key), null, sortingOrder: UiOrder.AbovePopups, desiredWidth: NoteWidth);
    }

    private async Task RunShaderPreloader(int objectsPerFrame, CancellationToken token)
    {
        if (featureFlags.IsFeatureEnabled(FeatureFlag.LevelShaderPrewarm))
        {
            using var marker = PerformanceUtils.KBRStopwatch(ShaderPreloaderAddress);
            await ShowChildInSequence.Run(ShaderPreloaderAddress, configs, objectsPerFrame, token);
        }
    }

    private void ReleaseLevelData()
    {
        AddressableWrapper.ReleaseInstance(_levelData);
        _levelData = null;
    }

    /// <summary>One request. Disposing it stops whatever of it is still running.</summary>
    private sealed class WarmUp : IDisposable
    {
        private readonly CancellationTokenSource _cancellation;

        public WarmUp(LevelMetadata level, CancellationToken token)
        {
            // The token is kept apart from its source, because asking a disposed source for its
            // token throws, while this copy can still tell that it was cancelled.
            _cancellation = CancellationTokenSource.CreateLinkedTokenSource(token);
            (Level, Token) = (level, _cancellation.Token);
        }

        public LevelMetadata Level { get; }
        public CancellationToken Token { get; }
        public bool IsPreparing { get; set; } = true;
        public bool HasStartedFilling { get; set; }

        /// <summary>It failed, or was cancelled, before the level could be played.</summary>
        public bool IsAbandoned => !HasStartedFilling && (!IsPreparing || Token.IsCancellationRequested);

        public void Dispose()
        {
            // Dispose can be called more than once, by a forced start and then by the next
            // request. The first call leaves the token cancelled, so a later one skips Cancel,
            // which throws on a disposed source.
            if (!Token.IsCancellationRequested)
            {
                _cancellation.Cancel();
            }

            _cancellation.Dispose();
        }
    }
}
