namespace Quorvane.Platform.Storefront.Entities;

/// <summary>Everything that the store sells, as the store service sent it.</summary>
public interface IReadOnlyStoreContent
{
    IReadOnlyDictionary<string, IReadOnlyProductSku> ProductSkus { get; }
    IEnumerable<IReadOnlySection> Sections { get; }
    IEnumerable<IReadOnlyProduct> Products { get; }
    IReadOnlyRefundConversion RefundConversion { get; }
}

/// <summary>An in-app SKU with its reference price in real money.</summary>
public interface IReadOnlyProductSku
{
    string Price { get; }
    string Fallback { get; }
    double ReferencePrice { get; }
    bool IsNonConsumable { get; }
}

/// <summary>A group of products, such as a tab of a shop.</summary>
public interface IReadOnlySection
{
    string Id { get; }
    IReadOnlyDictionary<string, object?> Metadata { get; }
}

/// <summary>Something that can be bought, for currencies or, when its price has a SKU, for real money.</summary>
public interface IReadOnlyProduct
{
    string Id { get; }
    string? OfferId { get; }
    string? Source { get; }

    [Obsolete("Please, use SectionIds instead")]
    string? SectionId { get; }

    string[] SectionIds { get; }
    string Type { get; }
    IReadOnlyDictionary<string, object?> Metadata { get; }
    bool IsIap { get; }
    bool IsSubscription { get; }
    bool IsSupplyLimited { get; }
    bool IsTimeLimited { get; }
    int InitialSupply { get; }
    int Supply { get; }
    string? FallbackPrice { get; }
    DateTimeOffset AvailabilityStart { get; }
    DateTimeOffset AvailabilityEnd { get; }
    IReadOnlyPrice Price { get; }
    IReadOnlyLocalizedPrice? LocalizedPrice { get; }
    IReadOnlyContent Content { get; }
}

/// <summary>A price in currencies, or the SKU of an in-app purchase.</summary>
public interface IReadOnlyPrice
{
    IReadOnlyDictionary<string, long>? Currencies { get; }
    string? Sku { get; }
}

/// <summary>A price as billing shows it in the player's country.</summary>
public interface IReadOnlyLocalizedPrice
{
    string Sku { get; }
    string FormattedPrice { get; }
    float PriceValue { get; }
    string CurrencyCode { get; }
}

/// <summary>What a product gives.</summary>
public interface IReadOnlyContent
{
    IReadOnlyDictionary<string, long>? Currencies { get; }
    IEnumerable<IReadOnlyItem>? Items { get; }
}

/// <summary>One item of a content, with fields that only the game understands.</summary>
public interface IReadOnlyItem
{
    string ItemInfoId { get; }
    IReadOnlyDictionary<string, object?>? CustomFields { get; }
}

/// <summary>How much of a currency one unit of real money is worth, for reporting what an in-app purchase cost.</summary>
public interface IReadOnlyRefundConversion
{
    string? CurrencyType { get; }
    double RealMoneyValue { get; }
}

/// <summary>A SKU that is sold as a subscription.</summary>
public interface IReadOnlySubscription
{
    string Sku { get; }
}

/// <summary>A purchase that the store service knows.</summary>
public interface IReadOnlyOrder
{
    string Id { get; }
    string ProductId { get; }
    bool IsClaimed { get; }
}

/// <summary>An order paid with real money.</summary>
public interface IReadOnlyIapOrder : IReadOnlyOrder
{
    string TransactionId { get; }
    string Sku { get; }
}

/// <summary>An order paid with currencies.</summary>
public interface IReadOnlyMetagameOrder : IReadOnlyOrder;

/// <summary>The orders that are not finished yet.</summary>
public interface IReadOnlyPendingOrders
{
    IEnumerable<IReadOnlyIapOrder> GetIapOrders();

    IEnumerable<IReadOnlyMetagameOrder> GetMetagameOrders();
}

/// <inheritdoc cref="IReadOnlyStoreContent"/>
public sealed class StoreContent : IReadOnlyStoreContent
{
    public IReadOnlyDictionary<string, IReadOnlyProductSku> ProductSkus { get; set; } =
        new Dictionary<string, IReadOnlyProductSku>();

    public IEnumerable<IReadOnlySection> Sections { get; set; } = new List<IReadOnlySection>();
    public IEnumerable<IReadOnlyProduct> Products { get; set; } = new List<IReadOnlyProduct>();
    public IReadOnlyRefundConversion RefundConversion { get; set; } = new RefundConversion();
}

/// <inheritdoc cref="IReadOnlyProductSku"/>
public sealed class ProductSku : IReadOnlyProductSku
{
    public string Price { get; set; } = "";
    public string Fallback { get; set; } = "";
    public double ReferencePrice { get; set; }
    public bool IsNonConsumable { get; set; }
}

/// <inheritdoc cref="IReadOnlySection"/>
public sealed class Section : IReadOnlySection
{
    public string Id { get; set; } = "";
    public IReadOnlyDictionary<string, object?> Metadata { get; set; } = new Dictionary<string, object?>();
}

/// <inheritdoc cref="IReadOnlyProduct"/>
public sealed class Product : IReadOnlyProduct
{
    public string Id { get; set; } = "";
    public string? OfferId { get; set; }
    public string? Source { get; set; }

    [Obsolete("Please, use SectionIds instead")]
    public string? SectionId => SectionIds.FirstOrDefault();

