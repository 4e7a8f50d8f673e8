/*
 * Fills the asset registry with the shop's two JSON catalogues, the payment result pictures and
 * the artwork for packages and offers. Each key is paired with a factory, so Register itself reads
 * no file and builds no sprite.
 */
using Kelbrine.Meta.DailyDeals;
using Kelbrine.Services;
using Newtonsoft.Json;

namespace Kelbrine.Meta.Shop;

/// <summary>The catalogues of the shop, and the pictures that they and the served offers name.</summary>
public sealed class ShopAssets : IAssetSource
{
    /// <summary>
    /// Sizes run from 1 to this number, and each needs both a coins and a bundle picture.
    /// </summary>
    private const int PackageSizes = 6;

    public void Register(AssetRegistry assets)
    {
        assets.Add(
            StandardPaymentPackageManager.CollectionPath, () => Read<StandardPaymentPackageCollection>("shop/packages.json"));
        assets.Add(DailyDealsManager.CollectionPath, () => Read<DailyDealsCollection>("shop/daily-deals.json"));

        assets.AddPrefab(PaymentVisuals.Success, () => new Sprite("pictures/payment-success"));
        assets.AddPrefab(PaymentVisuals.Failed, () => new Sprite("pictures/payment-failed"));
        assets.AddPrefab(PaymentVisuals.Cancel, () => new Sprite("pictures/payment-cancel"));
        assets.AddPrefab(PaymentVisuals.Pending, () => new Sprite("pictures/payment-pending"));
        foreach (var size in Enumerable.Range(1, PackageSizes))
        {
            assets.AddPrefab($"CoinsVisual{size}", () => Sprite.Icon($"shop/coins-{size}", 184));
            assets.AddPrefab($"BundleVisual{size}", () => new Sprite($"shop/bundle-{size}", 280, 224));
        }

        // These keys are whole file names, extension included, and differ from the art paths
        // behind them. The wagon shares its art with BundleVisual4.
        assets.Add("ImgSalesOffer.png", () => Art.Get("offers/sale"));
        assets.Add("BgOfferStorm.png", () => Art.Get("offers/storm"));
        assets.Add("ImgOfferWagon.png", () => Art.Get("shop/bundle-4"));
        assets.Add("IconOfferGift.png", () => Art.Get("deals/gift-3"));
    }

    /// <summary>
    /// Parses anew on each call; malformed JSON throws to whoever runs the factory.
    /// </summary>
    private static T Read<T>(string path) => JsonConvert.DeserializeObject<T>(Content.ReadText(path))!;
}
