namespace Quorvane.Platform.Store;

/// <summary>What the purchases service needs of a device's billing.</summary>
public interface IPurchasesNativeBinding : IDisposable
{
    event Action<Purchase>? PendingPurchaseSucceeded;

    event Action<Purchase>? PaymentOk;

    void Initialize(
        IReadOnlyList<ProductConfiguration> products,
        string[] enabledServices,
        int startPurchaseTimeout,
        Action onSuccess,
        Action<PurchaseError> onFailure);

    void SetPlayerId(string? playerId);

    void SetStartPurchaseTimeout(int seconds);

    void SetPayload(IReadOnlyDictionary<string, string> payload);

    void BuyProduct(PurchaseParams purchaseParams, Action<Purchase> onSuccess, Action<PurchaseError> onFailure);

    void BuySubscription(
        PurchaseParams purchaseParams, string? idToReplace, Action<Purchase> onSuccess, Action<PurchaseError> onFailure);

    /// <summary>Forgets the running purchase and its callbacks. If it still succeeds, it does so as a pending purchase.</summary>
    void AbandonPurchase();

    void FinishPurchase(Purchase purchase);

    void RestorePurchases(Action<IReadOnlyList<RestoredPurchase>> onSuccess, Action<PurchaseError> onFailure);

    IReadOnlyList<ProductInfo>? GetProductsList();

    void SetRetryPopupContent(RetryPopupConfig config);
}

/// <summary>An earlier order that the player still owns.</summary>
public sealed record RestoredPurchase(string Sku, string OrderId);

/// <summary>A product as the billing library lists it.</summary>
public readonly record struct ProductInfo(
    string Name, string Sku, string Price, float PriceValue, string CurrencyCode, string ProductType)
{
    public bool IsValid => !string.IsNullOrWhiteSpace(Sku);
}
