namespace Quorvane.Platform.Store;

/// <summary>In-app purchases. A <c>Buy</c> calls exactly one of its callbacks, once.</summary>
public interface IPurchases
{
    /// <summary>
    /// Orders that were paid outside a running purchase. The first handler also gets those that came before it.
    /// </summary>
    event Action<Purchase> PendingPurchaseSucceeded;

    /// <summary>The store's notice that a payment went through. It is kept for the first handler in the same way.</summary>
    event Action<Purchase> PaymentSucceeded;

    void Buy(PurchaseParams purchaseParams, Action onSuccess, Action<PurchaseError> onFailure);

    void Buy(PurchaseParams purchaseParams, Action<Purchase> onSuccess, Action<PurchaseError> onFailure);

    void BuyAndReplace(PurchaseParams purchaseParams, string replacedSku, Action onSuccess, Action<PurchaseError> onFailure);

    void BuyAndReplace(
        PurchaseParams purchaseParams, string replacedSku, Action<Purchase> onSuccess, Action<PurchaseError> onFailure);

    /// <summary>Call it once the goods are safely saved. Until then the store reports the order again at every start.</summary>
    void FinishPurchase(Purchase purchase);

    void RestorePurchases(Action<IReadOnlyList<Purchase>> onSuccess, Action<PurchaseError> onFailure);

    /// <summary>Before the service has started: the list of the last run, or null.</summary>
    IReadOnlyList<Product>? GetProductsList();
}

/// <summary>The purchases service as the rest of the platform sees it.</summary>
public interface IPurchasesInternal : IPurchases
{
    void Initialize(PurchasesOptions options, string[] enabledServices, Action? onSuccess, Action<PurchaseError>? onFailure);

    void Buy(PurchaseParams purchaseParams, string? replacedSku, Action<Purchase> onSuccess, Action<PurchaseError> onFailure);
}
