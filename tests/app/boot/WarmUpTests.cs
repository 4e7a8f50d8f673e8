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
    public void A_preloader_that_is_broken_does_not_keep_the_level_from_starting()
    {
        using var driver = new GameDriver(new()
        {
            Register = _ => AssetRegistry.Instance.AddPrefab(LevelWarmUpManager.ShaderPreloaderAddress, () => new Node()),
        });

        driver.Boot().Until("Moves");
    }
}
