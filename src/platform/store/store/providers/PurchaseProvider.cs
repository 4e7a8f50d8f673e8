using Quorvane.Platform.Storefront.Cache;
using Quorvane.Platform.Storefront.Entities;
using Quorvane.Platform.Storefront.Exceptions;
using Quorvane.Platform.Storefront.Handlers;
using Quorvane.Platform.Storefront.Providers.Utils;
using Quorvane.Platform.Storefront.Webhooks;
using Quorvane.Platform.Utilities;

namespace Quorvane.Platform.Storefront.Providers;

/// <summary>Charges, delivers on the device at once, and then has the store service confirm.</summary>
public interface IPurchaseProvider : IDisposable
{
    /// <summary>Checks the product named by the parameters first.</summary>
    void Buy(PurchaseParams purchaseParams, Action<IReadOnlyContent>? success, Action<Error>? failure);

    void Buy(IReadOnlyProduct product, PurchaseParams purchaseParams, Action<IReadOnlyContent>? success, Action<Error>? failure);
}

/// <summary>Has the store service record a purchase that was paid with currencies.</summary>
public interface IPurchaseUsingCurrencyProvider
{
    void BuyProduct(IReadOnlyProduct product, PurchaseParams purchaseParams, Action<IReadOnlyContent>? success, Action<Error>? failure);
}

/// <inheritdoc cref="IPurchaseUsingCurrencyProvider"/>
public sealed class PurchaseUsingCurrencyProvider(IPlatformLogger logger, IPurchaseUsingCurrencyHandler handler)
    : IPurchaseUsingCurrencyProvider
{
    public void BuyProduct(
        IReadOnlyProduct product, PurchaseParams purchaseParams, Action<IReadOnlyContent>? success, Action<Error>? failure)
    {
        logger.LogDebug($"Buying product {product.Id} using currencies.");
        handler.BuyProduct(product, purchaseParams, success, failure);
    }
}

/// <inheritdoc cref="IPurchaseProvider"/>
/// <remarks>
/// Every purchase ends in one callback. Content that was given on the device is noted by its order, so that claiming
/// that order again later does not give it twice; currencies spent for content that could not be given are refunded.
/// </remarks>
public sealed class PurchaseProvider(
    ICharger currencyCharger,
    IClaimProductOrderProvider claimProductOrderProvider,
    IContentGiver contentGiver,
    IPurchaseIapProvider purchaseIapProvider,
    IPurchaseUsingCurrencyProvider purchaseUsingCurrencyProvider,
    IStoreCache cache,
    IPlatformThreading threading,
    IWebhookNotifier? webhookNotifier,
    IDeliveredOrders? deliveredOrders = null,
    IPlatformLogger? logger = null) : IPurchaseProvider
{
    private const string DeliveryFailure = "PurchaseWithVirtualCurrencyFailedToDeliverContent";

    public void Buy(PurchaseParams purchaseParams, Action<IReadOnlyContent>? success, Action<Error>? failure)
    {
        var (product, error) = PurchaseProductValidator.Validate(cache, purchaseParams.ProductId);
        if (error is not null)
        {
            failure?.Invoke(error);
            return;
        }

        BuyInternal(product!, purchaseParams, success, failure);
    }

    public void Buy(
        IReadOnlyProduct product, PurchaseParams purchaseParams, Action<IReadOnlyContent>? success, Action<Error>? failure) =>
        BuyInternal(product, purchaseParams, success, failure);

    public void Dispose() => purchaseIapProvider.Dispose();

    private static Error DeliveryError(Exception exception, IReadOnlyProduct product) =>
        new("500", DeliveryFailure, new Dictionary<string, object?>
        {
            ["Message"] = exception.Message,
            ["InternalCode"] = exception.Source,
            ["SKU"] = product.Price.Sku,
            ["ProductID"] = product.Id,
            ["Content"] = product.Content,
            ["ExceptionMessage"] = exception.Message,
            ["ExceptionSource"] = exception.Source,
            ["ExceptionStacktrace"] = exception.StackTrace,
        });

    private void BuyInternal(
        IReadOnlyProduct product, PurchaseParams purchaseParams, Action<IReadOnlyContent>? success, Action<Error>? failure)
    {
        if (product.IsIap)
        {
            purchaseIapProvider.BuyProduct(
                product,
                purchaseParams,
                order => threading.Dispatch(
                    () => DeliverPaidOrder(product, purchaseParams, order, success, failure),
                    new DispatchOptions(ThreadType.Main)).Forget(),
                failure);
            return;
        }

        if (OptimisticBuyUsingCurrencyAndDeliver(product, purchaseParams.AnalyticsPlacement) is { } error)
        {
            failure?.Invoke(error);
            return;
        }

        DecreaseProductSupply(product);
        purchaseUsingCurrencyProvider.BuyProduct(product, purchaseParams, success, failure);
    }

    private void DeliverPaidOrder(
        IReadOnlyProduct product,
        PurchaseParams purchaseParams,
        IapOrder order,
        Action<IReadOnlyContent>? success,
        Action<Error>? failure)
    {
        if (deliveredOrders?.Contains(order.TransactionId) != true)
        {
            try
            {
                contentGiver.Give(product.Content);
            }
            catch (Exception exception)
            {
                // The order stays unclaimed and open in billing, so a later claim gives the content after all.
                failure?.Invoke(DeliveryError(exception, product));
                return;
            }

            deliveredOrders?.Add(order.TransactionId);
        }

        DecreaseProductSupply(product);
        if (webhookNotifier is null)
        {
            Claim();
            return;
        }

        webhookNotifier.SendNewPurchase(order.TransactionId, order.Sku, product.Id, purchaseParams.CustomMetadata, Claim, failure);

        void Claim() => claimProductOrderProvider.ClaimProductOrder(
            order,
            deliverContent: false,
            content =>
            {
                purchaseIapProvider.FinishPurchase(order);
                success?.Invoke(content);
            },
            failure);
    }

    private Error? OptimisticBuyUsingCurrencyAndDeliver(IReadOnlyProduct product, AnalyticsPlacement? placement)
    {
        var reason = (placement ?? AnalyticsPlacement.OptimisticPurchaseCharging).Value;
        var price = product.Price.Currencies ?? new Dictionary<string, long>();
        if (!currencyCharger.SpendCurrencies(price, reason))
        {
            return Errors.InsufficientCurrencies;
        }

        try
        {
            contentGiver.Give(product.Content);
            return null;
        }
        catch (Exception exception)
        {
            currencyCharger.RefundCurrencies(price, reason);
            return DeliveryError(exception, product);
        }
    }

    // The store service keeps the true supply; the cached one only spares the player a purchase that would be refused.
    private void DecreaseProductSupply(IReadOnlyProduct product)
    {
        try
        {
            cache.DecreaseProductSupply(product.Id);
        }
        catch (ProductNotFound) when (!string.IsNullOrEmpty(product.Source))
        {
        }
        catch (ProductNotFound)
        {
            logger?.LogWarning($"The product {product.Id} left the store content during its purchase.");
        }
    }
}
