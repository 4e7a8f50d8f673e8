/*
 * Builds the pages of the shop, its offers and the outcomes of a purchase. Each page boots the
 * game, goes home and runs one step, which mostly opens a popup through Open, or starts a purchase
 * through Buy and answers the store's dialog. Shop and Deals open the same popup, one at a chosen
 * scroll position and the other on the daily deals. SamplePass supplies a pass package for the one
 * page that shows it.
 */
using Kelbrine.Desktop;
using Kelbrine.Meta.Offers;
using Kelbrine.Meta.Shop;
using Kelbrine.UI;

namespace Kelbrine.Playtest;

/// <summary>The shop, the offers, the daily deals, and every way in which a purchase ends.</summary>
internal sealed class ShopPages : IGallerySource
{
    private const int LevelWithEverything = 36;

    public IEnumerable<GalleryPage> Pages =>
    [
        Page("home-icons", driver => driver.Host.Advance(4)),
        Page("list-1", driver => Shop(driver, 1)),
        Page("list-2", driver => Shop(driver, 0.66f)),
        Page("list-3", driver => Shop(driver, 0)),
        Page("list-narrow", driver => Shop(driver, 1), new WindowSize(443, 960)),
        Page("list-wide", driver => Shop(driver, 1), new WindowSize(720, 960)),
        Page("daily-deals", Deals),
        Page("daily-deals-claimed", driver =>
        {
            Deals(driver);
            driver.Tap("FreeClaimButton");
            driver.Host.Advance(1);
        }),
        Page("premium-pass", driver =>
        {
            // The provider is added before the shop opens, so its package is already there when
            // the list is built.
            driver.Get<PaymentManager>().AddPackageProvider(new SamplePass());
            Shop(driver, 1);
        }),
        Page("offer", driver => Open(driver, new OfferPopupData("Gallery", driver.Get<OffersManager>().GetOffers().First()))),
        Page("offer-for-payers", driver =>
        {
            // Keeps the id and data of the first offer and swaps in the "wagon" spec, so only the
            // spec differs from the offer page. First throws if the game has no offer at this
            // level.
            var offers = driver.Get<OffersManager>();
            var first = offers.GetOffers().First();
            Open(driver, new OfferPopupData("Gallery", new Offer(first.Id, first.Data, offers.Configs.Specs["wagon"])));
        }),
        Page("not-enough-coins", driver => Open(driver, new NotEnoughCurrencyPopupData(1900))),
        Page("waiting", driver => Open(driver, new LoadingPopupData(0, null))),
        Page("store-dialog", driver => Buy(driver, null)),
        Page("success", driver => Buy(driver, "Buy")),
        Page("success-in-level", driver =>
        {
            // Buy works the same from the home screen and from a level, so entering one first is
            // all that sets this page apart.
            driver.EnterLevel();
            Buy(driver, "Buy");
        }),
        Page("cancelled", driver => Buy(driver, "Cancel")),
        Page("failed", driver => Buy(driver, "Fail")),
        Page("pending", driver => Buy(driver, "Pay later")),
        Page("pending-arrived", driver =>
        {
            // Returns once the choice is tapped, with the purchase still open; the wait that
            // follows lasts until the pending popup shows.
            Buy(driver, "Pay later");
            driver.UntilPopup<PurchasePendingPopup>();
        }),
        Page("timed-out", driver => Open(driver, new PurchaseTimedOutPopupData(
            "popup.payment.timedOut.title", "popup.payment.timedOut.description", PaymentVisuals.Failed))),
    ];

    private static GalleryPage Page(string name, Action<GameDriver> show, WindowSize? size = null)
    {
        var page = GalleryPage.InGame(
            $"shop/{name}",
            driver =>
            {
                new Player(driver.Boot()).GoHome();
                show(driver);
            },
            new() { Level = LevelWithEverything });
        // Without a size the page keeps the one that InGame gave it.
        page.Size = size ?? page.Size;
        return page;
    }

    private static void Open(GameDriver driver, PopupData data) =>
        driver.Host.Run(driver.Get<PopupManager>().Open(data, PopupShowActions.CloseAll));

    /// <summary>
    /// Position runs from 1 for the first part of the list to 0 for its end.
    /// </summary>
    private static void Shop(GameDriver driver, float position)
    {
        Open(driver, new ShopPopupData("Gallery"));
        // Waits for a buy button before scrolling, so that the list has its entries when the
        // position is set.
        driver.Until("BuyButton");
        driver.Get<PopupManager>().GetPopup<ShopPopup>()!.View.ScrollRect.VerticalPosition = position;
    }

    private static void Deals(GameDriver driver)
    {
        Open(driver, new ShopPopupData("Gallery", PaymentPackageType.DailyDeals));
        driver.Host.Advance(1.5);
    }

    /// <summary>
    /// Buys the first standard package. A null choice leaves the store's dialog unanswered, which
    /// is the store-dialog page; otherwise choice is the name of the button to wait for and tap,
    /// such as "Pay later".
    /// </summary>
    private static void Buy(GameDriver driver, string? choice)
    {
        var package = driver.Get<StandardPaymentPackageManager>().GetPackages().First();
        driver.Host.Run(driver.Get<PaymentManager>().BuyPackage(package, "Gallery", hidePopups: true));
        if (choice is not null)
        {
            driver.Until(choice);
            driver.Tap(choice);
        }
    }

    /// <summary>
    /// Offers a single pass and reports itself ready and enabled at all times, so the page doesn't
    /// depend on a running event.
    /// </summary>
    private sealed class SamplePass : IPaymentPackageProvider
    {
        public IEnumerable<PaymentPackageData> GetPackages() =>
            [new() { Id = 500, Type = PaymentPackageType.BattlePass, ProductSku = "com.quorvanelabs.orvasta.battlepass" }];

        public IEnumerable<PaymentPackageData> GetAvailablePackages() => GetPackages();

        public bool IsReady() => true;

        public bool IsDisabled() => false;

        public bool IsShopFrontPageAvailable(PaymentPackageData package) => true;
    }
}
