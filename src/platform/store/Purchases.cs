/*
 * Drives the native billing binding through start, purchase, restore and finish. Initialize
 * records the configured products and starts the binding; OnInitialized then opens the service,
 * passes on the player id and refreshes the product cache. The Buy overloads meet in one method,
 * which allows a single running purchase, guarded by a flag and a timer that Ending clears when an
 * answer comes. Orders that complete outside a Buy arrive through the binding's events and wait in
 * a KeptEvent until somebody listens. Dispose stops the timer and releases the binding.
 */
using Quorvane.Platform.Services;

namespace Quorvane.Platform.Store;

/// <summary>
/// Sells one product at a time through the device's billing, and reports the orders that complete by themselves.
/// </summary>
public sealed class Purchases : IPurchasesInternal, IDisposable
{
    /// <summary>
    /// A purchase without an answer fails after this long. Should it still be paid, it arrives as a pending one.
    /// </summary>
    public const int AnswerTimeoutSeconds = 30;

    private readonly IPlatformIdentification _identification;
    private readonly IPlatformLogger _logger;
    private readonly PurchasesAnalyticsHelper _analytics;
    private readonly IPurchasesNativeBinding _nativePurchases;
    private readonly KeptEvent _pendingPurchases = new();
    private readonly KeptEvent _paymentsOk = new();
    /// <summary>
    /// Filled by Initialize from the configuration. Buy refuses a SKU that is missing here and uses
    /// the type to choose the native call; the product list takes its types from here too.
    /// </summary>
    private readonly Dictionary<string, ProductType> _productTypes = [];
    private Tween? _answerTimeout;
    /// <summary>
    /// True from the start of a purchase until Ending handles its answer or its timeout.
    /// </summary>
    private bool _isProcessingPurchase;

    public Purchases(
        IPlatformIdentification identification, IPlatformLogger logger, IAnalytics? analytics, IPurchasesNativeBinding binding)
    {
        (_identification, _logger, _analytics, _nativePurchases) = (identification, logger, new(analytics), binding);
        // Hooked up here and not in Initialize, so orders that the binding reports before or
        // during the start are already caught and kept.
        binding.PendingPurchaseSucceeded += _pendingPurchases.Raise;
        binding.PaymentOk += _paymentsOk.Raise;
    }

    public event Action<Purchase> PendingPurchaseSucceeded
    {
        add => _pendingPurchases.Add(value);
        remove => _pendingPurchases.Remove(value);
    }

    public event Action<Purchase> PaymentSucceeded
    {
        add => _paymentsOk.Add(value);
        remove => _paymentsOk.Remove(value);
    }

    public PlatformLogLevel LogLevel { get; set; }

    public bool IsInitialized { get; private set; }

    public void Initialize(
        PurchasesOptions options, string[] enabledServices, Action? onSuccess, Action<PurchaseError>? onFailure)
    {
        // IsInitialized becomes true only in OnInitialized, so a start that failed can be tried
        // again, while a call after a successful one is answered with an error through both
        // callbacks.
        if (IsInitialized)
        {
            var error = Problem(
                PurchaseErrorType.AlreadyInitialized,
                "Sdk was already initialized, please check if it was not initialized in other sdk");
            onFailure?.Invoke(error);
            options.PurchasesInitialized?.Invoke(error);
            return;
        }

        _analytics.SendStarted();
        // Clearing removes the products of an earlier failed attempt. The indexer below accepts a
        // SKU that is listed twice and keeps the last type, where Add would throw.
        _productTypes.Clear();
        foreach (var product in options.ProductConfigs)
        {
            _productTypes[product.Sku] = product.ProductType;
        }

        _nativePurchases.Initialize(
            options.ProductConfigs,
            enabledServices,
            options.StartPurchaseTimeoutInSeconds,
            () => OnInitialized(options, onSuccess),
            error =>
            {
                _analytics.SendFinished(error);
                options.PurchasesInitialized?.Invoke(error);
                onFailure?.Invoke(error);
            });
    }

    public void Buy(PurchaseParams purchaseParams, Action onSuccess, Action<PurchaseError> onFailure) =>
        Buy(purchaseParams, null, _ => onSuccess(), onFailure);

