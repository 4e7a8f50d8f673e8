using System.Globalization;

namespace Quorvane.Platform.Storefront.Encoders;

/// <summary>Turns the store service's documents into the store's entities.</summary>
public interface IStoreEncoder
{
    Entities.PendingOrders ToEntity(IEnumerable<Api.Order> orders);

    Entities.StoreContent ToEntity(Api.StoreContent content);

    Entities.Section ToEntity(Api.Section section);

    Entities.Product ToEntity(Api.Product product, IEnumerable<Api.ProductSku> skus, IEnumerable<Api.SubscriptionSku> subscriptions);

    List<Entities.Subscription> ToEntity(IEnumerable<Api.SubscriptionSku>? subscriptions);

    Entities.IReadOnlyRefundConversion ToEntity(Api.RefundConversion conversion);

    Entities.Content ToEntity(Api.Content content);

    Entities.Item ToEntity(Api.Item item);

    IReadOnlyDictionary<string, Entities.IReadOnlyProductSku> ToEntity(IEnumerable<Api.ProductSku> skus);

    Entities.ProductSku ToEntity(Api.ProductSku sku);

    Entities.Price ToEntity(Api.Price price);

    Entities.Order ToEntity(Api.Order order);

    T ToEntity<T>(Api.Order order)
        where T : Entities.Order, new();

    (List<Entities.IapOrder> Iap, List<Entities.MetagameOrder> Metagame) ToEntities(IEnumerable<Api.Order> orders);
}

/// <summary>
/// Keeps the documents' maps and texts by reference. A document that lacks what an entity needs, or holds a null entry
/// or an unreadable date, is refused with an <see cref="InvalidDataException"/>, so that it never reaches the cache.
/// </summary>
public sealed class StoreEncoder : IStoreEncoder
{
    public Entities.PendingOrders ToEntity(IEnumerable<Api.Order> orders)
    {
        var (iap, metagame) = ToEntities(orders);
        return new Entities.PendingOrders { IapOrders = iap, MetagameOrders = metagame };
    }

    public Entities.StoreContent ToEntity(Api.StoreContent content)
    {
        var subscriptions = content.SubscriptionSkus ?? [];
        var skus = Required(content.ProductSkus, "productSkus");
        return new Entities.StoreContent
        {
            ProductSkus = ToEntity(skus),
            Sections = Required(content.Sections, "sections").Select(section => (Entities.IReadOnlySection)ToEntity(section)).ToList(),
            Products = Required(content.Products, "products")
                .Select(product => (Entities.IReadOnlyProduct)ToEntity(product, skus, subscriptions))
                .ToList(),
            RefundConversion = ToEntity(Required(content.RefundConversion, "refundConversion")),
        };
    }

    public Entities.Section ToEntity(Api.Section section) =>
        new() { Id = Entry(section).Id ?? "", Metadata = section.Metadata ?? new Dictionary<string, object?>() };

    public Entities.Product ToEntity(
        Api.Product product, IEnumerable<Api.ProductSku> skus, IEnumerable<Api.SubscriptionSku> subscriptions)
    {
        Entry(product);
        var price = ToEntity(Required(product.Price, "price"));
        var sku = skus.FirstOrDefault(model => Entry(model).Sku == price.Sku && price.Sku is not null);
        return new Entities.Product
        {
            Id = Required(product.Id, "id"),
            SectionIds = product.SectionIds ?? [],
            Type = product.Type ?? "",
            Metadata = product.Metadata ?? new Dictionary<string, object?>(),
            Price = price,
            Content = ToEntity(Required(product.Content, "content")),
            IsSupplyLimited = product.IsSupplyLimited,
            InitialSupply = product.InitialSupply,
            Supply = product.Supply,
            IsTimeLimited = product.IsTimeLimited,
            IsSubscription = subscriptions.Any(subscription => Entry(subscription).Sku == price.Sku && price.Sku is not null),
            AvailabilityStart = Date(product.AvailabilityStartTime),
            AvailabilityEnd = Date(product.AvailabilityEndTime),
            FallbackPrice = sku?.FallbackPrice,
        };
    }

    public List<Entities.Subscription> ToEntity(IEnumerable<Api.SubscriptionSku>? subscriptions) =>
        [.. (subscriptions ?? []).Select(model => new Entities.Subscription { Sku = Entry(model).Sku ?? "" })];

    public Entities.IReadOnlyRefundConversion ToEntity(Api.RefundConversion conversion) =>
        new Entities.RefundConversion { CurrencyType = conversion.Currency, RealMoneyValue = conversion.RealMoneyValue };

    public Entities.Content ToEntity(Api.Content content) => new()
    {
        Currencies = content.Currencies,
        Items = (content.Items ?? []).Select(item => (Entities.IReadOnlyItem)ToEntity(item)).ToArray(),
    };

    public Entities.Item ToEntity(Api.Item item) =>
        new() { ItemInfoId = Entry(item).ItemInfoId ?? "", CustomFields = item.CustomFields };

    public IReadOnlyDictionary<string, Entities.IReadOnlyProductSku> ToEntity(IEnumerable<Api.ProductSku> skus)
    {
        var map = new Dictionary<string, Entities.IReadOnlyProductSku>();
        foreach (var sku in skus)
        {
            map[Required(Entry(sku).Sku, "sku")] = ToEntity(sku);
        }

        return map;
    }

    public Entities.ProductSku ToEntity(Api.ProductSku sku) => new()
    {
        ReferencePrice = sku.ReferencePrice,
        Price = sku.ReferencePrice.ToString(CultureInfo.CurrentCulture),
        Fallback = sku.FallbackPrice ?? "",
        IsNonConsumable = sku.NonConsumable,
    };

    public Entities.Price ToEntity(Api.Price price) =>
        new() { Sku = price.Sku, Currencies = price.Currencies is null ? null : new Dictionary<string, long>(price.Currencies) };

    public Entities.Order ToEntity(Api.Order order) =>
        Entry(order).IapOrder is not null ? ToEntity<Entities.IapOrder>(order)
        : order.MetagameOrder is not null ? ToEntity<Entities.MetagameOrder>(order)
        : ToEntity<Entities.Order>(order);

    public T ToEntity<T>(Api.Order order)
        where T : Entities.Order, new()
    {
        var entity = new T { Id = Entry(order).Id ?? "", ProductId = order.ProductId ?? "", IsClaimed = order.Claimed };
        if (entity is Entities.IapOrder iap && order.IapOrder is { } paid)
        {
            (iap.TransactionId, iap.Sku) = (paid.TransactionId ?? "", paid.Sku ?? "");
        }

        return entity;
    }

    public (List<Entities.IapOrder> Iap, List<Entities.MetagameOrder> Metagame) ToEntities(IEnumerable<Api.Order> orders)
    {
        var (iap, metagame) = (new List<Entities.IapOrder>(), new List<Entities.MetagameOrder>());
        foreach (var order in orders.Select(ToEntity))
        {
            switch (order)
            {
                case Entities.IapOrder paid:
                    iap.Add(paid);
                    break;
                case Entities.MetagameOrder priced:
                    metagame.Add(priced);
                    break;
            }
        }

        return (iap, metagame);
    }

    private static T Required<T>(T? value, string name) =>
        value ?? throw new InvalidDataException($"The store document has no '{name}'.");

    private static T Entry<T>(T? value) => value ?? throw new InvalidDataException("The store document holds a null entry.");

    private static DateTimeOffset Date(string? text) =>
        text is null ? DateTimeOffset.MinValue
        : DateTimeOffset.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.None, out var date) ? date
        : throw new InvalidDataException("The store document holds a date that cannot be read.");
}
