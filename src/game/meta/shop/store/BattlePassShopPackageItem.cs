/*
 * Shows the premium pass as a shop card and sells it through a conversion popup that the package's
 * provider describes. Inject has to run before Show, which reads the life limit, and before a
 * click, which opens the popup. Show also keeps its token for that later click. When the purchase
 * completes, the callback closes the shop.
 */
using Kelbrine.Config;
using Kelbrine.Economy;
using Kelbrine.UI;

namespace Kelbrine.Meta.Shop;

/// <summary>A provider whose package is a premium pass, which is bought in a popup of its own.</summary>
public interface IPremiumPassProvider : IPaymentPackageProvider
{
    /// <summary>
    /// The card passes true for triggerFromGameplay only when its ActionSource is the out-of-moves
    /// popup.
    /// </summary>
    PopupData CreateConversionPopupData(Action onPurchaseComplete, bool triggerFromGameplay);
}

/// <summary>The premium pass and its perks.</summary>
public sealed class BattlePassShopPackageItem : PackageItem
{
    private const string OutOfMovesSourceName = "OutOfMovesPopup";

    private readonly KBRText _maxPremiumLivesLabel = Texts.Outlined(size: 34);
    private readonly KBRText _priceText = Texts.Heading(null, 248);
    private PopupManager _popups = null!;
    private LifeManager _lives = null!;
    private CancellationToken _token;

    public BattlePassShopPackageItem()
        : base("shop/card-gold", 336)
    {
        Add(Texts.Heading("battlePass.featureTitle").Pinned(Anchor.Top, 0, -32));
        Add(Pictures.Hero("resources/pass-premium", 152).Anchored(Anchor.Left, 124, -16));
        Add(new Column(spacing: 16)
        {
            Perk(Pictures.Resource(ResourceType.Life, 72).With(_maxPremiumLivesLabel), "battlePass.perks.lives"),
            Perk(Pictures.Resource(ResourceType.Star, 72), "battlePass.perks.goldenName"),
        }.At(-36, -20));
        Add(new Column(spacing: 8) { _priceText, BuyButton }.Pinned(Anchor.BottomRight, -40, 52));
    }

    /// <summary>
    /// Both fields are null until this is called, so a card shown without it fails in Show.
    /// </summary>
    public void Inject(PopupManager popups, LifeManager lives) => (_popups, _lives) = (popups, lives);

    protected override Task Show(CancellationToken token)
    {
        (_token, _priceText.Text, _maxPremiumLivesLabel.Text) = (token, Package.Product.Price, $"{_lives.MaxPremiumLives}");
        BuyButton.Label.SetWithLocalization("battlePass.activate");
        return Task.CompletedTask;
    }

    /// <summary>
    /// A package from any other kind of provider falls back to the ordinary purchase of the base
    /// class.
    /// </summary>
    protected override Task OnBuyClicked() => Package.Provider is IPremiumPassProvider pass
        ? _popups.Open(
            pass.CreateConversionPopupData(OnPurchaseComplete, ActionSource == OutOfMovesSourceName),
            PopupShowActions.HideAll,
            _token)
        : base.OnBuyClicked();

    private static Row Perk(Node icon, string key) =>
        new(spacing: 8) { icon, Texts.Styled(TextStyles.Caption.AlignedLeft(), key, 176) };

    /// <summary>
    /// The callback is a plain Action and cannot be awaited, so the closing task is forgotten.
    /// </summary>
    private void OnPurchaseComplete() => _popups.Close(typeof(ShopPopup), isImmediate: true).Forget();
}
