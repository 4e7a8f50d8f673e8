/*
 * Follows limited offers and the offers made when coins run short, from the served configuration
 * to the purchase. Most tests start a ShopRig, some with a register callback that serves specs of
 * their own, and then tap through the popups or query the managers. The rest of the state comes
 * from balances, stored payments and the passing of game time. Popups stack, so the taps must
 * follow the order in which closing one uncovers the next.
 */
using Kelbrine.Config;
using Kelbrine.Data;
using Kelbrine.Foundation;
using Kelbrine.Meta.LevelFlow;
using Kelbrine.Meta.Offers;
using Kelbrine.Meta.Shop;
using Kelbrine.Playtest;
using Newtonsoft.Json;
using static Kelbrine.App.Tests.ShopRig;

namespace Kelbrine.App.Tests;

public sealed class OfferTests
{
    private const string Sku = "com.quorvanelabs.orvasta.offer.welcome";

    /// <summary>
    /// A valid offer from which the tests derive variants using "with", so that a variant differs
    /// only in the part under test. The copies share its nested objects, which therefore must not
    /// be changed in place.
    /// </summary>
    private static readonly OfferSpec Sound = new()
    {
        Sku = Sku,
        Resources = [new(ResourceType.Coin, 300)],
        MaxPurchases = 1,
        DurationInMinutes = 1,
        Eligibility = new() { MinutesCooldown = 60 },
    };

    [Fact]
    public void Too_few_coins_lead_to_an_offer_a_purchase_and_back_into_the_level()
    {
        using var rig = new ShopRig();
        rig.Driver.SetBalance(ResourceType.Coin, 100);
        rig.Driver.EnterLevel();
        rig.Driver.RunOutOfMoves();

        rig.Driver.TapWhenReady("BuyButton");
        rig.Driver.TapWhenReady("StoreButton");
        rig.Driver.UntilPopup<ShopPopup>();
        // Leaving the shop uncovers the coin offers again, where the purchase can still be made.
        rig.Host.Back();
        rig.Driver.TapWhenReady("BuyBasicButton");
        rig.Driver.TapWhenReady("Buy");
        rig.Dismiss<PurchaseSuccessPopup>();
        // The basic offer adds 1000 coins to the 100 held. Continuing the level then costs 900,
        // which leaves the 200 checked at the end.
        Assert.Equal(1100, rig.Coins);

        rig.Driver.UntilPopup<OutOfMovesPopup>();
        rig.Driver.TapWhenReady("BuyButton");
        rig.Driver.UntilPlaying();
        Assert.Equal(200, rig.Coins);
    }

    [Fact]
    public void Without_two_fitting_coin_offers_the_shop_opens()
    {
        // Only "alone" is usable: "empty" gives nothing and "unknown" names a product that does
        // not exist. One offer is too few for the choice of two, so the shop opens in its place.
        var specs = new Dictionary<string, NotEnoughCurrencyOfferSpec>
        {
            ["alone"] = new() { Sku = Sku, Resources = [new(ResourceType.Coin, 1000)] },
            ["empty"] = new() { Sku = Sku, Resources = [], Priority = 1 },
            ["unknown"] = new() { Sku = "nothing", Resources = [new(ResourceType.Coin, 5000)], Priority = 2 },
        };
        using var rig =
            new ShopRig(register: Serving(Scope.NotEnoughCurrencyOffers, new NotEnoughCurrencyOfferConfigs { Specs = specs }));
        rig.Driver.SetBalance(ResourceType.Coin, 100);
        rig.Driver.EnterLevel();
        rig.Driver.RunOutOfMoves();

        rig.Driver.TapWhenReady("BuyButton");

        rig.Driver.UntilPopup<ShopPopup>();
        Assert.Equal("alone", Assert.Single(rig.Driver.Get<NotEnoughCurrencyOfferManager>().GetOffers()).Data.SpecKey);
    }

    [Fact]
    public void The_ids_of_coin_offers_never_reach_those_of_other_packages()
    {
        var storage = new NotEnoughCurrencyOfferStorage();
        var ids = Enumerable.Range(0, 202).Select(_ => storage.Add("coins", 1)).ToList();

        // The last four of 202 ids are the 199th to the 202nd. Counting from 800, the 200th is 999
        // and the next starts again at 800, so the ids stay below 1000, where those of the other
        // offers begin.
        Assert.Equal([998, 999, 800, 801], ids[^4..]);
    }

    [Fact]
    public void A_new_offer_shows_itself_once_and_is_gone_when_it_has_been_bought()
    {
        // An hour's duration keeps the offer alive through the restart, and not going home leaves
        // its popup to appear by itself.
        using var rig =
            new ShopRig(register: ServingOffers(new() { ["sound"] = Sound with { DurationInMinutes = 60 } }), goesHome: false);
        rig.Driver.UntilPopup<OfferPopup>();
        rig.Driver.TapWhenReady("CloseButton");
        // The save is forced before the kill, or the record that the offer was already shown could
        // be lost and the popup would open again.
        rig.Driver.Get<IDataManager>().ForceSave();
        rig.KillAndStart();
        rig.Host.Advance(2);
        Assert.Null(rig.Popups.GetPopup<OfferPopup>());

        new Player(rig.Driver).GoHome();
        rig.Driver.TapWhenReady("OfferButton");
        rig.Driver.TapWhenReady("BuyButton");
        rig.Driver.TapWhenReady("Buy");
        rig.Dismiss<PurchaseSuccessPopup>();

        var offers = rig.Driver.Get<OffersManager>();
        var offer = Assert.Single(offers.GetOffers());
        Assert.Equal((1000, true, StartCoins + 300), (offer.Id, offer.Data.IsConsumed, rig.Coins));
        // MaxPurchases is 1, so a single purchase exhausts the offer. It stays in the manager's
        // list as consumed, while its button leaves the home screen.
        Assert.Equal(OfferAvailability.PurchaseLimitReached, offers.GetAvailability(offer));
        Assert.Empty(Sight.Named("OfferButton"));
    }

