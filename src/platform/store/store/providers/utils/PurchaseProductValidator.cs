using Quorvane.Platform.Storefront.Cache;
using Quorvane.Platform.Storefront.Entities;
using Quorvane.Platform.Storefront.Exceptions;
using Quorvane.Platform.Utilities;

namespace Quorvane.Platform.Storefront.Providers.Utils;

/// <summary>Whether a product can be sold at all.</summary>
public static class PurchaseProductValidator
{
    /// <summary>Exactly one of the two is present.</summary>
    public static (IReadOnlyProduct? Product, Error? Error) Validate(IReadOnlyStoreCache cache, string productId)
    {
        IReadOnlyProduct product;
        try
        {
            product = cache.GetProduct(productId);
        }
        catch (ProductNotFound)
        {
            return (null, Errors.ProductNotFound);
        }

        return Validate(product);
    }

    /// <summary>
    /// For a product in hand: one of the store content is checked by the cached entry, an offer from an outside source by
    /// its own supply.
    /// </summary>
    public static (IReadOnlyProduct? Product, Error? Error) Validate(IReadOnlyStoreCache cache, IReadOnlyProduct product)
    {
        try
        {
            return Validate(cache.GetProduct(product.Id));
        }
        catch (ProductNotFound)
        {
            return string.IsNullOrEmpty(product.Source) ? (null, Errors.ProductNotFound) : Validate(product);
        }
    }

    private static (IReadOnlyProduct? Product, Error? Error) Validate(IReadOnlyProduct product) =>
        product is { IsSupplyLimited: true, Supply: < 1 } ? (null, Errors.ProductSupplyLimitReached) : (product, null);
}
