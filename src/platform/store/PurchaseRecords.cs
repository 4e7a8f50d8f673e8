namespace Quorvane.Platform.Store;

/// <summary>How the store sells a product.</summary>
public enum ProductType
{
    ConsumableInAppPurchase = 0,
    NonConsumableInAppPurchase = 1,
    Subscription = 2,
}

/// <summary>A product that the game wants to sell.</summary>
public sealed record ProductConfiguration(string Sku, ProductType ProductType);

/// <summary>A product as the store reports it. The price is formatted for the player's country.</summary>
public sealed record Product(
    string Sku, string Name, string Price, float PriceValue, string CurrencyCode, ProductType ProductType);

/// <summary>An order that has been paid.</summary>
public sealed record Purchase(string Sku, string OrderId);

/// <summary>What to buy, and where in the game the wish arose.</summary>
public sealed class PurchaseParams(string? sku, string? purchaseLocation, Dictionary<string, string>? customMetadata = null)
{
    public string? Sku { get; } = sku;

    public string? PurchaseLocation { get; } = purchaseLocation;

    public Dictionary<string, string> CustomMetadata { get; } = customMetadata ?? [];
}

/// <summary>Why a call of the purchases service failed.</summary>
public enum PurchaseErrorType
{
    AlreadyInitialized = 0,
    NotInitialized = 1,
    FailedToInitialize = 2,
    ProductsRetrievalFailed = 3,
    UserCanceled = 4,
    ProductNotLoaded = 5,
    PaymentFailed = 6,
    PurchasePending = 7,
    ProductAlreadyOwned = 8,
    PurchaseRestoreFailed = 9,
}

/// <summary>A failed call of the purchases service.</summary>
public sealed record PurchaseError(PurchaseErrorType Error, string? Reason)
{
    public override string ToString() => $"{Error}: {Reason}";
}

/// <summary>Options of the purchases service. The callback receives null when the service has started.</summary>
public sealed record PurchasesOptions(
    IReadOnlyList<ProductConfiguration> ProductConfigs,
    RetryPopupConfig RetryPopupConfig,
    Action<PurchaseError?>? PurchasesInitialized,
    int StartPurchaseTimeoutInSeconds)
{
    public PurchasesOptions(IReadOnlyList<ProductConfiguration> products, Action<PurchaseError?>? initialized, int timeout)
        : this(products, new RetryPopupConfig(), initialized, timeout)
    {
    }
}
