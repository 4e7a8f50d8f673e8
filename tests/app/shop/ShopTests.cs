/*
 * Checks the shop's list of packages and the daily deals, mostly through the screen of a headless
 * game. Tests pass configuration to ShopRig as registrations, open the shop with OpenShop and
 * compare package ids in the order shown. The daily deals tests move the clock across the end of a
 * day, while the draw itself is checked on a collection built by hand, without a game.
 */
using Kelbrine.Config;
using Kelbrine.Economy;
using Kelbrine.Foundation;
using Kelbrine.Meta.DailyDeals;
using Kelbrine.Meta.Shop;
using Kelbrine.Playtest;
using Kelbrine.Services;
using Kelbrine.UI;
using static Kelbrine.App.Tests.ShopRig;

namespace Kelbrine.App.Tests;

public sealed class ShopTests
{
    /// <summary>
    /// Unlocks the deals at level 2, the level at which ShopRig starts unless told otherwise.
    /// </summary>
    private static readonly Action<Autofac.ContainerBuilder> EarlyDeals =
        Serving(Scope.DailyDeals, new DailyDealsConfig { UnlocksAtLevel = 2 });

    /// <summary>
    /// Before a payment each section runs up by id, bundles 101 to 106 and then 1 to 6. After one
    /// purchase both run down, and bundle 101, the one just bought, is gone.
    /// </summary>
    [Fact]
    public void A_payer_sees_the_dearest_first_and_a_bundle_for_once_no_more()
    {
        using var rig = new ShopRig();
        Assert.Equal([101, 102, 103, 104, 105, 106, 1, 2, 3, 4, 5, 6], OpenShop(rig).Select(item => item.PackageData.Id));

        rig.Host.Advance(0.4);
        // The first item is bundle 101, which accounts for the 2000 coins expected below.
        rig.Host.Tap(rig.Driver.UntilPopup<ShopPopup>().View.PackageItems.First().BuyButton);
        rig.Driver.TapWhenReady("Buy");
        rig.Dismiss<PurchaseSuccessPopup>();

        Assert.Equal((StartCoins + 2000, false), (rig.Coins, rig.Popups.IsAnyPopUpOpened));
        Assert.Equal([106, 105, 104, 103, 102, 6, 5, 4, 3, 2, 1], OpenShop(rig).Select(item => item.PackageData.Id));
    }

    /// <summary>
    /// Serves a section order with a repeated name and one in the wrong case, and strips a bundle
    /// of its timed items. The shop must still list all twelve packages, with the single ones
    /// first.
    /// </summary>
    [Fact]
    public void A_section_named_twice_or_wrongly_and_a_bundle_without_timed_items_leave_the_shop_working()
    {
        var order = new ShopConfigs
        {
            SectionsInversePriority = [new("Single", 1), new("Single", 9), new("bundle", 0), new("Bundle", 5)],
        };
        using var rig = new ShopRig(register: Serving(Scope.Shop, order));
        // Has to happen before the shop opens, because the list is built from the packages as they
        // are then.
        rig.Package(102).Resources.RemoveAll(resource => resource.Type.IsUnlimitedResourceType());

        Assert.Equal([1, 2, 3, 4, 5, 6, 102, 103, 104, 105, 106, 101], OpenShop(rig).Select(item => item.PackageData.Id));
    }

    /// <summary>
    /// Of packages 102, 103 and 104 one is available at a time. Recording 102 as bought moves the
    /// front page on to 103.
    /// </summary>
    [Fact]
    public void The_front_page_shows_the_next_package_of_a_chain()
    {
        using var rig = new ShopRig(isOffline: true, goesHome: false);
        var catalogue = rig.Driver.Get<StandardPaymentPackageManager>();
        Assert.Equal([102], OnFrontPage());

        // Writes to the payment history directly, so the test needs neither the store nor the home
        // screen.
        rig.Driver.Get<PaymentHistory>().UpdatePaymentData(rig.Package(102), new("sku", "order"));

        Assert.Equal([103], OnFrontPage());

        IEnumerable<int> OnFrontPage() =>
            Enumerable.Range(102, 3).Where(id => catalogue.IsShopFrontPageAvailable(rig.Package(id)));
    }