    public void Buy(PurchaseParams purchaseParams, Action<Purchase> onSuccess, Action<PurchaseError> onFailure) =>
        Buy(purchaseParams, null, onSuccess, onFailure);

    public void BuyAndReplace(
        PurchaseParams purchaseParams, string replacedSku, Action onSuccess, Action<PurchaseError> onFailure) =>
        Buy(purchaseParams, replacedSku, _ => onSuccess(), onFailure);

    public void BuyAndReplace(
        PurchaseParams purchaseParams, string replacedSku, Action<Purchase> onSuccess, Action<PurchaseError> onFailure) =>
        Buy(purchaseParams, replacedSku, onSuccess, onFailure);

    public void Buy(
        PurchaseParams purchaseParams, string? replacedSku, Action<Purchase> onSuccess, Action<PurchaseError> onFailure)
    {
        // A dictionary lookup with a null key throws, so a missing SKU is replaced by a readable
        // text that normally matches no product and ends in ProductNotLoaded.
        var key = purchaseParams.Sku ?? "Null SKU";
        if (!_productTypes.TryGetValue(key, out var type))
        {
            onFailure(Problem(PurchaseErrorType.ProductNotLoaded, $"The SKU '{key}' was not initialized."));
            return;
        }

        // The refusal calls onFailure directly and not through Ending. Ending would clear the flag
        // and stop the timer of the purchase that is still running.
        if (_isProcessingPurchase)
        {
            const string Busy = "There is already a purchase in progress, this call to the Buy method is going to be ignored.";
            _logger.LogWarning(Busy);
            onFailure(new PurchaseError(PurchaseErrorType.PaymentFailed, Busy));
            return;
        }

        // Flag and timer are set before the native call, because the binding might answer while
        // that call is still running. Set afterwards, they would outlive the answer and block
        // later purchases until the timeout.
        _isProcessingPurchase = true;
        _answerTimeout = Tween.After(AnswerTimeoutSeconds, () =>
        {
            // The native side is told to drop the purchase before the game hears of the failure,
            // since onFailure may start the next Buy at once.
            _nativePurchases.AbandonPurchase();
            Ending(onFailure)(Problem(PurchaseErrorType.PaymentFailed, "The store did not answer."));
        });
        _nativePurchases.SetPayload(purchaseParams.CustomMetadata);
        // Only the subscription call takes replacedSku; for other product types the value has no
        // effect.
        if (type == ProductType.Subscription)
        {
            _nativePurchases.BuySubscription(purchaseParams, replacedSku, Ending(onSuccess), Ending(onFailure));
        }
        else
        {
            _nativePurchases.BuyProduct(purchaseParams, Ending(onSuccess), Ending(onFailure));
        }
    }

    public void FinishPurchase(Purchase purchase) => _nativePurchases.FinishPurchase(purchase);

    public void RestorePurchases(Action<IReadOnlyList<Purchase>> onSuccess, Action<PurchaseError> onFailure)
    {
        if (!IsInitialized)
        {
            _analytics.SendNotInitialized(nameof(RestorePurchases));
            onFailure(Problem(PurchaseErrorType.NotInitialized, "The sdk was not initialized"));
            return;
        }

        // The binding's own order objects are copied into Purchase records, so its types do not
        // reach the game. An empty restore gives an empty list through onSuccess.
        _nativePurchases.RestorePurchases(
            restored => onSuccess([.. restored.Select(order => new Purchase(order.Sku, order.OrderId))]), onFailure);
    }

    /// <summary>
    /// The two sources differ when they have nothing: a started service returns an empty list, the
    /// cache returns null.
    /// </summary>
    public IReadOnlyList<Product>? GetProductsList() => IsInitialized ? AskForProducts() : ProductsCache.GetProducts();

    public void Dispose()
    {
        // A timer left running would call AbandonPurchase on a binding that has been disposed.
        // Removing the player handler does nothing if the service never started.
        _answerTimeout?.Kill();
        _identification.PlayerUpdated -= OnPlayerUpdated;
        _nativePurchases.Dispose();
    }

