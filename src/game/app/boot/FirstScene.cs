using Kelbrine.Config;
using Kelbrine.Foundation;
using Kelbrine.Gameplay;
using Kelbrine.Services;

namespace Kelbrine.App;

/// <summary>Where the boot leads: level 1 for a new player, and the main menu for everybody else.</summary>
public sealed class FirstScene(
    ILoadingManager loading, LevelWarmUpManager warmUp, LevelSceneManager levels, LevelExchangeManager levelExchange)
{
    private bool IsNewPlayer => levels.GetActiveLevel() <= 1;

    /// <summary>Gets a new player's level ready while the other managers are still starting.</summary>
    public async Task LoadGameRelatedItems(CancellationToken cancellation)
    {
        IManager[] needed = [levels, warmUp];
        if (await needed.WhenAllReady(cancellation) && IsNewPlayer && levels.GetActiveLevelMetadata() is { } level)
        {
            warmUp.InitializeLevelItemPools(level, cancellation, levelMightBeChanged: false).Forget();
            warmUp.PreloadLevelShader(cancellation, LevelWarmUpManager.PreloadedObjectsPerFrame).Forget();
        }
    }

    public Task Open()
    {
        if (!IsNewPlayer)
        {
            return loading.LoadMainScene();
        }

        levelExchange.PrepareInputData(new Dictionary<ResourceType, bool>());
        return loading.LoadLevelScene();
    }
}
