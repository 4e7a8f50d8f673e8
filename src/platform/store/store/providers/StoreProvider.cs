/*
 * Fetches the store content and the pending orders through the handler and keeps both in the
 * shared cache, from which the Get methods answer without a request. Localized prices live in the
 * same cache and are written onto the cached products, so they are applied again whenever new
 * content arrives. The purchase providers are only exposed here, not driven. The two smaller
 * providers below forward their calls to their handlers and do not touch this cache.
 */
using Quorvane.Platform.Storefront.Analytics;
using Quorvane.Platform.Storefront.Cache;
using Quorvane.Platform.Storefront.Encoders;
using Quorvane.Platform.Storefront.Entities;
using Quorvane.Platform.Storefront.Handlers;
using Quorvane.Platform.Utilities;

namespace Quorvane.Platform.Storefront.Providers;

/// <summary>The catalogue: the store content with its local prices, the pending orders, and the purchase providers.</summary>
public interface IStoreProvider
{
    IAttemptPurchaseProvider AttemptPurchaseProvider { get; }
    IPurchaseProvider PurchaseProvider { get; }
    IPurchaseUsingCurrencyProvider PurchaseUsingCurrencyProvider { get; }
    IClaimProductOrderProvider ClaimProductOrderProvider { get; }
    IPurchaseIapProvider PurchaseIapProvider { get; }

    void RequestStoreContent(Action<IReadOnlyStoreContent>? success, Action<Error>? failure);

    /// <summary>
    /// Reads the cache only; call RequestStoreContent to refresh it.
    /// </summary>
    IReadOnlyStoreContent GetStoreContent();

    void RequestPendingOrders(Action<IReadOnlyPendingOrders>? success, Action<Error>? failure);

    IReadOnlyPendingOrders GetPendingOrders();

    /// <summary>
    /// The keys are price SKUs, not product ids.
    /// </summary>
    void SetLocalizedPrices(IReadOnlyDictionary<string, IReadOnlyLocalizedPrice> localizedPrices);
}

/// <inheritdoc cref="IStoreProvider"/>
public sealed class StoreProvider(
    IAnalyticsSender analyticsSender,
    IPlatformLogger logger,
    IStoreCache cache,
    IStoreHandler handler,
    IAttemptPurchaseProvider attemptPurchaseProvider,
    IClaimProductOrderProvider claimProductOrderProvider,
    IPurchaseIapProvider purchaseIapProvider,
    IPurchaseProvider purchaseProvider,
    IPurchaseUsingCurrencyProvider purchaseUsingCurrencyProvider,
    IStoreEncoder encoder) : IStoreProvider
{
    public IAttemptPurchaseProvider AttemptPurchaseProvider => attemptPurchaseProvider;
    public IPurchaseProvider PurchaseProvider => purchaseProvider;
    public IPurchaseUsingCurrencyProvider PurchaseUsingCurrencyProvider => purchaseUsingCurrencyProvider;
    public IClaimProductOrderProvider ClaimProductOrderProvider => claimProductOrderProvider;
    public IPurchaseIapProvider PurchaseIapProvider => purchaseIapProvider;

    public void RequestStoreContent(Action<IReadOnlyStoreContent>? success, Action<Error>? failure) =>
        handler.RequestStoreContent(
            model =>
            {
                StoreContent content;
                try
                {
                    // Decoded into a local first, so that the cache is replaced only by content
                    // that could be read.
                    content = encoder.ToEntity(model);
                }
                catch (InvalidDataException exception)
                {
                    // The cache keeps the content that it had.
                    failure?.Invoke(new Error("ResponseError", exception.Message));
                    return;
                }

                cache.StoreContent = content;
                analyticsSender.StoreContentUpdated(content);
                // New content brings new product objects, so the known prices must be set on them
                // again. The check for zero avoids a needless warning on a first load without
                // prices.
                if (cache.LocalizedPrices.Count > 0)
                {
                    SetLocalizedPrices(cache.LocalizedPrices);
                }

                // Read back from the cache after the prices were applied, so the caller gets the
                // content as GetStoreContent returns it.
                success?.Invoke(cache.StoreContent);
            },
            failure);

    public IReadOnlyStoreContent GetStoreContent() => cache.StoreContent;

    public void RequestPendingOrders(Action<IReadOnlyPendingOrders>? success, Action<Error>? failure)
    {
        logger.LogDebug("Requesting PendingOrders from server.");
        handler.RequestPendingOrders(
            orders =>
            {
                // Stored before the callback, so GetPendingOrders already gives the new orders
                // inside it. A failed request leaves the earlier ones in place.
                cache.PendingOrders = orders;
                success?.Invoke(orders);
            },
            failure);
    }

    public IReadOnlyPendingOrders GetPendingOrders() => cache.PendingOrders;

    /// <summary>
    /// Changes the cached products in place. With prices for SKUs a, b and c and products priced by
    /// a, b and d, the first two get their price, d is logged as missing, and the cache keeps
    /// prices for a and b.
    /// </summary>
    public void SetLocalizedPrices(IReadOnlyDictionary<string, IReadOnlyLocalizedPrice> localizedPrices)
    {
        // Returns before anything is written, so an empty set does not erase the prices already
        // held.
        if (localizedPrices.Count == 0)
        {
            logger.LogWarning("Missing localized prices for products.");
            return;
        }

        // Products can be reassigned only on the concrete StoreContent, not through the read-only
        // interface.
        if (cache.StoreContent is not StoreContent content)
        {
            logger.LogError("Store content could not be read internally");
            return;
        }

        var products = new List<IReadOnlyProduct>();
        var matched = new Dictionary<string, IReadOnlyLocalizedPrice>();
        foreach (var readOnly in content.Products)
        {
            // Added before the checks below, so that a product skipped by them still stays in the
            // content, in its old order.
            products.Add(readOnly);
            if (readOnly is not Product product)
            {
                logger.LogError("Store content product could not be read internally");
                continue;
            }

            // A product with a null or empty SKU has nothing to look up, so it is passed over
            // without a warning.
            if (product.Price.Sku is not { Length: > 0 } sku)
            {
                continue;
            }

            logger.LogInfo($"Loading localized prices for product {product.Id} with {sku} price SKU.");
            if (localizedPrices.TryGetValue(sku, out var price))
            {
                matched[sku] = price;
                product.LocalizedPrice = price;
            }
            else
            {
                // The product keeps whatever localized price it had.
                logger.LogWarning($"Store content product {sku} does not have localized price");
            }
        }

        content.Products = products;
        // Replaces the cached prices with those that matched a product. These are what
        // RequestStoreContent applies to the next content.
        cache.LocalizedPrices = matched;
        cache.StoreContent = content;
    }
}

