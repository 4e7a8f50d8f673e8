/*
 * Plays a real level to check how the stock of a booster changes: a free use costs nothing, a paid
 * one takes one, and tapping an empty button leads to a purchase. The steps build on each other,
 * since the single hammer has to be spent before the button can sell more.
 */
using Kelbrine.Config;
using Kelbrine.Economy;
using Kelbrine.Gameplay;
using Kelbrine.Meta.LevelFlow;
using Kelbrine.Playtest;

namespace Kelbrine.App.Tests;

public sealed class BoosterStockTests
{
    private const ResourceType Hammer = ResourceType.BoosterHammer;

    [Fact]
    public void OnlyAUseThatIsNotFreeIsPaidForAndAnEmptyButtonSellsMore()
    {
        using var driver = new GameDriver(new DriverOptions { Level = 10, IsOffline = true }).Boot();
        driver.EnterLevel();
        var (level, inventory) = (new LevelDriver(driver.Host, Stage.Root.Find<PlayScene>()!), driver.Get<InventoryManager>());
        var (boosters, analytics) = (level.Session.RequireSystem<IBoosterSystem>(), RecordedAnalytics.Start());
        driver.SetBalance(Hammer, 1);
        level.TrySettle();

        level.TapBooster(BoosterType.Shuffle);
        Assert.False(boosters.IsBoosterActive);
        Assert.Equal("19", level.ButtonOf(BoosterType.Shuffle).UnlockLevelText.Text);
        driver.Get<UnlockManager>().Unlock(UnlockType.BoosterShuffle);
        Assert.True(level.ButtonOf(BoosterType.Shuffle).UnlockedState.Active);

        // This use neither costs a hammer nor sends an event: the balance is still 1 after the
        // free shot, and two events are counted below.
        level.UseBooster(BoosterType.Hammer, 2, -1);
        boosters.GiveFreeBooster(0);
        Shoot();
        Assert.Equal(1, inventory.GetValue(Hammer));
        Shoot();
        Assert.Equal(0, inventory.GetValue(Hammer));
        // The free shot and the paid one are reported alike.
        Assert.Equal(
            ["1-Hammer 1", "1-Hammer 1"],
            analytics.Named("UseInLevelBooster").Select(sent => $"{sent["typeOfBooster"]} {sent["countOfTheBooster"]}"));

        driver.SetBalance(ResourceType.Coin, 2000);
        level.TapBooster(BoosterType.Hammer);
        driver.UntilPopup<BuyTwoPanelPopup>();
        driver.Host.Advance(1);
        driver.Host.Tap(Stage.Root.FindAll<UI.PriceButton>().Single(button => button.IsLive));
        driver.Host.Advance(2);
        // Three hammers cost 2000 - 100 = 1900 coins, and buying them does not select the booster.
        Assert.Equal((100, 3), (inventory.GetValue(ResourceType.Coin), inventory.GetValue(Hammer)));
        Assert.False(boosters.IsBoosterActive);

        void Shoot()
        {
            // The target is looked up afresh for each shot, because the one before has changed the
            // board.
            var (x, y) = level.Board.First(cell => cell.PriorItem is { IsZezur: true }).Coordinate;
            level.UseBooster(BoosterType.Hammer, x, y);
            Assert.True(level.TrySettle());
        }
    }
}
