/*
 * Turns a package's proposition type and value into a tilted badge with its picture, outline
 * colour and text, and hides itself when no badge fits.
 */
using Kelbrine.UI;
using static Kelbrine.Meta.Shop.PaymentPackagePropositionType;

namespace Kelbrine.Meta.Shop;

/// <summary>The rosette that recommends a package.</summary>
public sealed class PropositionArea : Sprite
{
    private readonly KBRText _text;

    public PropositionArea(float side = 144)
        : base(null, side, side)
    {
        Rotation = 10;
        // Text scales with the side: at 144 the font size is 31.68 in a box of 95.04 by 77.76.
        _text = Add(new KBRText(TextStyles.Outlined with { Size = side * 0.22f, LineHeight = 0.9f }, side * 0.66f, side * 0.54f));
        _text.Wraps = false;
    }

    public void SetVisuals(PaymentPackagePropositionType type, int value)
    {
        // The first matching arm wins: Discount with 30 shows the value, Discount with 0 takes the
        // text without one, and Value with 0 falls through to no badge.
        var (art, color, textKey) = type switch
        {
            Best => ("shop/badge-best", KitColor.Purple, "popup.shop.best"),
            Popular => ("shop/badge-popular", KitColor.Blue, "popup.shop.popular"),
            Value when value > 0 =>
                ("shop/badge-value", KitColor.Green, "popup.shop.specialBundleShopPackageItem.valueProposition"),
            Discount when value > 0 => ("shop/badge-discount", KitColor.Red, "popup.shop.discountProposition"),
            Discount => ("shop/badge-discount", KitColor.Red, "popup.shop.discountedProposition"),
            _ => default((string?, KitColor, string?)),
        };
        (Key, Active) = (art, art is not null);
        if (textKey is not null)
        {
            _text.Style = _text.Style.OutlinedIn(color);
            _text.SetWithLocalization(textKey, value);
        }
    }
}