/// <summary>A second way to fetch the store content.</summary>
public interface IStoreConfigurationProvider
{
    void RequestStoreContent(Action<IReadOnlyStoreContent>? success, Action<Error>? failure);
}

/// <inheritdoc cref="IStoreConfigurationProvider"/>
public sealed class StoreConfigurationProvider(IStoreConfigurationHandler handler) : IStoreConfigurationProvider
{
    /// <summary>
    /// The answer goes straight to the caller; it is neither cached nor given localized prices
    /// here.
    /// </summary>
    public void RequestStoreContent(Action<IReadOnlyStoreContent>? success, Action<Error>? failure) =>
        handler.RequestStoreContent(success, failure);
}

/// <summary>Drives subscriptions on the store service, for testing them.</summary>
public interface IStoreCheatsProvider
{
    /// <summary>
    /// Starts from a SKU, whereas the other three act on the transaction id of an existing
    /// subscription.
    /// </summary>
    void Subscribe(string sku, Action? success, Action<Error>? failure);

    void RenewSubscription(string transactionId, Action? success, Action<Error>? failure);

    void EndSubscription(string transactionId, Action? success, Action<Error>? failure);

    void RestoreSubscription(string transactionId, Action? success, Action<Error>? failure);
}

/// <inheritdoc cref="IStoreCheatsProvider"/>
public sealed class StoreCheatsProvider(IPlatformLogger logger, IStoreCheatsHandler handler) : IStoreCheatsProvider
{
    /// <summary>
    /// Like the other three, only logs and forwards; the outcome comes from the handler through the
    /// callbacks.
    /// </summary>
    public void Subscribe(string sku, Action? success, Action<Error>? failure)
    {
        logger.LogDebug($"Subscribing {sku} on server.");
        handler.Subscribe(sku, success, failure);
    }

    public void RenewSubscription(string transactionId, Action? success, Action<Error>? failure)
    {
        logger.LogDebug($"Renewing subscription {transactionId} on server.");
        handler.RenewSubscription(transactionId, success, failure);
    }

    public void EndSubscription(string transactionId, Action? success, Action<Error>? failure)
    {
        logger.LogDebug($"Ending subscription {transactionId} on server.");
        handler.EndSubscription(transactionId, success, failure);
    }

    public void RestoreSubscription(string transactionId, Action? success, Action<Error>? failure)
    {
        logger.LogDebug($"Restoring subscription {transactionId} on server.");
        handler.RestoreSubscription(transactionId, success, failure);
    }
}
