/*
 * Shows a coin package as a picture, an amount and a buy button, all refilled by Show because the
 * card is reused.
 */
using Kelbrine.Foundation;
using Kelbrine.UI;

namespace Kelbrine.Meta.Shop;

/// <summary>A plain amount of coins.</summary>
public sealed class ShopPackageItem : PackageItem
{
    private readonly Node _visualRoot = new();
    private readonly KBRText _resourceText = ShopParts.Amount(240, 56);

    public ShopPackageItem()
        : base("shop/card-blue", 208)
    {
        Add(_visualRoot.Anchored(Anchor.Left, 128, 12));
        Add(_resourceText.At(-32, 8));
        Add(BuyButton.Pinned(Anchor.Right, -40, 8));
    }

    protected override Task Show(CancellationToken token)
    {
        // Only the first resource is shown; without one the text becomes empty, which also clears
        // the former package's amount.
        _resourceText.Text = PackageData.Resources.FirstOrDefault()?.Value.ToFormattedString() ?? "";
        return SetVisual(_visualRoot, token);
    }
}
