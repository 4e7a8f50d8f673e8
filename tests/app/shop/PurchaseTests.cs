/*
 * Buys packages in a headless game and checks what the player ends up with, above all that a paid
 * order is delivered once, wherever the game is killed. Tests that kill swap the host's file
 * system for WatchedDisk, which copies the game's folder after a write, and then start the game
 * from those copies. A purchase goes through rig.Ask, a tap on a button of the store's dialog, and
 * rig.Dismiss for the popup that follows. Values such as rig.Coins and rig.OpenOrders come from
 * the game now running, so after a restart they show what was read back from disk.
 */
using Kelbrine.Config;
using Kelbrine.Data;
using Kelbrine.Device;
using Kelbrine.Foundation;
using Kelbrine.Meta.Account;
using Kelbrine.Meta.Offers;
using Kelbrine.Meta.Shop;
using Kelbrine.Playtest;
using Kelbrine.UI;
using Quorvane.Platform.Store;
using static Kelbrine.App.Tests.ShopRig;

namespace Kelbrine.App.Tests;

public sealed class PurchaseTests
{
    /// <summary>
    /// These are ids in the package catalogue, not amounts: package 1 brings 1000 coins and package
    /// 2 brings 5000.
    /// </summary>
    private const int ThousandCoins = 1;
    private const int FiveThousandCoins = 2;
    private const int StarterBundle = 101;
    private const int PreRegistration = 200;

    /// <summary>
    /// Collects a copy of the disk after each main-thread move and one while the thanks are on
    /// screen, then starts the game from each copy. The game that was not killed is checked first,
    /// so the same expectations hold with and without a kill.
    /// </summary>
    [Fact]
    public void A_purchase_killed_after_any_write_or_on_its_popup_arrives_exactly_once()
    {
        using var rig = new ShopRig();
        var hammers = rig.Driver.Balance(ResourceType.BoosterHammer);
        rig.Ask(rig.Package(StarterBundle));
        List<string> kills = [];
        // The callback can copy the folder from inside a write because CopyDisk uses File directly
        // and not Host.Files. It would otherwise call itself.
        rig.Host.Files = new WatchedDisk(() => kills.Add(rig.CopyDisk()));
        rig.Driver.Tap("Buy");
        rig.Driver.UntilPopup<PurchaseSuccessPopup>();
        kills.Add(rig.CopyDisk());
        rig.Dismiss<PurchaseSuccessPopup>();
        // Copying stops here, so that the checks below cannot add to the list.
        rig.Host.Files = new FileSystem();
        AssertDeliveredOnce();

        // Keeps the loop from passing on too few copies. One copy is the explicit one on the
        // popup, so at least three must come from writes.
        Assert.True(kills.Count >= 4);
        foreach (var kill in kills)
        {
            rig.StartFrom(kill);
            AssertDeliveredOnce();
            // The second restart looks for a repeat: an order that was delivered but not closed in
            // the first start would be delivered again here and show as 4000 extra coins.
            rig.KillAndStart();
            AssertDeliveredOnce();
        }

        // Reads from the rig at each call and so checks whichever game is running. Coins and
        // hammer show the delivery, the purchase count and total show the history, and the two
        // empty lists show that neither the store nor the history still waits for an
        // acknowledgement.
        void AssertDeliveredOnce()
        {
            Assert.Equal((StartCoins + 2000, hammers + 1), (rig.Coins, rig.Driver.Balance(ResourceType.BoosterHammer)));
            Assert.Equal((1, 2f), (rig.Payments.GetNumberOfPurchases(), rig.Payments.GetTotalSpent()));
            Assert.Empty(rig.OpenOrders);
            Assert.Empty(rig.Driver.Get<PaymentHistory>().Storage.TransactionsPendingServerAck);
        }
    }

