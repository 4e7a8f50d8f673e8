using Kelbrine.Config;
using Kelbrine.UI;

namespace Kelbrine.Meta.Shop;

/// <summary>Small pieces that the shop and its popups share.</summary>
internal static class ShopParts
{
    public static Sprite Spinner() => Sprite.Icon("ui/spinner", 160).With(new UiRectRotator { OneTimeDuration = 1.4f });

    /// <summary>The player's coins, without the plus that would lead to the shop.</summary>
    public static BalanceCounter CoinBalance()
    {
        var counter = new BalanceCounter(ResourceType.Coin, "Shop", 264) { IgnoresInput = true };
        counter.FindAll<Sprite>().First(sprite => sprite.Key == "ui/plus").Visible = false;
        counter.Find<Counter>()!.Label.Stretched(new Insets(64, 8, 20, 10));
        return counter;
    }

    public static PriceButton BuyButton(float width = 248, float height = 104) =>
        new PriceButton(null, KitColor.Green, width, height).Named("BuyButton");

    public static KBRText Amount(float width, float size = 56) =>
        new(TextStyles.Gold with { Size = size }, width, size * 1.3f) { Wraps = false };
}
