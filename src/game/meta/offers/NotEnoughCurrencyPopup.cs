/*
 * Offers two coin packages side by side to a player who can't pay a price, with a way to the shop.
 * The finder first decides whether a full pair can be sold; if not, it creates no popup data. The
 * popup looks the pair up again when it initialises, reports the opening, and fills the cards by
 * position, basic on the left and super on the right. Buying closes the popup once the payment
 * call has finished, while the shop opens over it and leaves it hidden.
 */
using Kelbrine.Economy;
using Kelbrine.Meta.LevelFlow;
using Kelbrine.Meta.Shop;
using Kelbrine.UI;
using Quorvane.Platform.Store;

namespace Kelbrine.Meta.Offers;

/// <summary>The price that the player could not pay, of either sign.</summary>
public sealed class NotEnoughCurrencyPopupData(int requiredCoinAmount, Action? onRewardAdRewardRecevied = null)
    : PopupData("NotEnoughCurrencyPopup")
{
    /// <summary>
    /// Prices may come as negative changes: -900 and 900 both ask for 900 coins.
    /// </summary>
    public int RequiredCoinAmount { get; } = Math.Abs(requiredCoinAmount);

    public Action? OnRewardAdRewardRecevied { get; } = onRewardAdRewardRecevied;
}

/// <summary>A coin offer as it is shown and sold.</summary>
public sealed record CoinOffer(PaymentPackageData Package, Product Product, string CoinVisualName);

/// <summary>Finds the two offers that stand side by side. Where there is no such pair, the shop opens instead.</summary>
public sealed class CoinShortageOffers(NotEnoughCurrencyOfferManager offers, PaymentManager payments) : ICoinShortageOffers
{
    /// <summary>The left and the right one, or none at all.</summary>
    public IReadOnlyList<CoinOffer> Find(int requiredCoins) =>
        offers.GetLeftSideOffer(requiredCoins) is { } left
        && Sell(left) is { } basic
        && Sell(offers.GetRightSideOffer(left)) is { } super
            ? [basic, super]
            : [];

    /// <summary>
    /// Find compares coins with the price as given, so the sign is removed first; with -900 any
    /// amount would seem enough. Null tells the caller that there is no pair to show.
    /// </summary>
    public PopupData? CreateOfferPopupData(int requiredCoins, Action activateExtraMoves) =>
        Find(Math.Abs(requiredCoins)).Count > 0 ? new NotEnoughCurrencyPopupData(requiredCoins, activateExtraMoves) : null;

    /// <summary>
    /// Accepts null because there may be no right-hand offer. A missing store product also gives
    /// null, and either case makes Find drop the whole pair.
    /// </summary>
    private CoinOffer? Sell(NotEnoughCurrencyOffer? offer) =>
        offer is not null && payments.GetProduct(offer.Spec.Sku) is { } product
            ? new CoinOffer(offers.GetPackage(offer), product, offer.Spec.Customization.GetCoinVisualName())
            : null;
}

/// <summary>The card of one coin offer.</summary>
public sealed class NotEnoughCurrencyPackageItem : Sprite
{
    private const float Width = 316;
    /// <summary>
    /// Leaves 28 on each side of the card, 260 in all, for the title and the content.
    /// </summary>
    private const float ContentRoom = Width - 56;
    private const float LargestContent = 1.25f;

    /// <summary>
    /// The two cards differ in picture, title, button name and rays; the rays are added to both but
    /// visible only on the right one.
    /// </summary>
    public NotEnoughCurrencyPackageItem(bool leftPackage)
        : base(leftPackage ? "shop/card-blue" : "shop/card-gold", Width, 560)
    {
        var titleKey = leftPackage ? "notEnoughCurrency.basicOffer" : "notEnoughCurrency.superOffer";
        Add(Pictures.Rays(272).At(0, 40)).Visible = !leftPackage;
        Add(Texts.Styled(TextStyles.Heading with { Size = 36 }, titleKey, ContentRoom, 48).Pinned(Anchor.Top, 0, -36));
        Add(Content.At(0, 28));
        Add(BuyButton.Named(leftPackage ? "BuyBasicButton" : "BuySuperButton").Pinned(Anchor.Bottom, 0, 52));
        Add(PropositionArea.Anchored(Anchor.TopRight, -28, -152));
    }

