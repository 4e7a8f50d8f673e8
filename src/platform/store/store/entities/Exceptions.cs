namespace Quorvane.Platform.Storefront.Exceptions;

/// <summary>The store content has no product of this id.</summary>
public sealed class ProductNotFound(string productId) : KeyNotFoundException($"Store doesn't contain productId {productId}")
{
    public string ProductId { get; } = productId;
}
