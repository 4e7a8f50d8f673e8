/*
 * Takes a purchase from charge to delivery to confirmation, by one of two routes chosen in
 * BuyInternal. A real-money product is paid through the IAP provider, its content given on the
 * main thread, the order claimed and finally finished in billing. A currency product is charged
 * and given on the spot, and the store service is then told. Orders that billing completes unasked
 * join the first route at DeliverPaidOrder. The list of delivered orders is shared with other
 * claims, so the reservation must be taken before giving and then either added or released.
 */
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

    /// <summary>
    /// Takes the product as it is, without the validation that the other overload does.
    /// </summary>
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
public sealed class PurchaseProvider : IPurchaseProvider
{
    /// <summary>
    /// The source of the error for any failed delivery here, including that of an order paid with
    /// real money.
    /// </summary>
    private const string DeliveryFailure = "PurchaseWithVirtualCurrencyFailedToDeliverContent";

    private readonly ICharger _currencyCharger;
    private readonly IClaimProductOrderProvider _claimProductOrderProvider;
    private readonly IContentGiver _contentGiver;
    private readonly IPurchaseIapProvider _purchaseIapProvider;
    private readonly IPurchaseUsingCurrencyProvider _purchaseUsingCurrencyProvider;
    private readonly IStoreCache _cache;
    private readonly IPlatformThreading _threading;
    /// <summary>
    /// Without a notifier the claim follows the delivery directly.
    /// </summary>
    private readonly IWebhookNotifier? _webhookNotifier;
    /// <summary>
    /// Without a list each paid order is given unconditionally.
    /// </summary>
    private readonly IDeliveredOrders? _deliveredOrders;
    private readonly IPlatformLogger? _logger;

    public PurchaseProvider(
        ICharger currencyCharger,
        IClaimProductOrderProvider claimProductOrderProvider,
        IContentGiver contentGiver,
        IPurchaseIapProvider purchaseIapProvider,
        IPurchaseUsingCurrencyProvider purchaseUsingCurrencyProvider,
        IStoreCache cache,
        IPlatformThreading threading,
        IWebhookNotifier? webhookNotifier,
        IDeliveredOrders? deliveredOrders = null,
        IPlatformLogger? logger = null)
    {
        (_currencyCharger, _claimProductOrderProvider, _contentGiver, _purchaseIapProvider, _purchaseUsingCurrencyProvider) =
            (currencyCharger, claimProductOrderProvider, contentGiver, purchaseIapProvider, purchaseUsingCurrencyProvider);
        (_cache, _threading, _webhookNotifier, _deliveredOrders, _logger) = (cache, threading, webhookNotifier, deliveredOrders, logger);
        if (purchaseIapProvider is not null)
        {
            // Orders that nobody waited for take the same path of delivery and claim as requested
            // ones.
            purchaseIapProvider.UnrequestedPurchase += DeliverUnrequested;
        }
    }

    public void Buy(PurchaseParams purchaseParams, Action<IReadOnlyContent>? success, Action<Error>? failure)
    {
        var (product, error) = PurchaseProductValidator.Validate(_cache, purchaseParams.ProductId);
        if (error is not null)
        {
            failure?.Invoke(error);
            return;
        }

        // The validator's product is relied on to be present when it returned no error.
        BuyInternal(product!, purchaseParams, success, failure);
    }

    public void Buy(
        IReadOnlyProduct product, PurchaseParams purchaseParams, Action<IReadOnlyContent>? success, Action<Error>? failure) =>
        BuyInternal(product, purchaseParams, success, failure);

    public void Dispose()
    {
        // Unsubscribes first, then disposes the IAP provider, which this class therefore owns; it
        // must not be used by others afterwards.
        _purchaseIapProvider.UnrequestedPurchase -= DeliverUnrequested;
        _purchaseIapProvider.Dispose();
    }

