using System.Text.Json;
using Kelbrine.Protocol;

namespace Kelbrine.Backend;

/// <summary>
/// What the store sells and the wallet holds: the store-content document and the wallet's currencies and rates, read afresh
/// on every request so that an edit needs no restart.
/// </summary>
internal sealed class StoreCatalogue(string? folder)
{
    public const string ContentFile = "store-content.json";
    public const string WalletFile = "wallet.json";

    private static readonly JsonDocumentOptions HandWritten = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    private readonly string _folder = folder ?? ContentFolders.Find("store");

    /// <summary>The store content as the store service answers it, without a player's own supplies and subscriptions.</summary>
    public JsonObject Content() => Read(ContentFile);

    /// <summary>A product of the store content, or an offer when <paramref name="offer"/> is set.</summary>
    public CatalogueProduct? Product(string productId, bool offer = false) =>
        (Content()[offer ? "offers" : "products"] as JsonArray ?? [])
            .OfType<JsonObject>()
            .Where(product => product["id"]?.GetValue<string>() == productId)
            .Select(product => new CatalogueProduct(product))
            .FirstOrDefault();

    public bool IsSubscriptionSku(string sku) =>
        (Content()["subscriptionSkus"] as JsonArray ?? []).OfType<JsonObject>().Any(entry => entry["sku"]?.GetValue<string>() == sku);

    public bool IsNonConsumable(string sku) =>
        (Content()["productSkus"] as JsonArray ?? []).OfType<JsonObject>()
            .Any(entry => entry["sku"]?.GetValue<string>() == sku && entry["nonConsumable"]?.GetValue<bool>() == true);

    /// <summary>{currencyTypes, conversionRates}.</summary>
    public JsonObject WalletConfig() => Read(WalletFile);

    /// <summary>Each currency with the amount that a new wallet starts with.</summary>
    public Dictionary<string, long> StartingBalances() =>
        (WalletConfig()["currencyTypes"] as JsonObject ?? []).ToDictionary(
            pair => pair.Key, pair => pair.Value?["amount"]?.GetValue<long>() ?? 0);

    /// <summary>The ratio at which one unit of <paramref name="from"/> buys units of <paramref name="to"/>.</summary>
    /// <remarks>
    /// As the games hold it: the first definition either way, its ratio read as the float that it travels as and taken
    /// at the fraction that the float stands for, and reversed exactly for the other way round.
    /// </remarks>
    public CurrencyRatio? Ratio(string from, string to) =>
        (WalletConfig()["conversionRates"] as JsonArray ?? []).OfType<JsonObject>()
            .Select(rate => (From: rate["from"]?.GetValue<string>(), To: rate["to"]?.GetValue<string>(), Ratio: CurrencyRatio.Of(rate["ratio"]?.GetValue<float>() ?? 0)))
            .Where(rate => rate.From != rate.To)
            .Select(rate => rate.From == from && rate.To == to ? rate.Ratio
                : rate.From == to && rate.To == from ? rate.Ratio?.Reverse
                : null)
            .FirstOrDefault(ratio => ratio is not null);

    private JsonObject Read(string name)
    {
        var path = Path.Combine(_folder, name);
        return JsonNode.Parse(File.ReadAllText(path), documentOptions: HandWritten) as JsonObject
            ?? throw new InvalidDataException($"{path} is not a JSON object.");
    }
}

/// <summary>One product of the catalogue.</summary>
internal sealed class CatalogueProduct(JsonObject node)
{
    public JsonObject Node { get; } = node;

    public string Id => Node["id"]!.GetValue<string>();

    public string? Sku => Node["price"]?["sku"]?.GetValue<string>() is { Length: > 0 } sku ? sku : null;

    public Dictionary<string, long> Price => Currencies(Node["price"]?["currencies"]);

    public JsonObject Content => Node["content"] as JsonObject ?? [];

    public Dictionary<string, long> ContentCurrencies => Currencies(Content["currencies"]);

    public bool IsSupplyLimited => Node["isSupplyLimited"]?.GetValue<bool>() == true;

    public int InitialSupply => Node["initialSupply"]?.GetValue<int>() ?? 0;

    public string? Source => Node["source"]?.GetValue<string>();

    public string? OfferId => Node["offerId"]?.GetValue<string>();

    private static Dictionary<string, long> Currencies(JsonNode? node) =>
        (node as JsonObject ?? []).ToDictionary(pair => pair.Key, pair => pair.Value?.GetValue<long>() ?? 0);
}

/// <summary>Finds a folder of the content, beside or above the program.</summary>
internal static class ContentFolders
{
    public static string Find(string name)
    {
        var relative = Path.Combine("content", name);
        for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder is not null; folder = folder.Parent)
        {
            var candidate = Path.Combine(folder.FullName, relative);
            if (Directory.Exists(candidate))
            {
                return candidate;
            }
        }

        return relative;
    }
}
