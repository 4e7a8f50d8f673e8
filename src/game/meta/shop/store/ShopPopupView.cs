/*
 * Holds the shop's scrolling list and turns sections into cards taken from pools.
 * CreateShopPackageItems takes, injects and fills a card per section, with those beyond the front
 * page inactive until SetFrontPageActive runs. The list _items ties each section to its card and
 * serves scrolling, removal and disposal alike. ShopItemPools picks the card type for a section
 * and remembers which pools it used, so that disposing it drops just those.
 */
using Kelbrine.Foundation;
using Kelbrine.Gameplay;
using Kelbrine.Meta.DailyDeals;
using Kelbrine.Services;
using Kelbrine.UI;

namespace Kelbrine.Meta.Shop;

/// <summary>The shop's stall: a list of cards that scrolls away under an awning.</summary>
public sealed class ShopPopupView(ShopItemPools pools) : PopupView
{
    private const float HeaderHeight = 136;
    private const float AwningHeight = 148;
    private const float AwningOverlap = 48;
    private const float ScrollAnimationOffset = 136;
    private const float ScrollAnimationDelay = 0.3f;
    private const float ScrollAnimationDuration = 0.6f;

    private readonly Node _loadingArea = ShopParts.Spinner();
    /// <summary>
    /// The top padding equals the margin that ScrollToPackage leaves above a card.
    /// </summary>
    private readonly Column _packageScrollContent = new(spacing: 32) { Padding = new Insets(0, ScrollAnimationOffset, 0, 48) };
    private readonly Node _messagePoint = new();
    /// <summary>
    /// In the order in which the sections were given, which is also the order of the cards on
    /// screen.
    /// </summary>
    private readonly List<(IShopSection Section, ShopItem Item)> _items = [];

    public KBRButton CloseButton { get; } = Buttons.Close();

    public KBRButton MoreButton { get; } = Buttons.Secondary("popup.shop.more").Named(nameof(MoreButton));

    /// <summary>
    /// Created on the first read and kept, so that Build and ScrollToPackage work on the same view.
    /// </summary>
    public ScrollView ScrollRect => field ??= new ScrollView(_packageScrollContent)
    {
        DecelerationRate = GameConfiguration.DECELERATION,
        Sensitivity = GameConfiguration.SENSITIVITY,
    };

    /// <summary>
    /// Evaluated anew on each enumeration, straight from _items, so a caller that changes _items
    /// must copy the result first.
    /// </summary>
    public IEnumerable<PackageItem> PackageItems => _items.Select(entry => entry.Item).OfType<PackageItem>();

    public void SetLoadingAreaActive(bool isActive) =>
        (_loadingArea.Active, _packageScrollContent.Active) = (isActive, !isActive);

    /// <summary>Only the sections of the front page are active at first.</summary>
    public async Task CreateShopPackageItems(
        IEnumerable<IShopSection> sections, string actionSource, Action closeShop, CancellationToken token)
    {
        // The cards are taken and added one by one, which fixes their order, while their fillings
        // run side by side and are awaited together at the end.
        List<Task> filling = [];
        foreach (var section in sections)
        {
            if (section is PaymentPackage package)
            {
                filling.Add(Take<PackageItem>(package).SetData(package, actionSource, closeShop, token));
            }
            else if (section.PackageType == PaymentPackageType.DailyDeals)
            {
                Take<SinkItem>(section).SetData(_messagePoint);
            }
        }

        // Added after the cards so that it stands below them.
        _packageScrollContent.Add(MoreButton);
        await Task.WhenAll(filling);
    }

    public void SetActiveMoreButton(bool isActive) => MoreButton.Active = isActive;

    /// <summary>Shows the sections beyond the front page too.</summary>
    public void SetFrontPageActive()
    {
        foreach (var (_, item) in _items)
        {
            // Read before the card is activated, because a sink card is told whether it was
            // visible already.
            var wasActive = item.Active;
            item.Active = true;
            (item as SinkItem)?.OnToggleSection(true, wasActive);
        }
    }

