/*
 * Exercises the store's HTTP routes: wallet charges, product purchases, orders paid with money,
 * the purchase webhook and subscriptions. Most tests take a new player, who starts with 500 coins
 * and 20 gems, send requests through the test server, and then read the wallet again, so the
 * expected balances are sums worked out from that start. Charges carry a retry key, and repeating
 * a request with its key must not move anything twice. An order for money runs from an intention
 * or a webhook notice to a claim, and only the claim pays out.
 */
using System.Text.Json.Nodes;

namespace Kelbrine.Server.Tests;

public sealed class StoreServiceTests : IDisposable
{
    /// <summary>
    /// The server is built with this value and the webhook test sends it after "Basic ", so both
    /// sides must use the same constant.
    /// </summary>
    private const string Credential = "c3JwbjT2EFLdNKN3Otn4BSNbDkL4Kb==";
    private readonly TestServer _server = new(webhookCredential: Credential);

    public void Dispose() => _server.Dispose();

    [Fact]
    public void A_charge_repeated_with_its_key_is_answered_as_before_and_moves_the_balance_once()
    {
        var player = _server.NewPlayer();
        // The other balances in this class count from this start, so a change to the opening
        // wallet shifts them all.
        Assert.Equal((500, 20), Balances(player));

        var body = new { productId = "lucky_hammer", customMetadata = new Dictionary<string, string> { ["__from"] = "test" } };
        var first = _server.Call("POST /v1/products/buy", player, body, retryKey: "k1");
        var again = _server.Call("POST /v1/products/buy", player, body, retryKey: "k1");
        // The whole text is compared, so the repeat must return the stored answer and not merely
        // succeed. The hammer costs 300 coins, which takes 500 to 200 once; a second charge could
        // not leave 200.
        Assert.Equal((200, first.Text), (again.Status, again.Text));
        Assert.Equal("hammer", (string)first.Json["content"]!["items"]![0]!["itemInfoId"]!);
        Assert.Equal((200, 20), Balances(player));

        var deduct = new { currencies = new { gems = 3 }, reason = "test" };
        Assert.Equal(200, _server.Call("POST /v1/wallet/deduct", player, deduct, "k2").Status);
        Assert.Equal(200, _server.Call("POST /v1/wallet/deduct", player, deduct, "k2").Status);
        // The amount is what the player wants to receive, not what is paid: 250 coins arrive and
        // the gems are worked out from the rate.
        var convert = new { sourceCurrencyType = "gems", destinationCurrencyType = "coins", destinationCurrencyAmount = 250, reason = "test" };
        Assert.Equal(200, _server.Call("POST /v1/wallet/convert", player, convert, "k3").Status);
        Assert.Equal(200, _server.Call("POST /v1/wallet/convert", player, convert, "k3").Status);
        // Coins go from 200 to 450 by the conversion. Gems go from 20 to 17 by the deduction and
        // to 14 by the conversion, each counted once although each was sent twice.
        Assert.Equal((450, 14), Balances(player));

        // A key belongs to the request that first used it: k1 was spent on a purchase, so another
        // route gets 409. A purchase with no key at all gets 400.
        Assert.Equal(409, _server.Call("POST /v1/wallet/deduct", player, body, "k1").Status);
        Assert.Equal(400, _server.Call("POST /v1/products/buy", player, body).Status);
    }

    [Fact]
    public void Concurrent_purchases_of_one_account_sell_no_more_than_the_supply()
    {
        var player = _server.NewPlayer();
        // Each call has a key of its own, so none is answered as a repeat, and up to 16 run at
        // once to make them compete for the same supply.
        var statuses = Enumerable.Range(0, 100).AsParallel().WithDegreeOfParallelism(16)
            .Select(index => _server.Call("POST /v1/products/buy", player, new { productId = "daily_crate" }, $"crate-{index}").Status)
            .ToList();

        Assert.Equal(10, statuses.Count(status => status == 200));
        Assert.All(statuses.Where(status => status != 200), status => Assert.Equal(409, status));
        // Ten sales move the wallet from 500 to 1000 coins and from 20 to 10 gems, a net gain of
        // 50 coins for 1 gem each. Ten gems are left over, so it is the supply and not the wallet
        // that stops the sales.
        Assert.Equal((1000, 10), Balances(player));
        var crate = Content(player)["products"]!.AsArray().Single(product => (string)product!["id"]! == "daily_crate")!;
        Assert.Equal(0, (int)crate["supply"]!);
    }

