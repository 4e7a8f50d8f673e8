using Newtonsoft.Json;

namespace Quorvane.Platform.Storefront.Api;

/// <summary>The store content as the store service writes it.</summary>
public sealed class StoreContent
{
    [JsonProperty("productSkus")]
    public ProductSku[]? ProductSkus { get; set; }

    [JsonProperty("sections")]
    public Section[]? Sections { get; set; }

    [JsonProperty("products")]
    public Product[]? Products { get; set; }

    [JsonProperty("subscriptionSkus")]
    public SubscriptionSku[]? SubscriptionSkus { get; set; }

    [JsonProperty("refundConversion")]
    public RefundConversion? RefundConversion { get; set; }
}

public sealed class ProductSku
{
    [JsonProperty("sku")]
    public string? Sku { get; set; }

    [JsonProperty("referencePrice")]
    public float ReferencePrice { get; set; }

    [JsonProperty("fallbackPrice")]
    public string? FallbackPrice { get; set; }

    [JsonProperty("nonConsumable")]
    public bool NonConsumable { get; set; }
}

public sealed class Section
{
    [JsonProperty("id")]
    public string? Id { get; set; }

    [JsonProperty("metadata")]
    public Dictionary<string, object?>? Metadata { get; set; }
}

public sealed class Product
{
    [JsonProperty("id")]
    public string? Id { get; set; }

    [JsonProperty("type")]
    public string? Type { get; set; }

    [JsonProperty("price")]
    public Price? Price { get; set; }

    [JsonProperty("content")]
    public Content? Content { get; set; }

    [JsonProperty("metadata")]
    public Dictionary<string, object?>? Metadata { get; set; }

    [JsonProperty("isSupplyLimited")]
    public bool IsSupplyLimited { get; set; }

    [JsonProperty("initialSupply")]
    public int InitialSupply { get; set; }

    [JsonProperty("supply")]
    public int Supply { get; set; }

    [JsonProperty("isTimeLimited")]
    public bool IsTimeLimited { get; set; }

    [JsonProperty("availabilityStartTime")]
    public string? AvailabilityStartTime { get; set; }

    [JsonProperty("availabilityEndTime")]
    public string? AvailabilityEndTime { get; set; }

    [JsonProperty("sectionIds")]
    public string[]? SectionIds { get; set; }
}

public sealed class Price
{
    [JsonProperty("sku")]
    public string? Sku { get; set; }

    [JsonProperty("currencies")]
    public Dictionary<string, long>? Currencies { get; set; }
}

public sealed class Content
{
    [JsonProperty("currencies")]
    public Dictionary<string, long>? Currencies { get; set; }

    [JsonProperty("items")]
    public Item[]? Items { get; set; }
}

public sealed class Item
{
    [JsonProperty("itemInfoId")]
    public string? ItemInfoId { get; set; }

    [JsonProperty("customFields")]
    public Dictionary<string, object?>? CustomFields { get; set; }
}

public sealed class SubscriptionSku
{
    [JsonProperty("sku")]
    public string? Sku { get; set; }

    [JsonProperty("transactionId")]
    public string? TransactionId { get; set; }
}

public sealed class RefundConversion
{
    [JsonProperty("currency")]
    public string? Currency { get; set; }

    [JsonProperty("realMoneyValue")]
    public float RealMoneyValue { get; set; }
}

public sealed class Order
{
    [JsonProperty("id")]
    public string? Id { get; set; }

    [JsonProperty("accountId")]
    public string? AccountId { get; set; }

    [JsonProperty("productId")]
    public string? ProductId { get; set; }

    [JsonProperty("claimed")]
    public bool Claimed { get; set; }

    [JsonProperty("content")]
    public Content? Content { get; set; }

    [JsonProperty("createdAt")]
    public string? CreatedAt { get; set; }

    [JsonProperty("metagameOrder")]
    public MetagameOrder? MetagameOrder { get; set; }

    [JsonProperty("iapOrder")]
    public IapOrder? IapOrder { get; set; }
}

public sealed class IapOrder
{
    [JsonProperty("transactionId")]
    public string? TransactionId { get; set; }

    [JsonProperty("sku")]
    public string? Sku { get; set; }

    [JsonProperty("price")]
    public float Price { get; set; }

    [JsonProperty("refundValue")]
    public Dictionary<string, int>? RefundValue { get; set; }

    [JsonProperty("refunded")]
    public bool Refunded { get; set; }
}

public sealed class MetagameOrder
{
    [JsonProperty("price")]
    public Dictionary<string, int>? Price { get; set; }
}

/// <summary>A subscription as the store service keeps it; no call of the client carries one.</summary>
public sealed class Subscription
{
    [JsonProperty("transactionId")]
    public string? TransactionId { get; set; }

    [JsonProperty("accountId")]
    public string? AccountId { get; set; }

    [JsonProperty("sku")]
    public string? Sku { get; set; }

    [JsonProperty("active")]
    public bool Active { get; set; }
}