    /// <summary>
    /// Claims both items on three days in a row with the popup left open, then checks that a claim
    /// made right after the change of day survives a restart.
    /// </summary>
    [Fact]
    public void The_daily_deals_are_claimed_once_and_come_again_at_the_end_of_every_day()
    {
        using var rig = new ShopRig(register: EarlyDeals);
        var deals = rig.Driver.Get<DailyDealsManager>();
        rig.Driver.SetBalance(ResourceType.Coin, 5000);
        rig.Driver.TapWhenReady("DailyDealsButton");

        for (var day = 0; day < 3; day++)
        {
            // Read before the taps, because the sum below needs the balance and the pair as they
            // were before the claim.
            var (gift, deal, coins) = (deals.GetFreeItemData().Reward, deals.GetDealItemData().Deal, rig.Coins);
            rig.Host.Advance(1.5);
            rig.Driver.Tap("FreeClaimButton");
            rig.Driver.Tap("DealClaimButton");
            rig.Host.Advance(1);

            // Claiming again from code is refused and must not change the balance checked next.
            Assert.Equal((false, false), (deals.ClaimFreeItem(), deals.ClaimDealItem()));
            // With a price of 100 and a gift of 50 coins, 5000 would become 4950. The deal's own
            // reward is not in the sum, so this relies on it not being coins.
            Assert.Equal(coins - deal.Price + (gift.Type == ResourceType.Coin ? gift.Value : 0), rig.Coins);
            Assert.Empty(Sight.Named("FreeClaimButton"));

            var end = deals.EndTime;
            // Stops three seconds short of the end, so the change of day happens while the game
            // runs and the popup is on screen. The button must then return within a second of the
            // end.
            rig.Host.Away(end - rig.Driver.Get<IDateTimeProvider>().UtcNow - TimeSpan.FromSeconds(3));
            rig.Driver.Until("FreeClaimButton");
            Assert.Equal(end, rig.Driver.Get<IDateTimeProvider>().UtcNow, TimeSpan.FromSeconds(1));
            Assert.Equal(end.AddDays(1), deals.EndTime);
        }

        // Drawn in the day's first second, the pair is still that day's.
        Assert.True(deals.ClaimFreeItem());
        rig.Host.Step();
        rig.KillAndStart();
        // The restarted game knows the claim only from disk, so this shows that it was saved.
        Assert.True(rig.Driver.Get<DailyDealsManager>().GetFreeItemData().Claimed);
        Assert.Empty(Sight.Named("DailyDealsButton"));
    }

    /// <summary>
    /// Relies on the day's deal costing more than 10 coins. The refusal must leave both the balance
    /// and the deal as they were.
    /// </summary>
    [Fact]
    public void A_deal_that_is_too_dear_says_so()
    {
        using var rig = new ShopRig(register: EarlyDeals);
        rig.Driver.SetBalance(ResourceType.Coin, 10);
        rig.Driver.TapWhenReady("DailyDealsButton");
        rig.Host.Advance(1.5);

        rig.Driver.Tap("DealClaimButton");

        rig.Driver.Until("You need more coins for this deal.");
        Assert.Equal((10, false), (rig.Coins, rig.Driver.Get<DailyDealsManager>().GetDealItemData().Claimed));
    }

    /// <summary>
    /// The weekday table gives coin, as star has weight 0 there. In the weekend table both weights
    /// are 0 and life is drawn. The deal has coin and life at equal weight, so it must be the one
    /// that was not given free: life on the weekday, coin at the weekend.
    /// </summary>
    [Fact]
    public void A_day_draws_by_weight_from_the_table_of_its_start_and_avoids_the_same_kind_twice()
    {
        ResourceData coin = new(ResourceType.Coin, 1), life = new(ResourceType.Life, 1), star = new(ResourceType.Star, 1);
        var collection = new DailyDealsCollection(
            0, TimeSpan.FromHours(10), [new(0, [star]), new(5, [coin])], [new(0, [star]), new(0, [life])],
            [new(1, [new(coin, 1, 0), new(life, 1, 0)])]);
        // The day starts at 10:00, so this is the first moment of Monday's draw. One second
        // earlier still belongs to Sunday and uses the weekend table.
        var monday = new DateTime(2027, 1, 4, 10, 0, 0, DateTimeKind.Utc);

        // Ten seeds, so that a single lucky draw cannot pass for the rule.
        Assert.All(Enumerable.Range(0, 10), seed =>
        {
            var weekday = collection.Draw(collection.GetDayStart(monday), new Random(seed));
            var weekend = collection.Draw(collection.GetDayStart(monday.AddSeconds(-1)), new Random(seed));
            Assert.Equal((coin, life, life, coin), (weekday.Free, weekday.Deal.Reward, weekend.Free, weekend.Deal.Reward));
        });
    }

    /// <summary>
    /// Replaces the deals' asset with one that throws on loading. EarlyDeals is applied as well, so
    /// the level is not what keeps the deals away.
    /// </summary>
    [Fact]
    public void Deals_that_cannot_be_loaded_fail_and_the_game_goes_on_without_them()
    {
        using var rig = new ShopRig(register: builder =>
        {
            EarlyDeals(builder);
            AssetRegistry.Instance.Add<DailyDealsCollection>(
                DailyDealsManager.CollectionPath, () => throw new RemoteDownloadException("gone", null));
        });

        Assert.Equal(ManagerState.Failed, rig.Driver.Get<DailyDealsManager>().ManagerState);
        Assert.NotEmpty(OpenShop(rig));
    }

    /// <summary>
    /// Needs the home screen with the coin counter in reach. It waits until the list is filled and
    /// the buttons work, and returns the items as a new list in the order shown.
    /// </summary>
    private static List<PackageItem> OpenShop(ShopRig rig)
    {
        rig.Driver.TapWhenReady("CoinCounter");
        var shop = rig.Driver.UntilPopup<ShopPopup>().View;
        rig.Driver.Until(() => shop.PackageItems.Any() && !KBRButton.IsInputLocked, "the list");
        return [.. shop.PackageItems];
    }
}
