/*
 * Runs a purchase through billing after the store service has recorded the intention to buy.
 * BuyProduct raises the pending flag, and TriggerInAppPurchase registers a Waiting entry under the
 * SKU before it calls billing. Billing can answer through the callbacks of Buy or through the
 * PendingPurchaseSucceeded event; both write to the same Once, so the first result counts. End
 * then removes the entry, lowers the flag and calls the caller back. An event with no entry under
 * its SKU is raised as UnrequestedPurchase if the cache knows a product for it.
 */
using Quorvane.Platform.Storefront.Analytics;
using Quorvane.Platform.Storefront.Cache;
using Quorvane.Platform.Storefront.Entities;
using Quorvane.Platform.Storefront.Handlers;
using Quorvane.Platform.Utilities;

namespace Quorvane.Platform.Storefront.Providers;

/// <summary>Buys store products with real money, one at a time in a session.</summary>
public interface IPurchaseIapProvider : IDisposable
{
    /// <summary>
    /// Raised on the main thread, and only when the value really changes.
    /// </summary>
    event Action<bool> OnIapPendingInSessionChanged;

    bool IsIapPendingInSession { get; }

    /// <summary>An order that billing completed while no purchase waited for it, with the product of its SKU.</summary>
    event Action<IReadOnlyProduct, IapOrder> UnrequestedPurchase;

    /// <summary>
    /// Fails at once for a subscription or while another purchase is pending; otherwise the outcome
    /// arrives through the callbacks. Success means paid, not yet claimed: the order must still go
    /// through FinishPurchase.
    /// </summary>
    void BuyProduct(IReadOnlyProduct product, PurchaseParams purchaseParams, Action<IapOrder>? success, Action<Error>? failure);

    /// <summary>Lets billing forget an order once the store service has granted it.</summary>
    void FinishPurchase(IReadOnlyIapOrder order);
}

/// <inheritdoc cref="IPurchaseIapProvider"/>
public sealed class PurchaseIapProvider : IPurchaseIapProvider
{
    /// <summary>
    /// These keys are written into the payload before the caller's custom metadata, so an entry
    /// there with the same key replaces the value.
    /// </summary>
    public const string CustomPayloadKeyProductId = "__quorvane_platform_productid";
    public const string CustomPayloadKeyTenantId = "__quorvane_platform_tenantid";
    public const string CustomPayloadKeyAccountId = "__quorvane_platform_accountid";

    private readonly IPlatformIdentification _identification;
    private readonly IAnalyticsSender _analyticsSender;
    private readonly Platform.Store.IPurchasesInternal _purchases;
    private readonly IPlatformLogger _logger;
    private readonly IPurchaseIapHandler _handler;
    private readonly IPlatformThreading _threading;
    /// <summary>
    /// Guards _buyCompletion and _pendingChanged. It is released before results are set or
    /// callbacks run.
    /// </summary>
    private readonly Lock _gate = new();
    /// <summary>
    /// Keyed by SKU. An entry is added before billing is called and removed when its result is
    /// handled in End.
    /// </summary>
    private readonly Dictionary<string, Waiting> _buyCompletion = [];
    /// <summary>
    /// Starts as an empty handler so that it can be invoked without a null check.
    /// </summary>
    private Action<bool> _pendingChanged = _ => { };
    private bool _isIapPendingInSession;

    public PurchaseIapProvider(
        IPlatformIdentification identification,
        IAnalyticsSender analyticsSender,
        IStoreCache cache,
        Platform.Store.IPurchasesInternal purchases,
        IPlatformLogger logger,
        IPurchaseIapHandler handler,
        IPlatformThreading threading)
    {
        (_identification, _analyticsSender, _purchases, _logger, _handler, _threading) =
            (identification, analyticsSender, purchases, logger, handler, threading);
        Cache = cache;
        // Billing holds a reference to this object from here until Dispose takes the handler off
        // again.
        purchases.PendingPurchaseSucceeded += IapOnPurchaseEvent;
    }

    public event Action<bool> OnIapPendingInSessionChanged
    {
        add
        {
            lock (_gate)
            {
                _pendingChanged += value;
            }
        }

        remove
        {
            lock (_gate)
            {
                // Subtracting delegates gives null when none is left, so the empty handler is put
                // back to keep the field callable.
                _pendingChanged = (_pendingChanged - value) ?? (_ => { });
            }
        }
    }

    public event Action<IReadOnlyProduct, IapOrder>? UnrequestedPurchase;