    /// <summary>
    /// The order is left unpaid with "Pay later" and pays out 1000 coins when the pending popup is
    /// closed. With restartsMeanwhile the game is restarted between the two, so the order has to
    /// survive on disk.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_pending_order_arrives_when_it_is_paid_and_once_wherever_that_is_cut_short(bool restartsMeanwhile)
    {
        using var rig = new ShopRig();
        var coinOffers = rig.Driver.Get<NotEnoughCurrencyOfferManager>();
        // A shortage of 900 coins leads to an offer of 1000, which is where the 1000 in the checks
        // comes from.
        rig.Ask(coinOffers.GetPackage(coinOffers.GetLeftSideOffer(900)!));
        rig.Driver.Tap("Pay later");
        rig.Dismiss<PurchaseFailPopup>();
        if (restartsMeanwhile)
        {
            rig.KillAndStart();
        }

        // Closing the first popup must not have paid anything out yet.
        Assert.Equal(StartCoins, rig.Coins);
        List<string> kills = [];
        rig.Host.Files = new WatchedDisk(() => kills.Add(rig.CopyDisk()));
        rig.Dismiss<PurchasePendingPopup>();
        rig.Host.Files = new FileSystem();

        Assert.Equal(StartCoins + 1000, rig.Coins);
        // Just the last copies are tried, four of them, or one if the game was restarted before.
        foreach (var kill in kills.TakeLast(restartsMeanwhile ? 1 : 4))
        {
            rig.StartFrom(kill);
            // A copy may date from before the delivery, so the game is moved on by the pending
            // time, then given half a second to deliver. A copy from after the delivery must gain
            // nothing from the wait.
            rig.Host.Away(LocalBilling.PendingTime);
            rig.Host.Advance(0.5);
            Assert.Equal((StartCoins + 1000, 0), (rig.Coins, rig.OpenOrders.Count));
        }
    }

    /// <summary>
    /// With saving off, the coins exist in memory alone. The order must therefore stay open,
    /// because it is what lets the next start deliver them: 2000 on disk plus 1000 from the order
    /// gives 3000.
    /// </summary>
    [Fact]
    public void An_order_stays_open_at_the_store_while_it_cannot_be_saved()
    {
        using var rig = new ShopRig();
        var coinOffers = rig.Driver.Get<NotEnoughCurrencyOfferManager>();
        rig.Ask(coinOffers.GetPackage(coinOffers.GetLeftSideOffer(900)!));
        // Has to come after Ask and before the tap, so that the delivery is the part that cannot
        // be saved.
        rig.Driver.Get<IDataManager>().DisableSaveOnException();
        rig.Driver.Tap("Buy");
        rig.Dismiss<PurchaseSuccessPopup>();
        Assert.Single(rig.OpenOrders);

        rig.KillAndStart();

        Assert.Equal((StartCoins + 1000, 0), (rig.Coins, rig.OpenOrders.Count));
    }

    /// <summary>
    /// Each case gives the button to tap, the analytics event it must raise and the title the
    /// player must see. Balance, payer status and popups end as they began.
    /// </summary>
    [Theory]
    [InlineData("Cancel", "CancelPurchase", "Cancelled")]
    [InlineData("Fail", "FailPurchase", "Purchase Failed")]
    [InlineData("Pay later", "PostponePurchase", "Payment Pending")]
    public void A_purchase_that_is_not_paid_says_why_and_changes_nothing(string choice, string eventId, string title)
    {
        using var rig = new ShopRig();
        var analytics = RecordedAnalytics.Start();
        rig.Ask(rig.Package(ThousandCoins));
        // Taken while the purchase is open, so the task can later show that waiting ends normally,
        // without an exception, even though nothing was paid.
        var ended = rig.Payments.WaitPendingPurchase(TestContext.Current.CancellationToken);
        // A second purchase is refused at once with a faulted task while the first still waits for
        // its answer.
        Assert.True(rig.Payments.BuyPackage(rig.Package(FiveThousandCoins), "Test", true).IsFaulted);

        rig.Driver.Tap(choice);
        rig.Driver.Until(title);
        rig.Dismiss<PurchaseFailPopup>();

        Assert.Equal((StartCoins, false, false), (rig.Coins, rig.Payments.IsUserPayer(), rig.Popups.IsAnyPopUpOpened));
        Assert.True(ended.IsCompletedSuccessfully);
        // Single also fails if the event was sent twice. The price is that of the package asked
        // for, not of the one refused.
        Assert.Equal("2", Assert.Single(analytics.Named(eventId))["packagePriceInUSD"]);
    }