    [Fact]
    public void Broken_offers_are_skipped_and_an_expired_one_leaves_the_shop_and_the_home_screen_at_once()
    {
        // Four variants each break one thing: missing rewards, a negative amount, an unknown
        // product and a picture that does not exist. They must be dropped without taking the sound
        // one with them.
        using var rig = new ShopRig(register: ServingOffers(new()
        {
            ["sound"] = Sound,
            ["no-rewards"] = Sound with { Resources = null! },
            ["a-price"] = Sound with { Resources = [new(ResourceType.Coin, -5)] },
            ["no-product"] = Sound with { Sku = "nothing" },
            ["no-picture"] = Sound with { Customization = new() { Asset = "nothing.png" } },
        }));
        var offers = rig.Driver.Get<OffersManager>();
        var offer = Assert.Single(offers.GetOffers());
        rig.Driver.Tap("CoinCounter");
        var shop = rig.Driver.UntilPopup<ShopPopup>().View;
        Assert.IsType<OfferShopPackageItem>(shop.PackageItems.First());

        // The shop stays open while the one-minute offer runs out, so the check after it shows
        // that the open list is rebuilt and the next package moves up.
        rig.Driver.Until(() => offers.IsExpired(offer), "the end of the offer");
        rig.Host.Advance(0.1);
        Assert.IsType<SpecialBundleShopPackageItem>(shop.PackageItems.First());
        rig.Host.Back();
        rig.Host.Advance(0.5);
        Assert.Empty(Sight.Named("OfferButton"));

        // The time away is far longer than the 60-minute cooldown, so the same spec is offered
        // afresh. It gets the next id, 1001, and the expired 1000 is no longer listed.
        rig.Host.Away(TimeSpan.FromHours(241));
        rig.Host.Advance(1);
        Assert.Equal(1001, Assert.Single(offers.GetOffers()).Id);
    }

    [Fact]
    public void Each_condition_of_an_offer_has_its_bound()
    {
        using var rig = new ShopRig(level: 3, isOffline: true, goesHome: false);
        var now = rig.Driver.Get<IDateTimeProvider>().UtcNow.DateTimeToSeconds();
        // The amounts are halves on purpose: in the cases below both 10.5 and 9.5 count as 10, as
        // rounding halves to the even neighbour gives. The last purchase lies 600 seconds back, so
        // 10 minutes pass and 11 do not.
        var payments = rig.Driver.Get<IDataManager>().Load<PaymentStorage>();
        (payments.TotalSpent, payments.MaxTicket, payments.LastPurchaseTime) = (10.5f, 9.5f, now - 600);
        // "this" lies 3600 seconds, or 60 minutes, back and "other" 60 seconds. The
        // minutesCooldown cases pass at 1 and fail at 2, so they count from the most recent offer,
        // even though it is a different one.
        var earlier =
            new OfferStorage { Offers = { [1000] = new("this", 0, 0, 0, now - 3600), [1001] = new("other", 0, 0, 0, now - 60) } };
        (string Spec, bool IsEligible)[] cases =
        [
            ("minLevel: 3", true), ("minLevel: 4", false),
            ("totalSpentRange: {max: 10}", true), ("totalSpentRange: {min: 11}", false),
            ("maxTicketRange: {min: 10}", true), ("maxTicketRange: {max: 9}", false),
            ("minutesSinceLastPurchase: 10", true), ("minutesSinceLastPurchase: 11", false),
            ("minutesSinceLastFullPricePurchase: 100000", true),
            ("minutesCooldown: 1", true), ("minutesCooldown: 2", false),
            ("individualCooldownInSeconds: 60", true), ("individualCooldownInSeconds: 61", false),
        ];

        // The braces turn a row into an object such as {minLevel: 3}; Json.NET accepts property
        // names without quotes. Conditions that a row leaves out keep their defaults, so it tests
        // a single bound.
        Assert.All(cases, row => Assert.Equal(row.IsEligible, rig.Driver.Get<EligibilityManager>().IsEligible(
            JsonConvert.DeserializeObject<EligibilitySpec>($"{{{row.Spec}}}"), new(earlier, "this", default), out _)));
    }

    /// <summary>
    /// The limit of five is as high as the largest set of specs served here, so an offer missing
    /// from the list was rejected and not merely crowded out.
    /// </summary>
    private static Action<Autofac.ContainerBuilder> ServingOffers(Dictionary<string, OfferSpec> specs) =>
        Serving(Scope.Offers, new OfferConfigs { Enabled = true, MaxSimultaneousOffers = 5, Specs = specs });
}