    /// <summary>
    /// The rows separate three kinds of refusal. 400 is for a request that is wrong in itself, such
    /// as a negative or huge amount, an unknown currency, a currency converted to itself, or a
    /// money product bought through the plain route. 409 is for a sound request that the wallet
    /// can't cover, as with 21 gems out of 20. 404 is for a product or an offer source that isn't
    /// found.
    /// </summary>
    [Theory]
    [InlineData("POST /v1/wallet/deduct", """{"currencies":{"gems":-1},"reason":"x"}""", 400)]
    [InlineData("POST /v1/wallet/add", """{"currencies":{"gems":1000000000001},"reason":"x"}""", 400)]
    [InlineData("POST /v1/wallet/add", """{"currencies":{"gems":9223372036854775807},"reason":"x"}""", 400)]
    [InlineData("POST /v1/wallet/deduct", """{"currencies":{"rubies":1},"reason":"x"}""", 400)]
    [InlineData("POST /v1/wallet/deduct", """{"currencies":{"gems":21},"reason":"x"}""", 409)]
    [InlineData("POST /v1/wallet/convert", """{"sourceCurrencyType":"gems","destinationCurrencyType":"gems","destinationCurrencyAmount":1}""", 400)]
    [InlineData("POST /v1/wallet/convert", """{"sourceCurrencyType":"coins","destinationCurrencyType":"gems","destinationCurrencyAmount":-5}""", 400)]
    [InlineData("POST /v1/products/buy", """{"productId":"pocket_of_coins"}""", 400)]
    [InlineData("POST /v1/products/buy", """{"productId":"no_such_thing"}""", 404)]
    [InlineData("POST /v1/offers/products/buy", """{"productId":"welcome_offer","source":"elsewhere"}""", 404)]
    public void Bad_charges_are_refused_and_move_nothing(string line, string body, int status)
    {
        var player = _server.NewPlayer();
        // The key is sent so that a row fails for its body and not for a missing key.
        Assert.Equal(status, _server.Call(line, player, body, "key").Status);
        Assert.Equal((500, 20), Balances(player));
    }

    [Fact]
    public void An_account_reaches_only_its_own_wallet_orders_and_subscriptions()
    {
        var (owner, other) = (_server.NewPlayer(), _server.NewPlayer());
        Assert.Equal(401, _server.Call("GET /v1/wallet").Status);
        // A valid token is not enough: it has to belong to the player named in the request, so the
        // owner's id with the other's token is refused.
        Assert.Equal(401, _server.Call("GET /v1/wallet", owner with { Token = other.Token }).Status);

        Intend(owner, "pocket_of_coins", "com.quorvanelabs.orvasta.coins1");
        var claim = new { transactionId = "GPA.1", productId = "pocket_of_coins" };
        // The claim reports 1000 coins, which takes the owner from 500 to 1500. The owner's
        // repeated claim below is answered with 200 but adds nothing, and the other player gets
        // 403 for the same transaction.
        Assert.Equal(1000, (int)_server.Call("PUT /v1/orders/iap/claim", owner, claim).Json["content"]!["currencies"]!["coins"]!);
        Assert.Equal(403, _server.Call("PUT /v1/orders/iap/claim", other, claim).Status);
        Assert.Equal(200, _server.Call("PUT /v1/orders/iap/claim", owner, claim).Status);
        Assert.Equal((1500, 20), Balances(owner));
        Assert.Equal((500, 20), Balances(other));

        Assert.Equal(200, _server.Call("POST /v1/subscriptions", owner, new { sku = "com.quorvanelabs.orvasta.club" }, "s1").Status);
        var id = SubscriptionOf(owner);
        // The subscription's real id is sent, so the 404 comes from who is asking and not from an
        // unknown id.
        Assert.Equal(404, _server.Call("PUT /v1/subscriptions/end", other, new { transactionId = id }).Status);
        Assert.Equal("", SubscriptionOf(other));
    }

    [Fact]
    public void A_purchase_for_money_is_granted_once_and_only_after_its_intention()
    {
        var player = _server.NewPlayer();
        var claim = new { transactionId = "GPA.7", productId = "starter_sack" };
        // The same claim is sent before and after the intention, so the intention alone turns 404
        // into 200.
        Assert.Equal(404, _server.Call("PUT /v1/orders/iap/claim", player, claim).Status);

        Intend(player, "starter_sack", "com.quorvanelabs.orvasta.starter");
        Assert.Equal(200, _server.Call("PUT /v1/orders/iap/claim", player, claim).Status);
        Assert.Equal(200, _server.Call("PUT /v1/orders/iap/claim", player, claim).Status);
        // The sack holds 2500 coins: 500 + 2500 = 3000. Two payments would give 5500.
        Assert.Equal((3000, 20), Balances(player));

        var owned = new { purchaseIntention = new { productId = "starter_sack", sku = "com.quorvanelabs.orvasta.starter" } };
        // The sack is already owned, so a new intention for it conflicts. The 400 below has
        // another cause: the sku belongs to a different product than the one named.
        Assert.Equal(409, _server.Call("POST /v1/purchase-intentions", player, owned).Status);
        var wrongSku = new { purchaseIntention = new { productId = "pocket_of_coins", sku = "com.quorvanelabs.orvasta.starter" } };
        Assert.Equal(400, _server.Call("POST /v1/purchase-intentions", player, wrongSku).Status);
    }

