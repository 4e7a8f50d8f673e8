using Kelbrine.Gameplay;

namespace Kelbrine.App;

/// <summary>Where the boot leads: level 1 for a new player, and the main menu for everybody else.</summary>
public sealed class FirstScene(ILoadingManager loading, LevelWarmUpManager warmUp, ILevelExchangeManager levelExchange)
{
    /// <summary>Gets a new player's level ready while the other managers are still starting.</summary>
    public async Task LoadGameRelatedItems(CancellationToken cancellation)
    {
        await Foundation.ManagerExtensions.WaitUntilReady(warmUp, cancellation);
        var level = LevelFiles.LoadCollection().LevelMetadata[0];
        levelExchange.SetInputData(LevelInputData.Plain(level));
        warmUp.InitializeLevelItemPools(level, cancellation, levelMightBeChanged: false).Forget();
    }

    public Task Open() => loading.LoadLevelScene();
}
