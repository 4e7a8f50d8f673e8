/*
 * Checks how a level's assets are loaded before play and how its object pools behave afterwards.
 * Each test drives a whole game through GameDriver and then reads the result from the managers.
 * Changes to the shared AssetRegistry have to be in place before the load that reads them.
 */
using Kelbrine.Gameplay;
using Kelbrine.Playtest;
using Kelbrine.Services;

namespace Kelbrine.App.Tests;

public sealed class WarmUpTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_level_whose_warm_up_was_cancelled_is_loaded_again(bool isAskedForAgain)
    {
        using var driver = new GameDriver().Boot();
        var (warmUp, level) = (driver.Get<LevelWarmUpManager>(), LevelFiles.LoadCollection().LevelMetadata[1]);
        // The delivery takes one second, so the asset is still on its way when the token is
        // cancelled below. Index 1 of the collection is level 2, the number asserted at the end.
        AssetRegistry.Instance.Delivery = new ScriptedDelivery(level.AssetReference.RuntimeKey) { Seconds = 1 };
        using var menu = new CancellationTokenSource();

        warmUp.InitializeLevelItemPools(level, menu.Token, levelMightBeChanged: false).Forget();
        menu.Cancel();
        driver.Host.Run(isAskedForAgain
            ? warmUp.InitializeLevelItemPools(level, default, levelMightBeChanged: false)
            : warmUp.StartRemainingJobsForceful(default));

        Assert.Equal(2, warmUp.GetLevelData()?.Number);
    }

    [Fact]
    public void A_pool_of_the_level_keeps_at_most_100_of_the_objects_given_back()
    {
        using var driver = new GameDriver();
        driver.Boot().Until("Moves");
        var (pools, key) = (PoolManager.Instance, BoardCatalogue.Instance.MustToHaveKeys[0]);

        var given = Enumerable.Range(0, 150).Select(_ => pools.GetGameObject(key)).ToList();
        given.ForEach(node => pools.ReleaseObject(key, node));
        // Nothing is released between these takes, so of the 150 objects 100 come back out of the
        // pool and 50 are new.
        var again = Enumerable.Range(0, 150).Select(_ => pools.GetGameObject(key)).ToList();

        Assert.Equal(BoardPoolAssetsHolder.MaximumPoolCapacity, again.Intersect(given).Count());
        Assert.Equal(100, BoardPoolAssetsHolder.MaximumPoolCapacity);
        again.ForEach(node => pools.ReleaseObject(key, node));
    }

    [Fact]
    public void A_preloader_that_is_broken_does_not_keep_the_level_from_starting()
    {
        using var driver = new GameDriver(new()
        {
            Register = _ => AssetRegistry.Instance.AddPrefab(LevelWarmUpManager.ShaderPreloaderAddress, () => new Node()),
        });

        driver.Boot().Until("Moves");
    }
}