    [Fact]
    public void The_webhook_takes_each_notice_once_with_its_credential_and_leaves_the_order_pending_until_claimed()
    {
        var player = _server.NewPlayer();
        // The leading port sends the call to the webhook's own listener. The last refusal below
        // uses the right credential on the main port and still gets 404, as the route is not
        // served there.
        var webhook = $"POST :{_server.Server.WebhookPort}/v1/webhooks/purchases";
        var notice = Notice(player, "GPA.9");
        Assert.Equal(401, _server.Call(webhook, body: notice).Status);
        Assert.Equal(401, _server.Call(webhook, body: notice, header: ("Authorization", "Basic wrong")).Status);
        Assert.Equal(404, _server.Call($"POST /v1/webhooks/purchases", body: notice, header: ("Authorization", $"Basic {Credential}")).Status);

        Assert.Equal(200, _server.Call(webhook, body: notice, header: ("Authorization", $"Basic {Credential}")).Status);
        // No intention was sent in this test: the notice alone creates the order, which waits here
        // until the claim removes it and pays the 1000 coins.
        var pending = _server.Call("GET /v1/orders/pending", player).Json["orders"]!.AsArray();
        Assert.Equal("GPA.9", (string)Assert.Single(pending)!["iapOrder"]!["transactionId"]!);

        Assert.Equal(200, _server.Call("PUT /v1/orders/iap/claim", player, new { transactionId = "GPA.9", productId = "pocket_of_coins" }).Status);
        Assert.Empty(_server.Call("GET /v1/orders/pending", player).Json["orders"]!.AsArray());
        Assert.Equal((1500, 20), Balances(player));
    }

    [Fact]
    public void A_subscription_is_started_renewed_ended_and_restored()
    {
        var player = _server.NewPlayer();
        var club = new { sku = "com.quorvanelabs.orvasta.club" };
        // This sku sells coins and is no subscription, hence 400; the next call has the right sku
        // but no key.
        Assert.Equal(400, _server.Call("POST /v1/subscriptions", player, new { sku = "com.quorvanelabs.orvasta.coins1" }, "s0").Status);
        Assert.Equal(400, _server.Call("POST /v1/subscriptions", player, club).Status);
        Assert.Equal(200, _server.Call("POST /v1/subscriptions", player, club, "s1").Status);
        var id = SubscriptionOf(player);
        var body = new { transactionId = id };

        // A start repeated with its key is the same subscription: ending that one leaves none running.
        Assert.Equal(200, _server.Call("POST /v1/subscriptions", player, club, "s1").Status);
        Assert.Equal(id, SubscriptionOf(player));

        // Restoring is only for a subscription that has ended, so it conflicts while this one
        // runs. After the end it is the other way round: renewing conflicts and restoring brings
        // back the same id.
        Assert.Equal(409, _server.Call("PUT /v1/subscriptions/restore", player, body).Status);
        Assert.Equal(400, _server.Call("POST /v1/subscriptions/renew", player, body).Status);
        Assert.Equal(200, _server.Call("POST /v1/subscriptions/renew", player, body, "r1").Status);
        Assert.Equal(200, _server.Call("POST /v1/subscriptions/renew", player, body, "r1").Status);
        // Two renewals with key r1 count as one. The number is read from the database, as the
        // status is 200 both times.
        Assert.Equal(1, Renewals(id));
        Assert.Equal(200, _server.Call("PUT /v1/subscriptions/end", player, body).Status);
        Assert.Equal("", SubscriptionOf(player));
        Assert.Equal(409, _server.Call("POST /v1/subscriptions/renew", player, body, "r2").Status);
        Assert.Equal(200, _server.Call("PUT /v1/subscriptions/restore", player, body).Status);
        Assert.Equal(id, SubscriptionOf(player));
    }