    public bool IsIapPendingInSession
    {
        get => _isIapPendingInSession;
        private set
        {
            if (value == _isIapPendingInSession)
            {
                return;
            }

            _isIapPendingInSession = value;
            // The value is captured now, but the handlers are read when the dispatched action
            // runs, so one removed before then is not called.
            _threading.Dispatch(() => _pendingChanged(value), new DispatchOptions(ThreadType.Main)).Forget();
        }
    }

    /// <summary>Kept for the store's other providers; buying reads nothing from it.</summary>
    public IStoreCache Cache { get; }

    /// <summary>
    /// Falls back to the error's own text when billing gives a null or empty reason.
    /// </summary>
    public static string SanitizeErrorMessage(Platform.Store.PurchaseError error) =>
        string.IsNullOrEmpty(error.Reason) ? error.ToString() : error.Reason;

    public void BuyProduct(
        IReadOnlyProduct product, PurchaseParams purchaseParams, Action<IapOrder>? success, Action<Error>? failure)
    {
        if (product.IsSubscription)
        {
            failure?.Invoke(Errors.SubscriptionsNotSupported);
            return;
        }

        var sku = product.Price.Sku ?? "";
        _analyticsSender.BuyProductStarted(sku, purchaseParams.AnalyticsPlacement, product.Id);
        // The flag belongs to the purchase under way, so this refusal leaves it raised.
        if (IsIapPendingInSession)
        {
            _analyticsSender.ConcurrentIapNotAllowed(sku, product.Id);
            failure?.Invoke(Errors.ConcurrentIapPurchaseNotAllowed);
            return;
        }

        // Raised before the intention is sent, so that a second call is refused even while the
        // service has not answered. Either the error callback below or End lowers it.
        IsIapPendingInSession = true;
        _logger.LogDebug($"Declaring Intent to buy product: {product.Id}, SKU: {sku}.");
        _handler.IntentToBuy(
            product,
            sku,
            () =>
            {
                // Told only once the store service has recorded it: a refused intention is no success.
                _analyticsSender.CreateIntentionToBuySucceeded(sku, product.Id);
                TriggerInAppPurchase(product, purchaseParams, success, failure);
            },
            error =>
            {
                // Lowered before failure is called, so that the callback may start another
                // purchase.
                IsIapPendingInSession = false;
                _analyticsSender.CreateIntentionToBuyFailed(sku, product.Id, error.Code, error.Message);
                failure?.Invoke(error);
            });
    }

    /// <summary>A subscription through billing; no flow of the store starts one.</summary>
    public void Subscribe(IReadOnlyProduct product, string placement, Action<IapOrder>? success, Action<Error>? failure)
    {
        var sku = product.Price.Sku ?? "";
        // Unlike BuyProduct, this goes straight to billing without an intention or a check of the
        // pending flag.
        var waiting = WaitFor(sku, product.Id);
        var billing = new Platform.Store.PurchaseParams(sku, placement, GenerateCustomPayload(product.Id));
        BuyThroughBilling(billing, product.Id, sku, waiting);
        End(sku, waiting, success, failure);
    }

    /// <summary>
    /// Rebuilds billing's purchase from the SKU and the transaction id, which is the OrderId that
    /// billing gave when the order was made.
    /// </summary>
    public void FinishPurchase(IReadOnlyIapOrder order) =>
        _purchases.FinishPurchase(new Platform.Store.Purchase(order.Sku, order.TransactionId));

    public void Dispose() => _purchases.PendingPurchaseSucceeded -= IapOnPurchaseEvent;

    private void TriggerInAppPurchase(
        IReadOnlyProduct product, PurchaseParams purchaseParams, Action<IapOrder>? success, Action<Error>? failure)
    {
        var sku = product.Price.Sku ?? "";
        // Must come before billing is called; an event for a SKU without an entry would be taken
        // for an unrequested purchase.
        var waiting = WaitFor(sku, product.Id);
        _analyticsSender.IapStarted(sku, product.Id, purchaseParams.AnalyticsPlacement);
        var metadata = GenerateCustomPayload(product.Id);
        foreach (var (key, value) in purchaseParams.CustomMetadata ?? [])
        {
            // The caller's entries win over the generated ones, and a null value becomes an empty
            // string.
            metadata[key] = value ?? "";
        }

        var location = purchaseParams.AnalyticsPlacement?.Value ?? "";
        BuyThroughBilling(new Platform.Store.PurchaseParams(sku, location, metadata), product.Id, sku, waiting);
        // Attaching the handler after the call to billing loses nothing: Once runs it at once if
        // the result is already there.
        End(sku, waiting, success, failure);
    }

