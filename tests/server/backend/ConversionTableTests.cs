using System.Text.Json.Nodes;
using Quorvane.Platform.Wallets.Api;
using Quorvane.Platform.Wallets.Cache;
using Quorvane.Platform.Wallets.Encoders;
using Quorvane.Platform.Wallets.Entities;

namespace Kelbrine.Server.Tests;

/// <summary>
/// Currency conversions priced over a table of rates and amounts, both ways round: the wallet service charges what the
/// game's own calculator asks, over the rates that the service hands out, and both charge the exact price, rounded up.
/// </summary>
public sealed class ConversionTableTests : IDisposable
{
    // One unit of each currency is worth this many coins.
    private static readonly (string Currency, decimal Ratio)[] Rates =
        [("gems", 100m), ("tens", 10m), ("sevenths", 0.7m), ("thirds", 3m), ("halves", 0.5m), ("fifths", 2.5m), ("cents", 0.01m), ("quarters", 0.25m)];

    private static readonly long[] Amounts = [1, 3, 7, 10, 25, 99, 1000, 123_456_789];

    // Far more than any conversion of the table costs, so that none is refused for want of funds.
    private const long Plenty = 900_000_000_000;

    private readonly string _folder = Directory.CreateTempSubdirectory("orvasta-store-").FullName;
    private readonly TestServer _server;

    public ConversionTableTests()
    {
        var shipped = Path.Combine(Shipped(), "store");
        File.Copy(Path.Combine(shipped, "store-content.json"), Path.Combine(_folder, "store-content.json"));
        var currencies = new JsonObject { ["coins"] = new JsonObject { ["type"] = "coins", ["amount"] = Plenty } };
        foreach (var (currency, _) in Rates)
        {
            currencies[currency] = new JsonObject { ["type"] = currency, ["amount"] = Plenty };
        }

        var rates = new JsonArray([.. Rates.Select(rate => (JsonNode)new JsonObject { ["from"] = rate.Currency, ["to"] = "coins", ["ratio"] = rate.Ratio })]);
        File.WriteAllText(Path.Combine(_folder, "wallet.json"), new JsonObject { ["currencyTypes"] = currencies, ["conversionRates"] = rates }.ToJsonString());
        _server = new TestServer(storeFolder: _folder);
    }

    public void Dispose()
    {
        _server.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    [Fact]
    public void EveryAmountAtEveryRateCostsTheExactPriceRoundedUpInTheGameAndOnTheServerAlike()
    {
        var player = _server.NewPlayer();
        var calculator = GameCalculator(player);
        var wrong = new List<string>();
        var key = 0;
        foreach (var (currency, ratio) in Rates)
        {
            foreach (var amount in Amounts)
            {
                // Coins bought with the currency, and the currency bought with coins.
                foreach (var (source, destination, price) in new[]
                {
                    (currency, "coins", decimal.Ceiling(amount / ratio)),
                    ("coins", currency, decimal.Ceiling(amount * ratio)),
                })
                {
                    var game = calculator.GetPriceForAmount(source, destination, amount);
                    var charged = Charge(player, source, destination, amount, $"k{key++}");
                    if (game != price || charged != price)
                    {
                        wrong.Add($"{amount} {destination} for {source} at {ratio}: {price} exactly, the game {game}, the server {charged}");
                    }
                }
            }
        }

        Assert.True(wrong.Count == 0, string.Join('\n', wrong));

        // What a number of the currency yields in coins comes out whole too: 3 gems are 300 coins, not 301.
        foreach (var (currency, ratio) in Rates)
        {
            Assert.Equal(decimal.Ceiling(3 * ratio), calculator.GetConversionResult(currency, "coins", 3));
        }
    }

    // The game's calculator over the rates as the wallet service hands them out, read as the game reads them.
    private ConversionCalculator GameCalculator(Player player)
    {
        var answer = _server.Call("GET /v1/wallet/conversions", player);
        Assert.Equal(200, answer.Status);
        var definitions = Newtonsoft.Json.JsonConvert.DeserializeObject<List<WalletConversionDefinition>>(answer.Json["conversionRates"]!.ToJsonString())!;
        var cache = new WalletCache { Conversions = new CurrencyConversionChart(new WalletEncoder().ToEntity(definitions)) };
        return new ConversionCalculator(cache);
    }

    // What the conversion took from the source, as the server answers it.
    private long Charge(Player player, string source, string destination, long amount, string key)
    {
        var answer = _server.Call(
            "POST /v1/wallet/convert", player,
            new { sourceCurrencyType = source, destinationCurrencyType = destination, destinationCurrencyAmount = amount, reason = "test" }, key);
        Assert.True(answer.Status == 200, answer.Text);
        var balances = answer.Json["walletBalance"]!["currencies"]!;
        var left = (long)balances[source]!["amount"]!;
        var gained = (long)balances[destination]!["amount"]!;

        // Put both back, so that every row of the table starts from the same balances.
        var restore = new JsonObject { [source] = Plenty - left };
        Assert.Equal(200, _server.Call("POST /v1/wallet/add", player, new { currencies = restore, reason = "test" }, key + "-back").Status);
        var surplus = new JsonObject { [destination] = gained - Plenty };
        Assert.Equal(200, _server.Call("POST /v1/wallet/deduct", player, new { currencies = surplus, reason = "test" }, key + "-back2").Status);
        return Plenty - left;
    }

    private static string Shipped()
    {
        for (var at = new DirectoryInfo(AppContext.BaseDirectory); at is not null; at = at.Parent)
        {
            if (Directory.Exists(Path.Combine(at.FullName, "content", "store")))
            {
                return Path.Combine(at.FullName, "content");
            }
        }

        throw new DirectoryNotFoundException("content");
    }
}