    public string[] SectionIds { get; set; } = [];
    public string Type { get; set; } = "";
    public IReadOnlyDictionary<string, object?> Metadata { get; set; } = new Dictionary<string, object?>();
    public bool IsIap => !string.IsNullOrEmpty(Price.Sku);
    public bool IsSubscription { get; set; }
    public bool IsSupplyLimited { get; set; }
    public bool IsTimeLimited { get; set; }
    public int InitialSupply { get; set; }
    public int Supply { get; set; }
    public string? FallbackPrice { get; set; }
    public DateTimeOffset AvailabilityStart { get; set; } = DateTimeOffset.MinValue;
    public DateTimeOffset AvailabilityEnd { get; set; } = DateTimeOffset.MinValue;
    public IReadOnlyPrice Price { get; set; } = new Price();
    public IReadOnlyLocalizedPrice? LocalizedPrice { get; set; }
    public IReadOnlyContent Content { get; set; } = new Content();
}

/// <inheritdoc cref="IReadOnlyPrice"/>
public sealed class Price : IReadOnlyPrice
{
    public IReadOnlyDictionary<string, long>? Currencies { get; set; } = new Dictionary<string, long>();
    public string? Sku { get; set; }
}

/// <inheritdoc cref="IReadOnlyLocalizedPrice"/>
public sealed class LocalizedPrice : IReadOnlyLocalizedPrice
{
    public string Sku { get; set; } = "";
    public string FormattedPrice { get; set; } = "";
    public float PriceValue { get; set; }
    public string CurrencyCode { get; set; } = "";
}

/// <inheritdoc cref="IReadOnlyContent"/>
public sealed class Content : IReadOnlyContent
{
    public IReadOnlyDictionary<string, long>? Currencies { get; set; }
    public IEnumerable<IReadOnlyItem>? Items { get; set; }
}

/// <inheritdoc cref="IReadOnlyItem"/>
public sealed class Item : IReadOnlyItem
{
    public string ItemInfoId { get; set; } = "";
    public IReadOnlyDictionary<string, object?>? CustomFields { get; set; }
}

/// <inheritdoc cref="IReadOnlyRefundConversion"/>
public sealed class RefundConversion : IReadOnlyRefundConversion
{
    public string? CurrencyType { get; set; }
    public double RealMoneyValue { get; set; }
}

/// <inheritdoc cref="IReadOnlySubscription"/>
public sealed class Subscription : IReadOnlySubscription
{
    public string Sku { get; set; } = "";
}

/// <inheritdoc cref="IReadOnlyOrder"/>
public class Order : IReadOnlyOrder
{
    public string Id { get; set; } = "";
    public string ProductId { get; set; } = "";
    public bool IsClaimed { get; set; }
}

/// <inheritdoc cref="IReadOnlyIapOrder"/>
public sealed class IapOrder : Order, IReadOnlyIapOrder
{
    public string TransactionId { get; set; } = "";
    public string Sku { get; set; } = "";
}

/// <inheritdoc cref="IReadOnlyMetagameOrder"/>
public sealed class MetagameOrder : Order, IReadOnlyMetagameOrder;

/// <inheritdoc cref="IReadOnlyPendingOrders"/>
public sealed class PendingOrders : IReadOnlyPendingOrders
{
    public List<IapOrder> IapOrders { get; set; } = [];
    public List<MetagameOrder> MetagameOrders { get; set; } = [];

    public IEnumerable<IReadOnlyIapOrder> GetIapOrders() => IapOrders;

    public IEnumerable<IReadOnlyMetagameOrder> GetMetagameOrders() => MetagameOrders;
}

/// <summary>Where in the game a purchase was started, as analytics names it.</summary>
public sealed class AnalyticsPlacement
{
    public static readonly AnalyticsPlacement StoreListing = new(nameof(StoreListing));
    public static readonly AnalyticsPlacement PiggyBank = new(nameof(PiggyBank));
    public static readonly AnalyticsPlacement PopupPersonalOffer = new(nameof(PopupPersonalOffer));
    public static readonly AnalyticsPlacement PopupRollingOffer = new(nameof(PopupRollingOffer));
    public static readonly AnalyticsPlacement OptimisticPurchaseCharging = new(nameof(OptimisticPurchaseCharging));
    public static readonly AnalyticsPlacement AdapterCurrencyConversion = new(nameof(AdapterCurrencyConversion));

    private AnalyticsPlacement(string value) => Value = value;

    public string Value { get; }

    public static AnalyticsPlacement Other(string value) => new(value);
}

/// <summary>What to buy, where the wish arose, and what the game wants to remember with the order.</summary>
public sealed class PurchaseParams
{
    public PurchaseParams(string productId)
        : this(productId, null, new Dictionary<string, string>())
    {
    }

    public PurchaseParams(string productId, Dictionary<string, string>? customMetadata)
        : this(productId, null, customMetadata)
    {
    }

    public PurchaseParams(string productId, AnalyticsPlacement? analyticsPlacement, Dictionary<string, string>? customMetadata)
    {
        ProductId = productId;
        AnalyticsPlacement = analyticsPlacement;
        CustomMetadata = customMetadata!;
    }

    public string ProductId { get; }
    public AnalyticsPlacement? AnalyticsPlacement { get; }
    public Dictionary<string, string> CustomMetadata { get; }
}

/// <summary>Settings of the store that the store client itself never reads.</summary>
public sealed class StoreConfig
{
    public RefundConversion RefundConversion { get; set; } = new();
}
