using Newtonsoft.Json;

namespace Quorvane.Platform.Store;

/// <summary>The last product list that the store gave, so that a shop has local prices before the store has answered.</summary>
public static class ProductsCache
{
    private const string Key = "com.platform.purchases.cache.products";

    /// <summary>Null without a readable list.</summary>
    public static IReadOnlyList<Product>? GetProducts()
    {
        try
        {
            return JsonConvert.DeserializeObject<List<Product>>(Preferences.GetString(Key));
        }
        catch (JsonException error)
        {
            Log.Warning($"The cached products cannot be read: {error.Message}");
            return null;
        }
    }

    public static void SaveProducts(IReadOnlyList<Product> products) =>
        Preferences.SetString(Key, JsonConvert.SerializeObject(products));
}