    /// <summary>
    /// A SKU that the store returns but the configuration lacks gets the enum's zero value,
    /// ConsumableInAppPurchase.
    /// </summary>
    private List<Product> AskForProducts() =>
    [
        .. from info in _nativePurchases.GetProductsList() ?? []
           let type = _productTypes.GetValueOrDefault(info.Sku)
           select new Product(info.Sku, info.Name, info.Price, info.PriceValue, info.CurrencyCode, type),
    ];

    /// <summary>
    /// Wraps a callback so that the purchase is closed before the game's code runs. The order
    /// matters: if the callback starts a new Buy, that purchase sets its own flag and timer, and
    /// clearing them afterwards would wipe out the new state instead of the old.
    /// </summary>
    private Action<T> Ending<T>(Action<T> callback) => answer =>
    {
        _isProcessingPurchase = false;
        _answerTimeout?.Kill();
        callback(answer);
    };

    private void OnInitialized(PurchasesOptions options, Action? onSuccess)
    {
        _logger.LogDebug("Purchases native systems initialized successfully");
        // Set before the callbacks below and before AskForProducts fills the cache, so a handler
        // can already restore purchases or read the live product list.
        IsInitialized = true;
        _analytics.SendFinished(error: null);
        // The subscription covers later changes of player; SetPlayerId right after it passes on
        // the one already known.
        _identification.PlayerUpdated += OnPlayerUpdated;
        SetPlayerId();
        ProductsCache.SaveProducts(AskForProducts());
        _nativePurchases.SetRetryPopupContent(options.RetryPopupConfig);
        onSuccess?.Invoke();
        options.PurchasesInitialized?.Invoke(null);
        SetStartPurchaseTimeout(options.StartPurchaseTimeoutInSeconds);
    }

    private void OnPlayerUpdated(IPlatformPlayer player) => _nativePurchases.SetPlayerId(player.AccountId);

    private void SetPlayerId()
    {
        // A blank id is not sent to the binding. The next PlayerUpdated delivers the player's id
        // without this check.
        if (string.IsNullOrWhiteSpace(_identification.Player.AccountId))
        {
            _logger.LogWarning(
                "Purchases: playerId is empty! please make sure you set this information. It is very important for analytics!");
            return;
        }

        OnPlayerUpdated(_identification.Player);
    }

    private void SetStartPurchaseTimeout(int seconds)
    {
        // Zero is a valid timeout and is passed on; a negative value is logged and this setter
        // call is skipped.
        if (seconds < 0)
        {
            _logger.LogWarning(
                "Purchases: Timeout for starting purchases is negative! Please make sure you set this information to a greater "
                + "or equal to zero value. It is very important for purchases started before products have been loaded!");
            return;
        }

        _nativePurchases.SetStartPurchaseTimeout(seconds);
    }

    /// <summary>
    /// Logs the error and returns it, so callers can report and hand over a failure in one
    /// expression.
    /// </summary>
    private PurchaseError Problem(PurchaseErrorType type, string reason)
    {
        _logger.LogError($"A problem occured :{type} reason: {reason}");
        return new PurchaseError(type, reason);
    }

    /// <summary>An event that keeps what is raised while nobody listens, for the next handler.</summary>
    private sealed class KeptEvent
    {
        private readonly Queue<Purchase> _unprocessed = [];
        private Action<Purchase>? _handlers;

        /// <summary>
        /// Purchases are queued only while there is no handler; otherwise they go straight to the
        /// handlers and are not kept.
        /// </summary>
        public void Raise(Purchase purchase) => (_handlers ?? _unprocessed.Enqueue)(purchase);

        public void Add(Action<Purchase> handler)
        {
            // The handler joins before the queue is emptied, so a purchase raised meanwhile
            // reaches it directly. With orders A and B waiting, the first handler gets A, then B;
            // a second handler added later finds the queue empty.
            _handlers += handler;
            while (_unprocessed.TryDequeue(out var purchase))
            {
                handler(purchase);
            }
        }

        /// <summary>
        /// Removing the last handler makes the field null again, so later purchases are queued once
        /// more.
        /// </summary>
        public void Remove(Action<Purchase> handler) => _handlers -= handler;
    }
}