    public PriceButton BuyButton { get; } = ShopParts.BuyButton();

    public PropositionArea PropositionArea { get; } = new(128);

    public OfferContent Content { get; } = new();

    public async Task Initialize(CoinOffer offer, CancellationToken token)
    {
        BuyButton.SetPrice(offer.Product.Price);
        PropositionArea.SetVisuals(offer.Package.Proposition, offer.Package.ValueProposition);
        await Content.SetRewards(offer.Package.Resources, token, offer.CoinVisualName);
        // The rewards must be set first, since the width depends on them. Content 400 wide shrinks
        // to 260 / 400 = 0.65, while 130 would double but stops at 1.25.
        Content.Scaled(MathF.Min(LargestContent, ContentRoom / Content.PreferredSize.X));
    }
}

/// <summary>Two coin offers, and the way to the shop.</summary>
public sealed class NotEnoughCurrencyPopupView : PopupView
{
    public KBRButton CloseButton { get; } = Buttons.Close();

    public KBRButton StoreButton { get; } = Buttons.Secondary("notEnoughCurrency.shop").Named(nameof(StoreButton));

    /// <summary>
    /// The order matters: the popup matches cards to offers by index, and Find returns the basic
    /// offer first.
    /// </summary>
    public IReadOnlyList<NotEnoughCurrencyPackageItem> PackageItems { get; } = [new(leftPackage: true), new(leftPackage: false)];

    protected override Node Build() => new PopupFrame("notEnoughCurrency.title", CloseButton)
    {
        Texts.Body("notEnoughCurrency.message"), new Row(spacing: 16) { Children = PackageItems }, StoreButton,
    };
}

/// <summary>Offers coins to a player who cannot pay for extra moves.</summary>
public sealed class NotEnoughCurrencyPopup(CoinShortageOffers shortage, PaymentManager payments, PurchaseAnalytics analytics)
    : Popup<NotEnoughCurrencyPopupView, NotEnoughCurrencyPopupData>
{
    private const string ActionSource = "NotEnoughCurrencyPopup";

    public override async Task Initialize(NotEnoughCurrencyPopupView view, CancellationToken cancellationToken)
    {
        await base.Initialize(view, cancellationToken);
        // Searched afresh, so the offers are those of this moment and not of when the popup was
        // requested.
        var offers = shortage.Find(Data.RequiredCoinAmount);
        // The dictionary below throws on a repeated key, so the attributes of the two offers must
        // have different names; the second offer is described with "2" for that.
        var extras = offers.SelectMany((offer, index) => analytics.Describe(offer.Package, offer.Product, index == 0 ? "" : "2"));
        AnalyticsManager.SendAction(
            EventIdConstants.OpenNotEnoughCurrencyPopup,
            new Dictionary<string, string>(extras) { [EventAttributeConstants.ActionSource] = ActionSource });

        foreach (var (index, item) in view.PackageItems.Index())
        {
            // Find returns two offers or none, so both cards are active or neither is.
            item.Active = index < offers.Count;
            if (item.Active)
            {
                await item.Initialize(offers[index], cancellationToken);
                // Each pass of the loop has its own index, so each button buys its own card's
                // package.
                item.BuyButton.Clicked += () => OnBuyClicked(offers[index].Package).Forget();
            }
        }

        view.StoreButton.Clicked += OnStoreClicked;
        view.CloseButton.Clicked += Close;
    }

    protected override void OnTapOutside() => Close();

    private async Task OnBuyClicked(PaymentPackageData package)
    {
        // Closing waits for the payment call to end; if that call throws, the popup isn't closed
        // here.
        await payments.BuyPackage(package, ActionSource, hidePopups: true);
        Close();
    }

    private void OnStoreClicked()
    {
        AnalyticsManager.SendAction(EventIdConstants.GoShopForOutOfMoves);
        // The popup is hidden and not closed, and its dispose token ties the request to its own
        // lifetime. The shop receives this popup's name as the source.
        PopupManager.Open(new ShopPopupData(ActionSource), PopupShowActions.HideAll, DisposeToken).Forget();
    }
}
