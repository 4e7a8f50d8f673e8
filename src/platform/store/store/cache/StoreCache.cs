using Quorvane.Platform.Storefront.Entities;
using Quorvane.Platform.Storefront.Exceptions;

namespace Quorvane.Platform.Storefront.Cache;

/// <summary>What the store providers share: the store content, the pending orders and the prices that billing gave.</summary>
public interface IReadOnlyStoreCache
{
    IReadOnlyStoreContent StoreContent { get; }
    IReadOnlyPendingOrders PendingOrders { get; }
    IReadOnlyDictionary<string, IReadOnlyLocalizedPrice> LocalizedPrices { get; }

    /// <exception cref="ProductNotFound">The content has no such product.</exception>
    IReadOnlyProduct GetProduct(string productId);

    IEnumerable<IReadOnlyProduct> GetAllProducts();
}

/// <inheritdoc cref="IReadOnlyStoreCache"/>
public interface IStoreCache : IReadOnlyStoreCache
{
    new IReadOnlyStoreContent StoreContent { get; set; }
    new IReadOnlyPendingOrders PendingOrders { get; set; }
    new IReadOnlyDictionary<string, IReadOnlyLocalizedPrice> LocalizedPrices { get; set; }

    /// <summary>Lowers the cached supply of the product by one, below zero too.</summary>
    void DecreaseProductSupply(string productId);
}

/// <inheritdoc cref="IStoreCache"/>
public sealed class StoreCache : IStoreCache
{
    public IReadOnlyStoreContent StoreContent { get; set; } = new StoreContent();
    public IReadOnlyPendingOrders PendingOrders { get; set; } = new PendingOrders();
    public IReadOnlyDictionary<string, IReadOnlyLocalizedPrice> LocalizedPrices { get; set; } =
        new Dictionary<string, IReadOnlyLocalizedPrice>();

    public IReadOnlyProduct GetProduct(string productId) => StoreContent.Products.ToArray()[GetProductIndex(productId)];

    public IEnumerable<IReadOnlyProduct> GetAllProducts() => StoreContent.Products.ToList();

    public IReadOnlyLocalizedPrice? GetProductLocalizedPrice(string sku) => LocalizedPrices.GetValueOrDefault(sku);

    public void DecreaseProductSupply(string productId)
    {
        if (GetProduct(productId) is Product product)
        {
            product.Supply--;
        }
    }

    private int GetProductIndex(string productId)
    {
        var index = Array.FindIndex(StoreContent.Products.ToArray(), product => product.Id == productId);
        return index >= 0 ? index : throw new ProductNotFound(productId);
    }
}
