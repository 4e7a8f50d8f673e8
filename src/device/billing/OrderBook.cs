using Newtonsoft.Json;
using Quorvane.Platform;

namespace Kelbrine.Device;

/// <summary>An order at the stand-in store. One that is finished stays only if its product is kept for good.</summary>
public sealed record Order(string Sku, string OrderId, DateTime PaidAt, bool IsFinished = false);

/// <summary>The stand-in store's orders, at most one for a product. A change is on disk before anybody hears of it.</summary>
public sealed class OrderBook
{
    private readonly string _path = Path.Combine(Host.DataFolder, "device", "orders.json");

    public IReadOnlyList<Order> Orders
    {
        get => field ??= Read();
        private set
        {
            Host.Files.WriteText(_path, JsonConvert.SerializeObject(value, Formatting.Indented));
            field = value;
        }
    }

    public Order? Find(string? sku) => Orders.FirstOrDefault(order => order.Sku == sku);

    public void Put(Order order) => Orders = [.. Orders.Where(other => other.Sku != order.Sku), order];

    public void Remove(string sku) => Orders = [.. Orders.Where(order => order.Sku != sku)];

    private List<Order> Read()
    {
        try
        {
            return Host.Files.Exists(_path) ? JsonConvert.DeserializeObject<List<Order>>(Host.Files.ReadText(_path)) ?? [] : [];
        }
        catch (Exception error) when (error is JsonException || error.IsIoError())
        {
            Log.Warning($"The store's orders cannot be read: {error.Message}");
            return [];
        }
    }
}
