using Newtonsoft.Json;

namespace Quorvane.Platform.Storefront.Api;

public sealed record PurchaseIntention(
    [property: JsonProperty("productId")] string ProductId, [property: JsonProperty("sku")] string Sku);

public sealed record CreatePurchaseIntention([property: JsonProperty("purchaseIntention")] PurchaseIntention PurchaseIntention);

public sealed record CreateOfferPurchaseIntention(
    [property: JsonProperty("purchaseIntention")] PurchaseIntention PurchaseIntention,
    [property: JsonProperty("offerId")] string OfferId,
    [property: JsonProperty("source")] string? Source);

public sealed record BuyProductRequest(
    [property: JsonProperty("productId")] string ProductId,
    [property: JsonProperty("customMetadata")] Dictionary<string, string>? CustomMetadata);

public sealed record BuyOfferProductRequest(
    [property: JsonProperty("productId")] string ProductId,
    [property: JsonProperty("offerId")] string OfferId,
    [property: JsonProperty("source")] string? Source,
    [property: JsonProperty("customMetadata")] Dictionary<string, string>? CustomMetadata);

public sealed record ClaimIapOrderRequest(
    [property: JsonProperty("transactionId")] string TransactionId, [property: JsonProperty("productId")] string ProductId);

public sealed record CreateSubscriptionRequest([property: JsonProperty("sku")] string Sku);

public sealed record RenewSubscriptionRequest([property: JsonProperty("transactionId")] string TransactionId);

public sealed record EndSubscriptionRequest([property: JsonProperty("transactionId")] string TransactionId);

public sealed record RestoreSubscriptionRequest([property: JsonProperty("transactionId")] string TransactionId);

/// <summary>An answer whose body is not read.</summary>
public sealed class Empty;

public sealed class GetStoreContentResponse
{
    [JsonProperty("storeContent")]
    public StoreContent? StoreContent { get; set; }
}

public sealed class BuyProductResponse
{
    [JsonProperty("content")]
    public Content? Content { get; set; }
}

public sealed class ClaimIapOrderResponse
{
    [JsonProperty("content")]
    public Content? Content { get; set; }
}

public sealed class GetPendingOrdersResponse
{
    [JsonProperty("orders")]
    public Order[]? Orders { get; set; }
}