    /// <summary>
    /// The first purchase times out, a second one starts, and then the first is paid after all. The
    /// 1000 coins of the first must arrive while the second is still open, then the 5000 of the
    /// second, which makes 6000 in total.
    /// </summary>
    [Fact]
    public void A_late_success_brings_its_own_package_and_not_that_of_the_next_purchase()
    {
        using var rig = new ShopRig();
        rig.Ask(rig.Package(ThousandCoins));
        // The handler is kept while the dialog is up, because after the timeout it is pressed
        // directly instead of being looked up on screen.
        var lateBuy = Sight.Named("Buy").OfType<IPointerHandler>().Single();
        rig.Driver.UntilPopup<PurchaseTimedOutPopup>();
        Assert.Equal(StartCoins, rig.Coins);

        var next = rig.Payments.BuyPackage(rig.Package(FiveThousandCoins), "Test", hidePopups: true);
        lateBuy.OnClick(default!);
        rig.Host.Run(next);
        Assert.Equal(StartCoins + 1000, rig.Coins);

        rig.Driver.TapWhenReady("Buy");
        rig.Dismiss<PurchaseSuccessPopup>();
        rig.Dismiss<PurchasePendingPopup>();
        Assert.Equal(StartCoins + 6000, rig.Coins);
    }

    /// <summary>
    /// Puts three orders in the book by hand and restarts, with a provider registered that fails to
    /// start. The two orders whose product has a package are taken out of the book, and the unknown
    /// one stays.
    /// </summary>
    [Fact]
    public void An_order_without_a_package_is_kept_and_a_failed_provider_holds_back_no_other()
    {
        // The rig registers the provider again on each start, so it also fails in the restarted
        // game, where the orders are handled.
        using var rig = new ShopRig(register: builder => builder.RegisterManager<FailedProvider>());
        var book = rig.Driver.Get<OrderBook>();
        book.Put(new Order("withdrawn", "order-1", default));
        book.Put(new Order(rig.Package(ThousandCoins).ProductSku, "order-2", default));
        book.Put(new Order(rig.Package(PreRegistration).ProductSku, "order-3", default));

        rig.KillAndStart();

        Assert.Equal("withdrawn", Assert.Single(rig.OpenOrders).Sku);
        // Two orders were handled but one purchase is counted: the pre-registration package shows
        // in its own status instead.
        Assert.Equal(1, rig.Payments.GetNumberOfPurchases());
        Assert.NotEqual(PreRegisterPackageStatus.None, rig.Payments.GetPreRegisterPackageStatus());
    }

    /// <summary>
    /// The coins are not added while the thanks are on screen. Closing that popup from code, with
    /// no tap on its button, must still hand them over and end the wait for the purchase.
    /// </summary>
    [Fact]
    public void The_rewards_are_handed_over_when_another_popup_closes_the_thanks()
    {
        using var rig = new ShopRig();
        rig.Ask(rig.Package(ThousandCoins));
        var ended = rig.Payments.WaitPendingPurchase(TestContext.Current.CancellationToken);
        rig.Driver.Tap("Buy");
        rig.Driver.UntilPopup<PurchaseSuccessPopup>();
        Assert.Equal(StartCoins, rig.Coins);

        rig.Host.Run(rig.Popups.CloseAll(isImmediate: true));
        rig.Host.Run(ended);

        Assert.Equal(StartCoins + 1000, rig.Coins);
    }

