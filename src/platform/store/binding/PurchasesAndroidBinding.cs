using System.Globalization;
using Newtonsoft.Json;
using Quorvane.Platform.Native;

namespace Quorvane.Platform.Store;

/// <summary>Turns the texts of the billing library into typed answers, and matches them to the running purchase.</summary>
public sealed class PurchasesAndroidBinding : IPurchasesNativeBinding, IBillingObserver
{
    private const int ProductFields = 6;
    private const double MicrosPerUnit = 1_000_000;

    private readonly IBillingWrapper _wrapper;
    private readonly IPlatformLogger _logger;
    private readonly IPlatformIdentification _identification;
    private readonly BillingListener _listener;
    private RunningPurchase? _current;
    private Action<string>? _productsUpdated;
    private Action<RestoreEventArgs?>? _purchasesRestored;

    public PurchasesAndroidBinding(IBillingWrapper wrapper, IPlatformLogger logger, IPlatformIdentification identification)
    {
        (_wrapper, _logger, _identification, _listener) = (wrapper, logger, identification, new BillingListener(this));
        wrapper.MessageSent += _listener.Receive;
    }

    public event Action<Purchase>? PendingPurchaseSucceeded;

    public event Action<Purchase>? PaymentOk;

    public void Initialize(
        IReadOnlyList<ProductConfiguration> products,
        string[] enabledServices,
        int startPurchaseTimeout,
        Action onSuccess,
        Action<PurchaseError> onFailure)
    {
        _productsUpdated += errorReason =>
        {
            if (errorReason.Length == 0)
            {
                onSuccess();
            }
            else
            {
                onFailure(new PurchaseError(PurchaseErrorType.ProductsRetrievalFailed, errorReason));
            }
        };
        var consumables = products.Where(product => product.ProductType == ProductType.ConsumableInAppPurchase);
        _wrapper.Init(SkusOf(products), SkusOf(consumables), enabledServices, false, _identification.DeviceId);
        _logger.LogDebug("Purchases Android initialized");

        static string[] SkusOf(IEnumerable<ProductConfiguration> products) => [.. products.Select(product => product.Sku)];
    }

    public void SetPlayerId(string? playerId)
    {
        if (!string.IsNullOrWhiteSpace(playerId))
        {
            _wrapper.SetCustomPlayerId(playerId);
        }
    }

    public void SetStartPurchaseTimeout(int seconds) =>
        _logger.LogDebug("Start purchase timeout set, but it was not implemented on Android yet.");

    public void SetRetryPopupContent(RetryPopupConfig config) =>
        _logger.LogDebug("Retry config set, but it was not implemented on Android yet.");

    public void SetPayload(IReadOnlyDictionary<string, string> payload) =>
        _wrapper.SetCustomPayload(payload.Where(pair => pair.Key.Length > 0 && !string.IsNullOrEmpty(pair.Value)).ToDictionary());

    public void BuyProduct(PurchaseParams purchaseParams, Action<Purchase> onSuccess, Action<PurchaseError> onFailure)
    {
        _current = new RunningPurchase(purchaseParams.Sku ?? "", onSuccess, onFailure);
        _wrapper.BuyProduct(_current.Sku, purchaseParams.PurchaseLocation);
    }

    public void BuySubscription(
        PurchaseParams purchaseParams, string? idToReplace, Action<Purchase> onSuccess, Action<PurchaseError> onFailure)
    {
        _current = new RunningPurchase(purchaseParams.Sku ?? "", onSuccess, onFailure);
        _wrapper.BuySubscription(_current.Sku, purchaseParams.PurchaseLocation, idToReplace);
    }

    public void AbandonPurchase() => _current = null;

    public void FinishPurchase(Purchase purchase) => _wrapper.FinishTransaction(purchase.Sku, isRestored: false);

    public void RestorePurchases(Action<IReadOnlyList<RestoredPurchase>> onSuccess, Action<PurchaseError> onFailure)
    {
        _purchasesRestored += result =>
        {
            if (result is { Success: true })
            {
                onSuccess(result.RestoredPurchases ?? []);
            }
            else
            {
                onFailure(new PurchaseError(PurchaseErrorType.PurchaseRestoreFailed, "Failed to restore purchases"));
            }
        };
        _wrapper.RestorePurchases();
    }

