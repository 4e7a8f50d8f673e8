namespace Quorvane.Platform.Native;

/// <summary>The device's billing library. It answers later, on the main thread, with texts.</summary>
public interface IBillingWrapper
{
    /// <summary>The name of one of the <see cref="BillingCallbacks"/>, and its argument.</summary>
    event Action<string, string?>? MessageSent;

    void Init(string[] skus, string[] consumableSkus, string[] enabledServices, bool isDebug, string deviceId);

    void SetCustomPayload(IReadOnlyDictionary<string, string> payload);

    void SetCustomPlayerId(string playerId);

    void BuyProduct(string sku, string? purchaseLocation);

    void BuySubscription(string sku, string? purchaseLocation, string? replacedSku);

    void RestorePurchases();

    /// <summary>
    /// Ends the one open order of the product. Until then it is reported at every start, and cannot be bought again.
    /// </summary>
    void FinishTransaction(string sku, bool isRestored);

    /// <summary>"name;sku;price;currency;micros;type" for each product, joined by "|".</summary>
    string? GetProductsList();
}

/// <summary>The answers of the billing library.</summary>
public static class BillingCallbacks
{
    /// <summary>With the reason of a failure, or with nothing.</summary>
    public const string ProductsUpdateFinished = "onProductsUpdateFinished";

    /// <summary>With a JSON object of "Success", "ErrorMessage" and "RestoredPurchases".</summary>
    public const string PurchasesRestoreFinished = "onPurchasesRestoreFinished";

    /// <summary>With "sku;order id".</summary>
    public const string PurchaseSuccess = "onPurchaseSuccess";

    /// <inheritdoc cref="PurchaseSuccess"/>
    public const string PaymentOk = "OnPaymentOk";

    /// <summary>With the name of a <see cref="PurchaseResult"/>, ";" and a message.</summary>
    public const string PurchaseError = "onPurchaseError";
}

/// <summary>How a purchase ended, as the billing library spells it.</summary>
public enum PurchaseResult
{
    SUCCESS = 0,
    SKU_INVALID = 1,
    FAILED = 2,
    PRODUCT_ALREADY_OWNED = 3,
    RECEIPT_INVALID = 4,
    USER_CANCELED = 5,
    PURCHASE_PENDING = 6,
}
