using Quorvane.Platform.Storefront.Analytics;
using Quorvane.Platform.Storefront.Cache;
using Quorvane.Platform.Storefront.Entities;

namespace Quorvane.Platform.Storefront.Providers.Utils;

/// <summary>What a successful purchase cost, in currencies even when it was paid with real money.</summary>
public static class PurchaseInfoEvent
{
    public static void Send(
        IAnalyticsSender analyticsSender, IStoreCache cache, IReadOnlyProduct product, string purchaseId, string transactionId)
    {
        var cost = string.IsNullOrEmpty(product.Source)
            ? ConvertReferencePriceToCurrency(cache, product.Id)
            : ConvertReferencePriceToCurrency(cache, product);
        var sku = product.Price.Sku;
        var referencePrice = product.IsIap && sku is not null && cache.StoreContent.ProductSkus.TryGetValue(sku, out var entry)
            ? entry.ReferencePrice
            : 0;
        analyticsSender.PurchaseInfo(product.Id, purchaseId, sku, transactionId, product.Content, cost, referencePrice);
    }

    public static IReadOnlyDictionary<string, long> ConvertReferencePriceToCurrency(IReadOnlyStoreCache cache, IReadOnlyProduct product)
    {
        if (!product.IsIap)
        {
            return product.Price.Currencies ?? new Dictionary<string, long>();
        }

        var refund = cache.StoreContent.RefundConversion;
        if (refund.RealMoneyValue <= 0)
        {
            return new Dictionary<string, long>();
        }

        var value = cache.StoreContent.ProductSkus.TryGetValue(product.Price.Sku!, out var sku)
            ? sku.ReferencePrice / refund.RealMoneyValue
            : 0;
        return new Dictionary<string, long> { [refund.CurrencyType ?? ""] = (long)Math.Round(value, MidpointRounding.ToEven) };
    }

    public static IReadOnlyDictionary<string, long> ConvertReferencePriceToCurrency(IReadOnlyStoreCache cache, string productId) =>
        cache.StoreContent.Products.FirstOrDefault(product => product.Id == productId) is { } found
            ? ConvertReferencePriceToCurrency(cache, found)
            : new Dictionary<string, long>();
}