    public IReadOnlyList<ProductInfo>? GetProductsList()
    {
        var list = _wrapper.GetProductsList();
        if (string.IsNullOrWhiteSpace(list))
        {
            _logger.LogError("Purchases: products list not found.");
            return null;
        }

        return [.. list.Split('|').Select(ParseProduct).Where(product => product.IsValid)];
    }

    public void Dispose() => _wrapper.MessageSent -= _listener.Receive;

    void IBillingObserver.OnProductsUpdateFinished(string errorReason)
    {
        _logger.LogDebug($"Purchases onProductsUpdateFinished success = {errorReason.Length == 0} errorReason = {errorReason}");
        Take(ref _productsUpdated)?.Invoke(errorReason);
    }

    void IBillingObserver.OnPurchasesRestoreFinished(string resultString)
    {
        _logger.LogDebug($"Purchases OnPurchasesRestoreFinished {resultString}");
        var result = ParseRestore(resultString);
        Take(ref _purchasesRestored)?.Invoke(result);
        result?.RestoredPurchases?.ForEach(order => _wrapper.FinishTransaction(order.Sku, isRestored: true));
    }

    void IBillingObserver.OnPurchaseSuccess(string successString)
    {
        if (ParsePurchase(successString) is { } purchase)
        {
            (purchase.Sku == _current?.Sku ? Take(ref _current)?.OnSuccess : PendingPurchaseSucceeded)?.Invoke(purchase);
        }
    }

    void IBillingObserver.OnPaymentOk(string successString)
    {
        if (ParsePurchase(successString) is { } purchase)
        {
            PaymentOk?.Invoke(purchase);
        }
    }

    void IBillingObserver.OnPurchaseError(string errorString)
    {
        _logger.LogDebug($"Purchases onPurchaseFinished {errorString}");
        var fields = errorString.Split(';');
        var type = (Enum.TryParse<PurchaseResult>(fields[0], ignoreCase: true, out var result) ? result : default) switch
        {
            PurchaseResult.PRODUCT_ALREADY_OWNED => PurchaseErrorType.ProductAlreadyOwned,
            PurchaseResult.PURCHASE_PENDING => PurchaseErrorType.PurchasePending,
            PurchaseResult.USER_CANCELED => PurchaseErrorType.UserCanceled,
            _ => PurchaseErrorType.PaymentFailed,
        };
        Take(ref _current)?.OnFailure(new PurchaseError(type, fields.ElementAtOrDefault(1) ?? ""));
    }

    // Cleared before the callback runs, which may start the next request.
    private static T? Take<T>(ref T? waiting)
        where T : class => Interlocked.Exchange(ref waiting, null);

    private Purchase? ParsePurchase(string text)
    {
        if (text.Split(';') is [{ Length: > 0 } sku, { Length: > 0 } orderId, ..])
        {
            return new Purchase(sku, orderId);
        }

        _logger.LogError($"Purchases: a success without a product or an order id: {text}");
        return null;
    }

    private RestoreEventArgs? ParseRestore(string text)
    {
        try
        {
            return JsonConvert.DeserializeObject<RestoreEventArgs>(text);
        }
        catch (JsonException error)
        {
            _logger.LogError($"Purchases: the restored purchases cannot be read: {error.Message}");
            return null;
        }
    }

    private ProductInfo ParseProduct(string piece)
    {
        var fields = piece.Split(';');
        if (fields.Length < ProductFields)
        {
            _logger.LogWarning(piece.Length == 0
                ? "IAP: missing or invalid product information from native call"
                : "IAP: missing parameters coming from native call");
            return default;
        }

        var price = long.TryParse(fields[4], CultureInfo.InvariantCulture, out var micros) ? micros / MicrosPerUnit : 0;
        return new ProductInfo(fields[0], fields[1], fields[2], (float)price, fields[3], fields[5]);
    }

    private sealed record RunningPurchase(string Sku, Action<Purchase> OnSuccess, Action<PurchaseError> OnFailure);

    private sealed record RestoreEventArgs(bool Success, string? ErrorMessage, List<RestoredPurchase>? RestoredPurchases);
}
