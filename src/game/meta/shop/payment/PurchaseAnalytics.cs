/*
 * Turns the steps of a purchase into events for analytics, attribution and Facebook. PurchaseFlow
 * calls SendStarted before it asks the store, and later either SendFailed or, for a recorded
 * order, SendPurchaseEvents. The started, failed and completed events share the attributes that
 * GetLogExtras builds on top of Describe. Dollar amounts are reference prices from the sku
 * collection, and zero for a product that is no longer in it.
 */
using System.Globalization;
using Kelbrine.Economy;
using Kelbrine.Meta.Social;
using Quorvane.Platform.Store;
using Keys = Kelbrine.Economy.EventAttributeConstants;

namespace Kelbrine.Meta.Shop;

/// <summary>The analytics and attribution events of purchases.</summary>
public sealed class PurchaseAnalytics(PaymentSKUCollection skus)
{
    private const string Dollars = "USD";

    /// <summary>What every event says about a package. The suffix tells two packages in one event apart.</summary>
    public Dictionary<string, string> Describe(PaymentPackageData package, Product? product, string suffix = "")
    {
        var attributes = new Dictionary<string, string>
        {
            [Keys.PackageSkuID + suffix] = package.ProductSku,
            [Keys.PackageID + suffix] = AnalyticsManager.Format(package.Id),
            [Keys.PackagePriceInUSD + suffix] = UsdPriceOf(package.ProductSku),
            [Keys.TransactionId + suffix] = package.TransactionID,
        };
        // The product is null when the store's list lacks it; the local price and currency are
        // then left out, not sent empty.
        if (product is not null)
        {
            attributes[Keys.PackageLocalPrice + suffix] = product.PriceValue.ToString(CultureInfo.CurrentCulture);
            attributes[Keys.PackageCurrencyISOCode + suffix] = product.CurrencyCode;
        }

        return attributes;
    }

    public void SendStarted(PaymentProcessData process) =>
        AnalyticsManager.SendAction(EventIdConstants.StartPurchase, GetLogExtras(process));

    /// <summary>
    /// The error's details are added to the same attributes that the start event had, so the two
    /// can be compared; a missing reason becomes empty text.
    /// </summary>
    public void SendFailed(string eventId, PaymentProcessData process, PurchaseError error) =>
        AnalyticsManager.SendAction(eventId, new Dictionary<string, string>(GetLogExtras(process))
        {
            [Keys.PurchaseErrorType] = $"{error.Error}",
            [Keys.PurchaseErrorReasonDetail] = error.Reason ?? "",
        });

    /// <summary>
    /// Sent for an order that answers the running purchase, but not for one delivered late, which
    /// gets SendPurchaseEvents alone.
    /// </summary>
    public void SendAttribution(Purchase purchase)
    {
        Broker.Publish(new KBRSingularEvent(
            SingularEventIdConstants.Purchase, Dollars, skus.GetPriceInUsdOrZero(purchase.Sku), purchase.OrderId));
        Broker.Publish(new KBRSingularEvent(SingularEventIdConstants.CompletePurchase));
    }

    public void SendPurchaseEvents(
        string eventId, Product? product, string actionSource, PaymentPackageData package, Purchase purchase)
    {
        var extras = GetLogExtras(package, product, actionSource);
        // Added to a dictionary made for this call, so no other event picks up the order id.
        extras[Keys.PurchaseOrderID] = purchase.OrderId;
        AnalyticsManager.SendAction(eventId, extras);
        // Here the transaction id key carries the store's order id, while in the event above it
        // carries the package's own id.
        AnalyticsManager.SendAction(EventIdConstants.FacebookPurchase, new Dictionary<string, string>
        {
            ["value"] = UsdPriceOf(purchase.Sku),
            ["currency"] = Dollars,
            ["orvasta_purchase_sku"] = purchase.Sku,
            [Keys.TransactionId] = purchase.OrderId,
        });
        // Facebook's own log takes the price as a number, not as formatted text.
        FacebookManager.LogPurchase(skus.GetPriceInUsdOrZero(purchase.Sku), new Dictionary<string, object?>
        {
            ["orvasta_purchase_sku"] = purchase.Sku,
            [Keys.TransactionId] = purchase.OrderId,
        });
    }

    private Dictionary<string, string> GetLogExtras(PaymentProcessData process) =>
        GetLogExtras(process.PackageData, process.ProductInfo, process.ActionSource);

    /// <summary>
    /// Copies the description and then sets keys by index, so a key that is already there would be
    /// overwritten instead of throwing.
    /// </summary>
    private Dictionary<string, string> GetLogExtras(PaymentPackageData package, Product? product, string actionSource) =>
        new(Describe(package, product))
        {
            [Keys.ActionSource] = actionSource,
            [Keys.UniquePackageId] = package.NameKey,
            [Keys.OfferKey] = package.OfferKey,
        };

    private string UsdPriceOf(string sku) => AnalyticsManager.Format(skus.GetPriceInUsdOrZero(sku));
}