    public async Task ScrollToPackage(PaymentPackageType type, CancellationToken token)
    {
        // Without a match Find returns a default tuple whose Item is null, and nothing scrolls.
        if (_items.Find(entry => entry.Section.PackageType == type).Item is not { } item)
        {
            return;
        }

        // The section's top a margin below the window's, as a share of what the window does not show. A share of all the
        // rows, measured from the section's middle less the window's height, would scroll the first sections past their titles.
        await Wait.Seconds(ScrollAnimationDelay, token);
        // The distance from the content's top to the card's top, less the margin of 136; it is
        // negative for a card nearer the top than that, and the clamp below makes it 0.
        var above = _packageScrollContent.Rect.Top - item.LocalPosition.Y - item.Rect.Top - ScrollAnimationOffset;
        // Position 1 is the top of the list and 0 the bottom. With content 3000 high, a window of
        // 1000 and 500 above, the share is 0.25 and the target 0.75. The Max keeps the divisor
        // positive when the whole list fits the window.
        var target = 1 - Maths.Clamp01(above / MathF.Max(1, _packageScrollContent.Size.Y - ScrollRect.Size.Y));
        await Tween.To(ScrollRect.VerticalPosition, target, ScrollAnimationDuration, value => ScrollRect.VerticalPosition = value)
            .Eased(Ease.InOutQuad).For(this).WaitAsync(token);
    }

    public void DeletePackages(IEnumerable<PackageItem> items)
    {
        // Copied first, because the caller's sequence may read _items, from which the loop
        // removes.
        foreach (var item in items.ToList())
        {
            _items.RemoveAll(entry => entry.Item == item);
            item.Dispose();
        }
    }

    public override void Dispose()
    {
        // Gives the cards back to their pools before the view itself is disposed.
        _items.ForEach(entry => entry.Item.Dispose());
        _items.Clear();
        base.Dispose();
    }

    protected override Node Build() => new Node { ReceivesInput = true }.Stretched().With(
        new Sprite("backgrounds/shop") { Fit = SpriteFit.Cover }.Stretched(),
        ScrollRect.Stretched(new Insets(0, HeaderHeight, 0, 0)),
        _loadingArea,
        new Sprite("shop/awning") { ReceivesInput = true }.Banded(1, AwningHeight, AwningOverlap - HeaderHeight),
        new Sprite("menu/header") { ReceivesInput = true }.Banded(1, HeaderHeight + 16).With(
            Texts.Styled(TextStyles.Title with { Size = 68 }, "popup.shop.title", 240, 88).At(0, 12),
            ShopParts.CoinBalance().Pinned(Anchor.Left, 20, 12),
            CloseButton.Anchored(Anchor.Right, -76, 12)),
        _messagePoint);

    /// <summary>
    /// The card is in the tree, injected and recorded in _items before the caller fills it, so a
    /// card whose filling fails is still returned on Dispose.
    /// </summary>
    private T Take<T>(IShopSection section)
        where T : ShopItem
    {
        var item = (T)pools.Take(section);
        item.Active = section.IsShopFrontPageAvailable();
        UIContainer.Of(this).Resolver.InjectTree(_packageScrollContent.Add(item));
        _items.Add((section, item));
        return item;
    }
}

/// <summary>The shop's cards, kept from one opening to the next and dropped with the services that they know.</summary>
public sealed class ShopItemPools : IDisposable
{
    private const int MostIdleItems = 100;

    /// <summary>
    /// The keys of the pools used through this object; a set, as the same key comes with many
    /// cards.
    /// </summary>
    private readonly HashSet<PoolKey> _created = [];

    /// <summary>
    /// Matched from the top: a sink section gets the daily deals card whatever its kind, and a
    /// package of a kind not named here gets the plain coin card.
    /// </summary>
    public ShopItem Take(IShopSection section) => section switch
    {
        SinkSection => Take<DailyDealsShopItem>(PoolKey.ShopDailyDealsItem),
        { PackageType: PaymentPackageType.Offer } => Take<OfferShopPackageItem>(PoolKey.ShopOfferPackageItem),
        { PackageType: PaymentPackageType.SpecialBundle } =>
            Take<SpecialBundleShopPackageItem>(PoolKey.ShopSpecialBundlePackageItem),
        { PackageType: PaymentPackageType.Bundle } => Take<BundleShopPackageItem>(PoolKey.ShopBundlePackageItem),
        { PackageType: PaymentPackageType.BattlePass } => Take<BattlePassShopPackageItem>(PoolKey.ShopBattlePassPackageItem),
        _ => Take<ShopPackageItem>(PoolKey.ShopPackageItem),
    };

    public void Dispose()
    {
        _created.ToList().ForEach(PoolManager.SafeDisposePool);
        _created.Clear();
    }

    private T Take<T>(PoolKey key)
        where T : ShopItem, new()
    {
        _created.Add(key);
        PoolManager.Instance.InitPool(key, () => new T(), maxCapacity: MostIdleItems);
        var item = PoolManager.Instance.GetGameObject<T>(key);
        // Needed before the card can be disposed, since Dispose returns it to the pool of this
        // key.
        item.SetPoolKey(key);
        return item;
    }
}
