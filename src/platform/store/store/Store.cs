using System.Collections.Concurrent;
using Quorvane.Platform.Basics;
using Quorvane.Platform.Networking;
using Quorvane.Platform.Services;
using Quorvane.Platform.Storefront.Analytics;
using Quorvane.Platform.Storefront.Cache;
using Quorvane.Platform.Storefront.Encoders;
using Quorvane.Platform.Storefront.Entities;
using Quorvane.Platform.Storefront.Handlers;
using Quorvane.Platform.Storefront.Providers;
using Quorvane.Platform.Storefront.Webhooks;
using Quorvane.Platform.Utilities;

namespace Quorvane.Platform.Storefront;

/// <summary>The platform's store service. Every operation but initialisation waits until the store content has come.</summary>
public sealed class Store(IPlatformThreading threading, IPlatformLogger logger)
    : IStore, IStoreService, IStoreInternal, IPlatformService, IDisposable
{
    private const string OfferSource = "VeduzaruvidoDoruz";

    private IStoreProvider? _storeProvider;
    private bool _initializing;

    public IAttemptPurchase? AttemptPurchase { get; private set; }

    public IClaimProductOrder? ClaimProductOrder { get; private set; }

    public IReadOnlyStoreCache? Cache { get; private set; }

    public PlatformLogLevel LogLevel { get; set; }

    public bool IsInitialized { get; private set; }

    public void Initialize(
        StoreOptions options,
        Platform.Store.IPurchasesInternal purchases,
        IAnalytics analytics,
        IPlatformIdentification identification,
        IPlatformNetworking networking)
    {
        if (IsInitialized || _initializing)
        {
            logger.LogError("Ignoring request to initialize Store because it was already requested before");
            return;
        }

        _initializing = true;
        var analyticsSender = new AnalyticsSender(analytics, threading);
        var contentGiver = options.ContentGiver ?? new NullContentGiver(logger);
        var charger = options.Charger ?? new NullCharger(logger);
        var converter = options.CurrencyConverter ?? new NullCurrencyConverter();
        var iapHook = options.CallIapToAcquireCurrencyHook ?? new NullCallIapToAcquireCurrencyHook();
        var confirmationHook = options.ConversionConfirmationHook ?? new NullConversionConfirmationHook();
        var cache = new StoreCache();
        var encoder = new StoreEncoder();

        var claimProvider = new ClaimProductOrderProvider(
            new ClaimProductOrderHandler(networking), contentGiver, encoder, logger, analyticsSender);
        var routes = new ServiceRouteProvider(ServiceRouteProvider.DefaultHost, ServiceRouteProvider.DefaultPort);

        // The purchases webhook is told only where a credential for it has been set up.
        var notifier = WebhookNotifier.IsConfigured ? new WebhookNotifier(routes, networking, identification) : null;
        var iapProvider = new PurchaseIapProvider(
            identification, analyticsSender, cache, purchases, logger, new PurchaseIapHandler(networking), threading);
        var currencyProvider = new PurchaseUsingCurrencyProvider(logger, new PurchaseUsingCurrencyHandler(networking, encoder));
        DeliveredOrders = new DeliveredOrders(new FilePersistency(Providers.DeliveredOrders.FilePath, new JsonSerializer()));
        var purchaseProvider = new PurchaseProvider(
            charger, claimProvider, contentGiver, iapProvider, currencyProvider, cache, threading, notifier, DeliveredOrders, logger);
        var attemptProvider = new AttemptPurchaseProvider(
            analyticsSender, confirmationHook, iapHook, cache, charger, converter, purchaseProvider, logger, threading);
        var storeProvider = new StoreProvider(
            analyticsSender,
            logger,
            cache,
            new StoreHandler(networking, encoder, routes),
            attemptProvider,
            claimProvider,
            iapProvider,
            purchaseProvider,
            currencyProvider,
            encoder);

        (_storeProvider, Cache) = (storeProvider, cache);
        AttemptPurchase = new AttemptPurchaseInternal(storeProvider.AttemptPurchaseProvider);
        ClaimProductOrder = new ClaimProductOrderInternal(storeProvider.ClaimProductOrderProvider);
        storeProvider.RequestStoreContent(
            content => InitializePurchases(content, options, purchases),
            error =>
            {
                _initializing = false;
                logger.LogError($"Failed to initialize the Store service because the Store content could not be fetched: {error}");
                options.StoreInitialized?.Invoke(null, error);
            });
    }

    public void RequestStoreContent(Action<IReadOnlyStoreContent>? success, Action<Error>? failure)
    {
        if (Check(failure) is { } provider)
        {
            provider.RequestStoreContent(success, failure);
        }
    }

    public IReadOnlyStoreContent? GetStoreContent() => Check(null) is not null ? Cache!.StoreContent : null;

    public void RequestPendingOrders(Action<IEnumerable<IReadOnlyOrder>>? success, Action<Error>? failure) =>
        Check(failure)?.RequestPendingOrders(orders => success?.Invoke(orders.AsOrders()), failure);

    public IEnumerable<IReadOnlyOrder>? GetPendingOrders() => Check(null) is not null ? Cache!.PendingOrders.AsOrders() : null;

    public void ClaimPendingOrders(Action<IEnumerable<IReadOnlyOrder>>? success, Action<Error>? failure)
    {
        if (Check(failure) is not { } provider)
        {
            return;
        }

        provider.RequestPendingOrders(
            pending =>
            {
                var orders = pending.GetIapOrders().ToList();
                var claimed = new ConcurrentBag<IReadOnlyOrder>();
                var errors = new Error?[orders.Count];
                var left = orders.Count;
                if (left == 0)
                {
                    success?.Invoke(claimed);
                    return;
                }

                for (var index = 0; index < orders.Count; index++)
                {
                    var (order, slot) = (orders[index], index);

                    // Whether to give the content is settled when the service grants the order, not when the claim
                    // leaves: billing may hand the same order to the device meanwhile, and then only one of the two
                    // gives it. Content that this device gave before an earlier claim failed is not given again.
                    var reserved = false;
                    provider.ClaimProductOrderProvider.ClaimProductOrder(
                        order,
                        () => reserved = DeliveredOrders?.TryReserve(order.TransactionId) != false,
                        _ =>
                        {
                            if (reserved)
                            {
                                DeliveredOrders?.Add(order.TransactionId);
                            }

                            // Billing lets the order go only once its content has reached the player; an order that
                            // another road is giving is let go by that road.
                            if (reserved || DeliveredOrders?.Contains(order.TransactionId) != false)
                            {
                                provider.PurchaseIapProvider.FinishPurchase(order);
                            }

                            claimed.Add(new Order { Id = order.Id, ProductId = order.ProductId, IsClaimed = true });
                            Completed();
                        },
                        error =>
                        {
                            if (reserved)
                            {
                                DeliveredOrders?.Release(order.TransactionId);
                            }

                            errors[slot] = error;
                            Completed();
                        });
                }

                void Completed()
                {
                    if (Interlocked.Decrement(ref left) == 0)
                    {
                        threading.Dispatch(
                            () =>
                            {
                                if (errors.FirstOrDefault(error => error is not null) is { } first)
                                {
                                    failure?.Invoke(first);
                                }
                                else
                                {
                                    success?.Invoke(claimed);
                                }
                            },
                            new DispatchOptions(ThreadType.Main)).Forget();
                    }
                }
            },
            failure);
    }

    public void Buy(PurchaseParams purchaseParams, Action<IReadOnlyContent>? success, Action<Error>? failure)
    {
        if (Check(failure) is not null)
        {
            AttemptPurchase!.BuyProduct(purchaseParams, success, failure);
        }
    }

    public void Buy(
        IReadOnlyProduct? product, PurchaseParams purchaseParams, Action<IReadOnlyContent>? success, Action<Error>? failure)
    {
        if (Check(failure) is null)
        {
            return;
        }

        if (product is null)
        {
            logger.LogError("The offer product is null.");
            failure?.Invoke(Errors.ProductNotFound);
            return;
        }

        if (product.Source != OfferSource)
        {
            logger.LogError(
                "The product source is unsupported. The Store only accepts offers from Veduzaruvido Doruz (VeduzaruvidoDoruz).");
            failure?.Invoke(Errors.UnrecognizedSource);
            return;
        }

        if (purchaseParams.ProductId != product.Id)
        {
            logger.LogWarning(
                "The offer product identifier does not match the product identifier from purchase parameters. The product "
                + "identifier from purchase parameters will be ignored.");
        }

        AttemptPurchase!.BuyProduct(product, purchaseParams, success, failure);
    }

    public void Dispose() => _storeProvider?.AttemptPurchaseProvider.Dispose();

    private IDeliveredOrders? DeliveredOrders { get; set; }

    private void InitializePurchases(IReadOnlyStoreContent content, StoreOptions options, Platform.Store.IPurchasesInternal purchases)
    {
        var products = content.ProductSkus
            .Select(pair => new Platform.Store.ProductConfiguration(
                pair.Key,
                pair.Value.IsNonConsumable
                    ? Platform.Store.ProductType.NonConsumableInAppPurchase
                    : Platform.Store.ProductType.ConsumableInAppPurchase))
            .ToList();
        purchases.Initialize(
            new Platform.Store.PurchasesOptions(products, null, options.StartPurchaseTimeoutInSeconds),
            ["store"],
            () =>
            {
                (IsInitialized, _initializing) = (true, false);
                var prices = new Dictionary<string, IReadOnlyLocalizedPrice>();
                foreach (var product in purchases.GetProductsList() ?? [])
                {
                    prices[product.Sku] = new LocalizedPrice
                    {
                        Sku = product.Sku,
                        FormattedPrice = product.Price,
                        PriceValue = product.PriceValue,
                        CurrencyCode = product.CurrencyCode,
                    };
                    logger.LogInfo($"Localized price {product.Price} found for SKU {product.Sku}.");
                }

                _storeProvider!.SetLocalizedPrices(prices);
                logger.LogInfo("Purchases initialization succeeded.");
                logger.LogInfo("Store service was successfully initialized");
                options.StoreInitialized?.Invoke(this, null);
            },
            error =>
            {
                (IsInitialized, _initializing) = (true, false);
                logger.LogInfo($"Purchases initialization failed. Error={error}");
                logger.LogError("Failed to initialize the Store service because Purchases initialization failed.");
                options.StoreInitialized?.Invoke(this, new Error($"PurchasesInitFailureOnStore:{error.Error}", error.Reason ?? ""));
            });
    }

    private IStoreProvider? Check(Action<Error>? failure)
    {
        if (IsInitialized)
        {
            return _storeProvider;
        }

        logger.LogError(_initializing
            ? "You're trying to access a Store feature but the Store is initializing"
            : "You're trying to access a Store feature but the Store is not initialized yet.");
        failure?.Invoke(Errors.NotInitialized);
        return null;
    }
}