    /// <summary>
    /// The webhook call names no player, so the payload has to carry the account, the product and
    /// the tenant. The sku must be the one that belongs to the product, as in an intention.
    /// </summary>
    private static object Notice(Player player, string transactionId) => new
    {
        purchaseRequest = new
        {
            customGamePayload = new Dictionary<string, string>
            {
                ["__quorvane_platform_productid"] = "pocket_of_coins",
                ["__quorvane_platform_accountid"] = player.Id,
                ["__quorvane_platform_tenantid"] = TestServer.Tenant,
            },
            purchase = new { id = transactionId, latestSku = "com.quorvanelabs.orvasta.coins1" },
            eventType = "EVENT_TYPE_NEW_PURCHASE",
        },
    };

    [Fact]
    public void A_conversion_is_priced_by_the_first_definition_that_links_the_two_either_way_as_the_game_prices_it()
    {
        // coins -> gems comes first, so a gem buys 1 / 0.02 = 50 coins, and the later gems -> coins at 100 is not used.
        var folder = Directory.CreateTempSubdirectory("orvasta-store-").FullName;
        try
        {
            var shipped = Path.Combine(Shipped(), "store");
            // The folder takes the place of the shipped one, so the store content is copied
            // unchanged and only the conversion rates of the wallet file are replaced.
            File.Copy(Path.Combine(shipped, "store-content.json"), Path.Combine(folder, "store-content.json"));
            var wallet = JsonNode.Parse(File.ReadAllText(Path.Combine(shipped, "wallet.json")))!;
            wallet["conversionRates"] = JsonNode.Parse("""
                [{ "from": "coins", "to": "gems", "ratio": 0.02 }, { "from": "gems", "to": "coins", "ratio": 100 }]
                """);
            File.WriteAllText(Path.Combine(folder, "wallet.json"), wallet.ToJsonString());
            // Declared inside the try, so the server is disposed before the finally block deletes
            // the folder it was given.
            using var server = new TestServer(storeFolder: folder);
            var player = server.NewPlayer();
            var convert = new { sourceCurrencyType = "gems", destinationCurrencyType = "coins", destinationCurrencyAmount = 250, reason = "test" };
            var answer = server.Call("POST /v1/wallet/convert", player, convert, "k1");
            Assert.Equal(200, answer.Status);
            var currencies = answer.Json["walletBalance"]!["currencies"]!;
            // At 50 coins for a gem, 250 coins cost 5 gems: 20 - 5 = 15 and 500 + 250 = 750. The
            // rate of 100 would have asked for only 2.5 gems.
            Assert.Equal((750, 15), ((long)currencies["coins"]!["amount"]!, (long)currencies["gems"]!["amount"]!));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }

        static string Shipped()
        {
            // Climbs from the test binaries towards the root until a folder holds
            // content/store/wallet.json; Parent is null at the root, which ends the loop and leads
            // to the exception.
            for (var at = new DirectoryInfo(AppContext.BaseDirectory); at is not null; at = at.Parent)
            {
                if (File.Exists(Path.Combine(at.FullName, "content", "store", "wallet.json")))
                {
                    return Path.Combine(at.FullName, "content");
                }
            }

            throw new DirectoryNotFoundException("The content folder is not above the tests.");
        }
    }

    private (long Coins, long Gems) Balances(Player player)
    {
        var currencies = _server.Call("GET /v1/wallet", player).Json["walletBalance"]!["currencies"]!;
        return ((long)currencies["coins"]!["amount"]!, (long)currencies["gems"]!["amount"]!);
    }

    private JsonNode Content(Player player) => _server.Call("GET /v1/store-content", player).Json["storeContent"]!;

    /// <summary>
    /// Opened read-only and without pooling, since the server is still running on the same file. An
    /// unknown id gives no row, which Convert turns into 0 and not into an error.
    /// </summary>
    private int Renewals(string transactionId)
    {
        var path = Path.Combine(_server.Folder, "server.db");
        using var database = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={path};Mode=ReadOnly;Pooling=False");
        database.Open();
        using var query = database.CreateCommand();
        query.CommandText = "SELECT renewals FROM subscriptions WHERE transaction_id = $id";
        query.Parameters.AddWithValue("$id", transactionId);
        return Convert.ToInt32(query.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Reads the first entry even when no subscription runs, so the list must not be empty then
    /// either.
    /// </summary>
    private string SubscriptionOf(Player player) => (string)Content(player)["subscriptionSkus"]![0]!["transactionId"]!;

    /// <summary>
    /// Asserts success itself, so it suits preparation only; tests of a refused intention call the
    /// route directly.
    /// </summary>
    private void Intend(Player player, string productId, string sku) => Assert.Equal(
        200, _server.Call("POST /v1/purchase-intentions", player, new { purchaseIntention = new { productId, sku } }).Status);
}