    /// <summary>
    /// Describes a delivery that threw, with the product's content in the metadata to show what was
    /// not given.
    /// </summary>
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
            // Only the success path is dispatched to the main thread, where the content is given;
            // failure is passed on and runs wherever the IAP provider calls it.
            _purchaseIapProvider.BuyProduct(
                product,
                purchaseParams,
                order => _threading.Dispatch(
                    () => DeliverPaidOrder(product, purchaseParams, order, success, failure),
                    new DispatchOptions(ThreadType.Main)).Forget(),
                failure);
            return;
        }

        // Null means that the charge and the delivery both succeeded; an error ends the purchase
        // before the store service hears of it.
        if (OptimisticBuyUsingCurrencyAndDeliver(product, purchaseParams.AnalyticsPlacement) is { } error)
        {
            failure?.Invoke(error);
            return;
        }

        DecreaseProductSupply(product);
        _purchaseUsingCurrencyProvider.BuyProduct(product, purchaseParams, success, failure);
    }

    /// <summary>
    /// No caller waits for this order, so its outcome goes to the log.
    /// </summary>
    private void DeliverUnrequested(IReadOnlyProduct product, IapOrder order) => DeliverPaidOrder(
        product,
        new PurchaseParams(product.Id),
        order,
        _ => _logger?.LogInfo($"The order {order.TransactionId} of {product.Id} was delivered and claimed."),
        error => _logger?.LogWarning($"The order {order.TransactionId} of {product.Id} stays open: {error.Message}"));

    /// <summary>
    /// A refused reservation skips only the giving: supply, notification and claim still follow, so
    /// that the order can be closed. With no list, the null result is not equal to false and the
    /// content is given.
    /// </summary>
    private void DeliverPaidOrder(
        IReadOnlyProduct product,
        PurchaseParams purchaseParams,
        IapOrder order,
        Action<IReadOnlyContent>? success,
        Action<Error>? failure)
    {
        // A claim of the pending orders may be giving the same order at this moment; only one of the two gives it.
        if (_deliveredOrders?.TryReserve(order.TransactionId) != false)
        {
            try
            {
                _contentGiver.Give(product.Content);
            }
            catch (Exception exception)
            {
                // The order stays unclaimed and open in billing, so a later claim gives the content after all.
                _deliveredOrders?.Release(order.TransactionId);
                failure?.Invoke(DeliveryError(exception, product));
                return;
            }

            // Recorded only after the content was given, since a recorded order is refused by
            // every later TryReserve. Adding also ends the reservation.
            _deliveredOrders?.Add(order.TransactionId);
        }

        DecreaseProductSupply(product);
        if (_webhookNotifier is null)
        {
            Claim();
            return;
        }

        // Claim is handed over as a continuation, so the order is not claimed until the notifier
        // calls it.
        _webhookNotifier.SendNewPurchase(order.TransactionId, order.Sku, product.Id, purchaseParams.CustomMetadata, Claim, failure);

        // Asks for no delivery, because the content was given above or by whoever held the
        // reservation.
        void Claim() => _claimProductOrderProvider.ClaimProductOrder(
            order,
            deliverContent: false,
            content =>
            {
                // Billing may forget the order only once the claim is granted; on a failed claim
                // this is not reached and the order stays open.
                _purchaseIapProvider.FinishPurchase(order);
                success?.Invoke(content);
            },
            failure);
    }

    /// <summary>
    /// Returns null on success. Content is given only after the currencies were taken.
    /// </summary>
    private Error? OptimisticBuyUsingCurrencyAndDeliver(IReadOnlyProduct product, AnalyticsPlacement? placement)
    {
        // The same reason and price serve the charge and the refund, so that the two cancel out.
        // For example, a price of 50 in one currency is refunded as 50 under the same reason.
        var reason = (placement ?? AnalyticsPlacement.OptimisticPurchaseCharging).Value;
        // A product without a currency price is charged with an empty set.
        var price = product.Price.Currencies ?? new Dictionary<string, long>();
        if (!_currencyCharger.SpendCurrencies(price, reason))
        {
            return Errors.InsufficientCurrencies;
        }

        try
        {
            _contentGiver.Give(product.Content);
            return null;
        }
        catch (Exception exception)
        {
            _currencyCharger.RefundCurrencies(price, reason);
            return DeliveryError(exception, product);
        }
    }

    // The store service keeps the true supply; the cached one only spares the player a purchase that would be refused.
    private void DecreaseProductSupply(IReadOnlyProduct product)
    {
        // A product missing from the cache does not stop the purchase, since the content was
        // already dealt with. With a Source set it is passed over silently; without one it is
        // logged.
        try
        {
            _cache.DecreaseProductSupply(product.Id);
        }
        catch (ProductNotFound) when (!string.IsNullOrEmpty(product.Source))
        {
        }
        catch (ProductNotFound)
        {
            _logger?.LogWarning($"The product {product.Id} left the store content during its purchase.");
        }
    }
}
