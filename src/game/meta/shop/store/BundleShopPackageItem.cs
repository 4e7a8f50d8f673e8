/*
 * Lays out a bundle whose first resource is the main offer and whose others are sorted onto three
 * shelves. The constructor builds every item view once; Show then fills the views it needs and
 * hides the rest, along with empty shelves. Derived cards choose the backing and ray colour
 * through the protected constructor and the badges through SetPropositionArea, which Show calls.
 */
using Kelbrine.Config;
using Kelbrine.Economy;
using Kelbrine.Foundation;
using Kelbrine.UI;

namespace Kelbrine.Meta.Shop;

/// <summary>Coins, and beside them boosters by the piece, boosters by the hour and unlimited lives.</summary>
public class BundleShopPackageItem : PackageItem
{
    private const float ShelfWidth = 424;

    private readonly Node _mainOfferVisualRoot = new();
    private readonly KBRText _mainOfferAmount = ShopParts.Amount(264);
    private readonly KBRText _nameText = new(TextStyles.Heading.AlignedLeft() with { Size = 48 }, 424, 64) { Wraps = false };
    /// <summary>
    /// The length of each array is the capacity of its shelf, because SetOfferItems walks the views
    /// and not the resources.
    /// </summary>
    private readonly ResourceItemView[] _valueOfferItems = [new(84), new(84), new(84), new(84)];
    private readonly ResourceItemView[] _unlimitedOfferItems = [new(68), new(68), new(68)];
    private readonly KBRText _maxUnlimitedTimeText = Texts.Outlined(size: 30);
    private readonly ResourceItemView _lifeOfferItem = new(84) { ShowUnlimitedTimeSingleDigit = true };
    private readonly Sprite _valueShelf;
    private readonly Sprite _unlimitedShelf;
    private readonly Sprite _lifeOfferItemArea;

    public BundleShopPackageItem()
        : this("shop/card-blue", Palette.Blue.Light)
    {
    }

    protected BundleShopPackageItem(string backing, Rgba rays)
        : base(backing, 464)
    {
        _valueShelf = Shelf(ShelfWidth, new Row(spacing: 16) { Children = _valueOfferItems });
        _unlimitedShelf = Shelf(ShelfWidth, new Row(spacing: 8) { Children = _unlimitedOfferItems }.At(0, 12))
            .With(_maxUnlimitedTimeText.Anchored(Anchor.Bottom, 0, 26));
        _lifeOfferItemArea = Shelf(128, _lifeOfferItem);
        Add(Pictures.Rays(288, rays).Anchored(Anchor.TopLeft, 172, -160));
        Add(_mainOfferVisualRoot.Anchored(Anchor.TopLeft, 172, -144));
        Add(_mainOfferAmount.Anchored(Anchor.TopLeft, 172, -272));
        // The horizontal offset is the margin of 36 plus half the shelf width: -36 - 212 = -248.
        Add(new Column(spacing: 8) { _valueShelf, new Row(spacing: 8) { _unlimitedShelf, _lifeOfferItemArea } }
            .Anchored(Anchor.TopRight, -36 - ShelfWidth / 2, -168));
        Add(_nameText.Pinned(Anchor.BottomLeft, 52, 68));
        Add(BuyButton.Pinned(Anchor.BottomRight, -40, 48));
        Add(PropositionArea.Anchored(Anchor.TopLeft, 52, -44));
    }

    protected PropositionArea PropositionArea { get; } = new();

    protected override Task Show(CancellationToken token)
    {
        // The order of Resources matters: the first entry is the main offer whatever its type, and
        // only the later ones reach the shelves.
        var extras = PackageData.Resources.Skip(1).ToList();
        var life = extras.Find(resource => resource.Type == ResourceType.UnlimitedLife);
        // Unlimited lives are left out because they have a shelf of their own.
        var timed =
            extras.FindAll(resource => resource.Type.IsUnlimitedResourceType() && resource.Type != ResourceType.UnlimitedLife);
        _nameText.SetWithLocalization(PackageData.NameKey);
        _mainOfferAmount.Text = PackageData.Resources.FirstOrDefault()?.Value.ToFormattedString() ?? "";
        SetPropositionArea();
        SetOfferItems(extras.FindAll(resource => !resource.Type.IsUnlimitedResourceType()), _valueOfferItems, _valueShelf, true);
        SetOfferItems(timed, _unlimitedOfferItems, _unlimitedShelf, false);
        SetOfferItems(life is null ? [] : [life], [_lifeOfferItem], _lifeOfferItemArea, true);
        // Beside the life shelf the width is 424 - 128 - 8 = 288, where 8 is the spacing of the
        // row. The full width is set again when there is no life, so a card shown anew does not
        // stay narrow.
        _unlimitedShelf.Sized(life is null ? ShelfWidth : ShelfWidth - _lifeOfferItemArea.Size.X - 8, _unlimitedShelf.Size.Y);
        // One label serves the whole shelf, whose items hide their own amounts, and it takes the
        // smallest value: 30 out of 30, 60 and 60. An empty list yields null and leaves the text
        // alone, on a shelf that is already hidden.
        if (timed.MinBy(resource => resource.Value) is { } shortest)
        {
            _maxUnlimitedTimeText.Text = ResourceItemView.FormatAmount(shortest, singleDigitTime: true);
        }

        // Texts and shelves are set by now; the returned task covers only the picture.
        return SetVisual(_mainOfferVisualRoot, token);
    }

    protected virtual void SetPropositionArea() =>
        PropositionArea.SetVisuals(PackageData.Proposition, PackageData.ValueProposition);

    private static Sprite Shelf(float width, Node content) => new("ui/inset", width, 128) { content };

    private static void SetOfferItems(List<ResourceData> resources, ResourceItemView[] views, Node shelf, bool showsAmounts)
    {
        shelf.Active = resources.Count > 0;
        foreach (var (index, view) in views.Index())
        {
            (view.Active, view.Amount.Visible) = (index < resources.Count, showsAmounts);
            // A view past the end of the list gets no data, as the index would be out of range:
            // with two resources and four views, views 2 and 3 are just switched off.
            if (view.Active)
            {
                view.SetData(resources[index]);
            }
        }
    }
}

/// <summary>A bundle in gold, which wears no badge but that of its extra value.</summary>
public sealed class SpecialBundleShopPackageItem() : BundleShopPackageItem("shop/card-gold", Palette.Yellow.Base)
{
    /// <summary>
    /// A proposition other than Value is replaced by the default, while the extra value is passed
    /// on in either case.
    /// </summary>
    protected override void SetPropositionArea() => PropositionArea.SetVisuals(
        PackageData.Proposition == PaymentPackagePropositionType.Value ? PackageData.Proposition : default,
        PackageData.ValueProposition);
}
