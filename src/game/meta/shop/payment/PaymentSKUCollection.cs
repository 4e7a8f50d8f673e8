using Kelbrine.Services;
using Newtonsoft.Json;
using Quorvane.Platform;
using Quorvane.Platform.Store;

namespace Kelbrine.Meta.Shop;

/// <summary>A product's id in each store, and its reference price.</summary>
public sealed record PaymentSKUData(ProductType ProductType, string AppleSKU, string GoogleSKU, float PriceInUsd)
{
    public string GetProductId() => OperatingSystem.IsAndroid() ? GoogleSKU : AppleSKU;
}

/// <summary>Every product that the game can sell.</summary>
public sealed class PaymentSKUCollection(IReadOnlyList<PaymentSKUData> skuDataList)
{
    public IReadOnlyList<PaymentSKUData> SKUDataList => skuDataList;

    public IReadOnlyDictionary<string, PaymentSKUData> SkuDictionary =>
        field ??= skuDataList.ToDictionary(sku => sku.GetProductId());

    public static PaymentSKUCollection Load() =>
        new(JsonConvert.DeserializeObject<List<PaymentSKUData>>(Content.ReadText("shop/skus.json"))!);

    public bool Contains(string? sku) => sku is not null && SkuDictionary.ContainsKey(sku);

    /// <summary>For bookkeeping, which must go on when an old order names a product that has since been withdrawn.</summary>
    public float GetPriceInUsdOrZero(string sku) => SkuDictionary.GetValueOrDefault(sku)?.PriceInUsd ?? 0;
}

/// <summary>Switches the purchases service on, and keeps how its start went.</summary>
public sealed class PaymentConfigurator(PaymentSKUCollection skuCollection) : PlatformConfigurator
{
    private const int StartPurchaseTimeoutSeconds = 8;

    public PaymentSKUCollection SKUCollection => skuCollection;

    /// <summary>Also after a failure.</summary>
    public bool IsInitialized { get; private set; }

    public bool IsError => InitializationError is not null;

    public PurchaseError? InitializationError { get; private set; }

    public override void OnPlatformBuilt(IQuorvanePlatform platform)
    {
        // The status waits for the store's answer.
    }

    protected override void AddOptions(QuorvanePlatformBuilder builder) => builder.WithPurchases(new PurchasesOptions(
        [.. skuCollection.SKUDataList.Select(sku => new ProductConfiguration(sku.GetProductId(), sku.ProductType))],
        OnInitialized,
        StartPurchaseTimeoutSeconds));

    private void OnInitialized(PurchaseError? error) =>
        (IsInitialized, InitializationError, Status) = (true, error, error is null ? ServiceStatus.Ready : ServiceStatus.Failed);
}
