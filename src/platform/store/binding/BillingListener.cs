using Quorvane.Platform.Native;

namespace Quorvane.Platform.Store;

/// <summary>Receives the answers of the billing library.</summary>
public interface IBillingObserver
{
    void OnProductsUpdateFinished(string errorReason);

    void OnPurchasesRestoreFinished(string resultString);

    void OnPurchaseSuccess(string successString);

    void OnPaymentOk(string successString);

    void OnPurchaseError(string errorString);
}

/// <summary>Hands each message of the billing library to the observer's method of that name.</summary>
internal sealed class BillingListener(IBillingObserver observer)
{
    private readonly Dictionary<string, Action<string>> _methods = new()
    {
        [BillingCallbacks.ProductsUpdateFinished] = observer.OnProductsUpdateFinished,
        [BillingCallbacks.PurchasesRestoreFinished] = observer.OnPurchasesRestoreFinished,
        [BillingCallbacks.PurchaseSuccess] = observer.OnPurchaseSuccess,
        [BillingCallbacks.PaymentOk] = observer.OnPaymentOk,
        [BillingCallbacks.PurchaseError] = observer.OnPurchaseError,
    };

    public void Receive(string method, string? argument) => _methods[method](argument ?? "");
}