    private void BuyThroughBilling(Platform.Store.PurchaseParams billing, string productId, string sku, Waiting waiting) =>
        _purchases.Buy(
            billing,
            replacedSku: null,
            purchase =>
            {
                _analyticsSender.IapSucceeded(purchase.Sku, productId, purchase.OrderId);
                var order = new IapOrder { TransactionId = purchase.OrderId, Sku = purchase.Sku, ProductId = productId };
                // The event may have set the result first, in which case this one is ignored.
                waiting.Result.TrySet((order, null));
            },
            billingError =>
            {
                var error = Errors.PurchaseFailed.WithMetadata(
                    new Dictionary<string, object?> { ["error"] = SanitizeErrorMessage(billingError) });
                _analyticsSender.IapFailed(sku, productId, "", error.Code, error.Message);
                waiting.Result.TrySet((null, error));
            });

    /// <summary>
    /// Returns the entry already under the SKU, with its own product id, or stores a new one for
    /// the given product.
    /// </summary>
    private Waiting WaitFor(string sku, string productId)
    {
        lock (_gate)
        {
            return _buyCompletion.TryGetValue(sku, out var waiting) ? waiting : _buyCompletion[sku] = new Waiting(productId);
        }
    }

    private void End(string sku, Waiting waiting, Action<IapOrder>? success, Action<Error>? failure) =>
        waiting.Result.Then(result =>
        {
            lock (_gate)
            {
                // Record equality compares the product id and the Once, which has only reference
                // equality, so a newer entry for the same SKU and product is not removed by
                // mistake.
                if (_buyCompletion.GetValueOrDefault(sku) == waiting)
                {
                    _buyCompletion.Remove(sku);
                }
            }

            // The entry is gone and the flag lowered before the callbacks, so they may buy again.
            IsIapPendingInSession = false;
            if (result.Error is { } error)
            {
                failure?.Invoke(error);
            }
            else
            {
                // Each TrySet in this class passes either an order or an error, so the order is
                // not null when there is no error.
                success?.Invoke(result.Order!);
            }
        });

    private Dictionary<string, string> GenerateCustomPayload(string productId) => new()
    {
        [CustomPayloadKeyProductId] = productId,
        [CustomPayloadKeyTenantId] = _identification.TenantId,
        [CustomPayloadKeyAccountId] = _identification.Player.AccountId,
    };

    private void IapOnPurchaseEvent(Platform.Store.Purchase? purchase)
    {
        if (string.IsNullOrEmpty(purchase?.Sku))
        {
            _logger.LogError("IAP purchase event got a null response");
            return;
        }

        Waiting? waiting;
        lock (_gate)
        {
            waiting = _buyCompletion.GetValueOrDefault(purchase.Sku);
        }

        // Besides orders from an earlier run, an event that arrives after End has removed the
        // entry also comes here.
        if (waiting is null)
        {
            _logger.LogWarning($"IAP Purchase Event completed for sku that was never request: {purchase.Sku}");
            AnnounceUnrequested(purchase);
            return;
        }

        // The waiting purchase knows which product it is for; the SKU alone would name the wrong one in the claim.
        var order = new IapOrder { TransactionId = purchase.OrderId, Sku = purchase.Sku, ProductId = waiting.ProductId };
        if (!waiting.Result.TrySet((order, null)))
        {
            _logger.LogWarning(
                "Trying to set purchase completion results more than once. This is an unexpected behaviour and could either be "
                + "due to library misuse or internal bug. It should be investigated.");
        }
    }

    // An order paid while no purchase waited for it, such as one that went through after a restart, is handed on to be
    // delivered and claimed like any other, so that it is neither lost nor left open in billing.
    private void AnnounceUnrequested(Platform.Store.Purchase purchase)
    {
        // The purchase is matched to a product by SKU alone. The first match in the cache is used,
        // and without one no event is raised.
        if (Cache.GetAllProducts().FirstOrDefault(product => product.Price.Sku == purchase.Sku) is { } product)
        {
            UnrequestedPurchase?.Invoke(
                product, new IapOrder { TransactionId = purchase.OrderId, Sku = purchase.Sku, ProductId = product.Id });
        }
    }

    /// <summary>
    /// A purchase awaiting its result, with the product id that the order will carry.
    /// </summary>
    private sealed record Waiting(string ProductId)
    {
        public Once<(IapOrder? Order, Error? Error)> Result { get; } = new();
    }
}