    /// <summary>
    /// The popup is closed 0.3 seconds after it appears, without its button. The balance must still
    /// be complete, the out-of-moves popup must be active again and the buttons must not stay
    /// locked.
    /// </summary>
    [Fact]
    public void Closing_the_thanks_in_a_level_while_coins_fly_loses_none_and_brings_back_the_popup_below()
    {
        using var rig = new ShopRig();
        rig.Driver.EnterLevel();
        var outOfMoves = rig.Driver.RunOutOfMoves();
        // Two separate coin entries make a loss visible: 1050 and 7 must add up to 1057, so a
        // missing entry or a rounded one changes the sum.
        rig.Ask(new PaymentPackageData
        {
            Id = 1,
            ProductSku = rig.Package(ThousandCoins).ProductSku,
            Resources = [new(ResourceType.Coin, 1050), new(ResourceType.Coin, 7)],
        });
        rig.Driver.Tap("Buy");
        rig.Driver.UntilPopup<PurchaseSuccessPopup>();
        rig.Host.Advance(0.3);

        rig.Host.Run(rig.Popups.Close(typeof(PurchaseSuccessPopup), isImmediate: true));
        rig.Host.Advance(0.2);

        Assert.Equal(StartCoins + 1057, rig.Coins);
        Assert.True(outOfMoves.View.Active);
        Assert.False(KBRButton.IsInputLocked);
    }

    /// <summary>
    /// The purchase is started from the shop, so once the connection popup is dismissed an open
    /// shop would still count as an open popup.
    /// </summary>
    [Fact]
    public void Buying_without_a_connection_says_so_and_closes_the_shop()
    {
        using var rig = new ShopRig(isOffline: true);
        rig.Driver.Tap("CoinCounter");
        rig.Driver.TapWhenReady("BuyButton");

        rig.Dismiss<CheckConnectionPopup>();

        Assert.Equal((StartCoins, false), (rig.Coins, rig.Popups.IsAnyPopUpOpened));
    }

    /// <summary>
    /// Compares the catalogue with the store's product list in order, then checks that packages and
    /// offers use known products. For five sizes of shortage there must be two offers.
    /// </summary>
    [Fact]
    public void The_store_has_every_product_that_the_game_sells()
    {
        using var rig = new ShopRig();
        var skus = rig.Driver.Get<PaymentSKUCollection>();

        Assert.True(rig.Payments.IsPaymentServiceAvailable());
        Assert.Equal(skus.SkuDictionary.Keys, ProductsCache.GetProducts()!.Select(product => product.Sku));
        Assert.All(rig.Driver.Get<StandardPaymentPackageManager>().GetPackages(), package =>
        {
            Assert.True(skus.Contains(package.ProductSku));
            // Package ids stay below the first offer id, so that an id tells the two kinds apart.
            Assert.InRange(package.Id, 1, NotEnoughCurrencyOfferStorage.MinOfferId - 1);
        });
        Assert.All(rig.Driver.Get<OffersManager>().Configs.Specs.Values, spec => Assert.True(skus.Contains(spec.Sku)));
        Assert.All(
            [900, 1900, 2900, 3900, 4900], coins => Assert.Equal(2, rig.Driver.Get<CoinShortageOffers>().Find(coins).Count));
    }

    /// <summary>
    /// Calls back after the move is done, so a copy made in the callback holds the file under its
    /// final name.
    /// </summary>
    internal sealed class WatchedDisk(Action written) : FileSystem
    {
        public override void Move(string from, string to)
        {
            base.Move(from, to);
            // Moves on other threads are passed over: the callbacks add to a plain list and count
            // copies without a lock.
            if (MainThread.IsCurrent)
            {
                written();
            }
        }
    }

    /// <summary>
    /// Fails by setting its state and returning a completed task, not by throwing. It offers no
    /// packages, so it can affect the result only through its failure.
    /// </summary>
    private sealed class FailedProvider : Manager, IPaymentPackageProvider
    {
        public override bool IsCore => false;

        public IEnumerable<PaymentPackageData> GetPackages() => [];

        public IEnumerable<PaymentPackageData> GetAvailablePackages() => [];

        public bool IsShopFrontPageAvailable(PaymentPackageData package) => false;

        protected override Task Initialize(CancellationToken cancellation)
        {
            SetState(ManagerState.Failed);
            return Task.CompletedTask;
        }
    }
}
