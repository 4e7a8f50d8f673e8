/*
 * Keeps each account's wallet, orders, supplies and subscriptions in a database, with prices and
 * starting amounts taken from the catalogue. Requests that must count once enter through Charge,
 * which runs the change it is given and stores the answer beside it. Currency changes meet in
 * Deduct and Add, which both begin with Balances so that the wallet has its rows. A purchase for
 * real money is opened by RecordIntention or by RecordNotice and granted by Claim, with the
 * transaction id tying the steps to one order. Refusals are thrown, so a method that has begun to
 * write relies on the surrounding transaction to undo it.
 */
using System.Globalization;

namespace Kelbrine.Backend;

/// <summary>
/// Balances, orders, supplies and subscriptions. Each change runs in one transaction, and a charge is kept with the key
/// that it came with, so that its repeat is answered as the first was and charges nothing.
/// </summary>
internal sealed class EconomyStore(Database database, StoreCatalogue catalogue, TimeProvider clock)
{
    /// <summary>No amount in one request may be larger, so that no sum of them leaves the range of a balance.</summary>
    public const long MaxAmount = 1_000_000_000_000;

    public StoreCatalogue Catalogue => catalogue;

    /// <summary>
    /// Unix time in milliseconds, the unit that PendingOrders turns back into a date.
    /// </summary>
    private long Now => clock.GetUtcNow().ToUnixTimeMilliseconds();

    /// <summary>The answer of the charge of this key, made now or, for a repeat, the answer of the first.</summary>
    public JsonObject Charge(string accountId, string? key, string route, Func<JsonObject> charge)
    {
        var id = Require.Text(key, "Idempotency-Key", 128);
        // The lookup, the change and the record of its answer belong in one transaction: a change
        // kept without its record would run again on a repeat.
        return database.InTransaction(() =>
        {
            var earlier = database.Query(
                $"SELECT route, answer FROM charges WHERE account_id = {accountId} AND idempotency_key = {id}",
                row => (Route: row.GetString(0), Answer: row.GetString(1)));
            if (earlier is [var first])
            {
                // A repeat is known by its key and route, and the body is not compared. A key
                // first sent to /v1/wallet/add and then to /v1/wallet/deduct is a conflict, while
                // a second call to /v1/wallet/add gets the stored answer.
                return first.Route == route
                    ? (JsonObject)JsonNode.Parse(first.Answer)!
                    : throw Refusal.Conflict("The idempotency key was used for another request.");
            }

            // A refusal thrown here skips the insert below, so no answer is kept under the key and
            // the request can be sent with it again.
            var answer = charge();
            database.Execute($"""
                INSERT INTO charges (account_id, idempotency_key, route, answer, made_at)
                VALUES ({accountId}, {id}, {route}, {answer.ToJsonString()}, {Now})
                """);
            return answer;
        });
    }

    /// <summary>
    /// A wallet gets its rows when it is first read, so even a plain read may write. A currency
    /// added to the wallet document later reaches older accounts the same way, with its starting
    /// amount.
    /// </summary>
    public Dictionary<string, long> Balances(string accountId) => database.InTransaction(() =>
    {
        foreach (var (currency, amount) in catalogue.StartingBalances())
        {
            // A row that exists is left alone, so spending is not refilled: a balance that began
            // at 100 and fell to 40 stays 40.
            database.Execute($"""
                INSERT OR IGNORE INTO wallet_balances (account_id, currency, amount) VALUES ({accountId}, {currency}, {amount})
                """);
        }

        // A currency taken out of the wallet document keeps its row but is left out of the result,
        // so Checked then refuses to move it.
        var known = catalogue.StartingBalances().Keys.ToHashSet();
        return database.Query(
                $"SELECT currency, amount FROM wallet_balances WHERE account_id = {accountId} ORDER BY currency",
                row => (Currency: row.GetString(0), Amount: row.GetInt64(1)))
            .Where(row => known.Contains(row.Currency))
            .ToDictionary(row => row.Currency, row => row.Amount);
    });

    /// <summary>
    /// Takes all the currencies or none, because the whole request is compared with the balances
    /// before the first update. With 100 of one currency and 5 of another, a request for 30 and 6
    /// is refused and the 100 stays. Reading and writing are separate steps, so the caller must
    /// hold them in one transaction, as Charge does.
    /// </summary>
    public void Deduct(string accountId, IReadOnlyDictionary<string, long> currencies)
    {
        var balances = Balances(accountId);
        foreach (var (currency, amount) in Checked(currencies, balances))
        {
            if (balances[currency] < amount)
            {
                throw Refusal.Conflict($"There are not enough {currency}.");
            }
        }

        // The keys of a dictionary are unique, so each currency was compared with its whole amount
        // above and cannot fall below zero here.
        foreach (var (currency, amount) in currencies)
        {
            database.Execute($"""
                UPDATE wallet_balances SET amount = amount - {amount} WHERE account_id = {accountId} AND currency = {currency}
                """);
        }
    }

    public void Add(string accountId, IReadOnlyDictionary<string, long> currencies)
    {
        var balances = Balances(accountId);
        foreach (var (currency, amount) in Checked(currencies, balances))
        {
            // An overflow throws instead of wrapping round to a negative balance. MaxAmount keeps
            // it far off: from zero it takes more than nine million additions of the largest
            // amount.
            var total = checked(balances[currency] + amount);
            database.Execute($"""
                UPDATE wallet_balances SET amount = {total} WHERE account_id = {accountId} AND currency = {currency}
                """);
        }
    }

    /// <summary>Buys <paramref name="amount"/> of the destination at the price that the game shows for it.</summary>
    public void Convert(string accountId, string source, string destination, long amount)
    {
        if (source == destination)
        {
            throw Refusal.Invalid("A currency cannot be converted into itself.");
        }

        var ratio = catalogue.Ratio(source, destination) ?? throw Refusal.Invalid("There is no rate between these currencies.");
        // The amount is what the player wants to get, so the price is that amount divided by the
        // ratio. At a ratio of 2, 5 units cost 3, since rounding 2.5 down would give part of them
        // for nothing.
        var priced = ratio.DivideRoundingUp(CheckedAmount(amount, "destinationCurrencyAmount"));
        // A null price fails this comparison too and is refused, so Value is read only where there
        // is one.
        var price = priced <= MaxAmount ? priced.Value : throw Refusal.Invalid("The conversion costs too much.");
        Deduct(accountId, new Dictionary<string, long> { [source] = price });
        Add(accountId, new Dictionary<string, long> { [destination] = amount });
    }

    /// <summary>A product for currencies: the price is taken and the content given, in the caller's transaction.</summary>
    public JsonObject BuyProduct(string accountId, CatalogueProduct product, IReadOnlyDictionary<string, string> metadata)
    {
        // The catalogue gives an empty SKU as null, so a product with one counts as sold for
        // currencies.
        if (product.Sku is not null)
        {
            throw Refusal.Invalid("This product is sold for real money.");
        }

        // The supply is counted before the price is known to be payable. If Deduct or Grant then
        // refuses, the transaction has to undo the count, so this must not run outside one.
        TakeSupply(accountId, product);
        Deduct(accountId, product.Price);
        Grant(accountId, product);
        // The order is stored as claimed and without a transaction id, so it appears in neither
        // PendingOrders nor Notices, yet it counts as owned in IsOwned.
        database.Execute($"""
            INSERT INTO store_orders (id, account_id, product_id, claimed, content, price, created_at)
            VALUES ({Guid.NewGuid().ToString()}, {accountId}, {product.Id}, 1, {product.Content.ToJsonString()},
                {Json(product.Price)}, {Now})
            """);
        // The content still belongs to the product's node, and a JSON node can have only one
        // parent, so the caller needs a clone to put into its answer.
        return product.Content.DeepClone().AsObject();
    }

    /// <summary>
    /// Opens a purchase that Claim can later complete. Supply is only checked here and not
    /// reserved, so Claim counts it and may still find the product sold out.
    /// </summary>
    public void RecordIntention(string accountId, CatalogueProduct product, string sku)
    {
        if (product.Sku != sku)
        {
            throw Refusal.Invalid("The product is not sold under this SKU.");
        }

        database.InTransaction(() =>
        {
            CheckSupply(accountId, product);
            if (catalogue.IsNonConsumable(sku) && IsOwned(accountId, product.Id))
            {
                throw Refusal.Conflict("The product is owned already.");
            }

            return database.Execute($"""
                INSERT OR REPLACE INTO purchase_intentions (account_id, product_id, sku, made_at)
                VALUES ({accountId}, {product.Id}, {sku}, {Now})
                """);
        });
    }

    /// <summary>Grants a paid order once. Claiming it again answers its content and changes nothing.</summary>
    public JsonObject Claim(string accountId, string transactionId, CatalogueProduct product) => database.InTransaction(() =>
    {
        var orders = database.Query(
            $"SELECT account_id, product_id, claimed, content FROM store_orders WHERE transaction_id = {transactionId}",
            row => (Account: row.GetString(0), Product: row.GetString(1), Claimed: row.GetInt32(2) == 1, Content: row.GetString(3)));
        // The order may come from a notice or from an earlier claim. Account and product are
        // compared before anything is granted, so the id of one purchase cannot be used for
        // another.
        if (orders is [var order])
        {
            if (order.Account != accountId)
            {
                throw Refusal.Forbidden("The order belongs to another account.");
            }

            if (order.Product != product.Id)
            {
                throw Refusal.Invalid("The order is for another product.");
            }

            // Only an order made by RecordNotice is still unclaimed, and it needs no intention.
            // The flag is set together with the supply and the grant, so the next claim skips all
            // three.
            if (!order.Claimed)
            {
                TakeSupply(accountId, product);
                Grant(accountId, product);
                database.Execute($"UPDATE store_orders SET claimed = 1 WHERE transaction_id = {transactionId}");
            }

            // The answer is the content stored with the order, so a later edit of the catalogue
            // does not alter what a repeat is told.
            return (JsonObject)JsonNode.Parse(order.Content)!;
        }

        // The delete is also the test: it returns the number of rows removed, and 0 means that no
        // intention matched. The intention is used up by this, so a new transaction id needs a new
        // one.
        var begun = database.Execute($"""
            DELETE FROM purchase_intentions WHERE account_id = {accountId} AND product_id = {product.Id} AND sku = {product.Sku}
            """);
        if (begun == 0)
        {
            throw Refusal.NotFound("No purchase of this product was begun.");
        }

        TakeSupply(accountId, product);
        Grant(accountId, product);
        // The notice count starts at 0. A notice that arrives after the claim finds this order and
        // raises the count to 1 instead of adding a second order.
        InsertPaidOrder(accountId, transactionId, product, claimed: true, notified: false);
        return product.Content.DeepClone().AsObject();
    });

    /// <summary>A purchase that billing told of: its order waits to be claimed. A repeated notice changes nothing.</summary>
    public bool RecordNotice(string accountId, string transactionId, CatalogueProduct product, string sku) =>
        product.Sku == sku ? database.InTransaction(() =>
        {
            var known = database.Query(
                $"SELECT account_id FROM store_orders WHERE transaction_id = {transactionId}", row => row.GetString(0));
            if (known is [var owner])
            {
                // Only the count of a known order rises, from 1 to 2 on a second notice, and only
                // for its owner. The claimed flag is left alone, so a late notice does not make a
                // claimed order pending again.
                return owner == accountId && database.Execute(
                    $"UPDATE store_orders SET notified = notified + 1 WHERE transaction_id = {transactionId}") == 1;
            }

            // Nothing is granted and no supply is counted until the player claims the order.
            InsertPaidOrder(accountId, transactionId, product, claimed: false, notified: true);
            return true;
        }) : throw Refusal.Invalid("The product is not sold under this SKU.");

    /// <summary>How often the webhook was told of each of the account's paid orders.</summary>
    public Dictionary<string, int> Notices(string accountId) => database
        .Query($"SELECT transaction_id, notified FROM store_orders WHERE account_id = {accountId} AND transaction_id IS NOT NULL",
            row => (Id: row.GetString(0), Count: row.GetInt32(1)))
        .ToDictionary(row => row.Id, row => row.Count);

    /// <summary>
    /// Unclaimed orders come only from RecordNotice, which sets both transaction id and SKU, so
    /// these are read without a test for null. The column numbers follow the SELECT list and must
    /// change with it.
    /// </summary>
    public JsonArray PendingOrders(string accountId) => [.. database.Query(
        $"""
        SELECT id, product_id, transaction_id, sku, content, created_at FROM store_orders
        WHERE account_id = {accountId} AND claimed = 0 ORDER BY created_at
        """,
        row => (JsonNode)new JsonObject
        {
            ["id"] = row.GetString(0),
            ["accountId"] = accountId,
            ["productId"] = row.GetString(1),
            ["claimed"] = false,
            ["content"] = JsonNode.Parse(row.GetString(4)),
            ["createdAt"] = DateTimeOffset.FromUnixTimeMilliseconds(row.GetInt64(5)).ToString("O", CultureInfo.InvariantCulture),
            ["iapOrder"] = new JsonObject { ["transactionId"] = row.GetString(2), ["sku"] = row.GetString(3) },
        })];

    /// <summary>Units of the product that the account can still buy.</summary>
    public int SupplyLeft(string accountId, CatalogueProduct product) =>
        product.InitialSupply - database.Query(
            $"SELECT sold FROM store_supplies WHERE account_id = {accountId} AND product_id = {product.Id}",
            row => row.GetInt32(0)).FirstOrDefault();

    /// <summary>
    /// Each call starts another subscription under a new id, so a request that may be repeated has
    /// to come through Charge.
    /// </summary>
    public string Subscribe(string accountId, string sku)
    {
        if (!catalogue.IsSubscriptionSku(sku))
        {
            throw Refusal.Invalid("There is no subscription of this SKU.");
        }

        var id = $"sub-{Guid.NewGuid():N}";
        database.Execute($"""
            INSERT INTO subscriptions (transaction_id, account_id, sku, active, changed_at) VALUES ({id}, {accountId}, {sku}, 1, {Now})
            """);
        return id;
    }

    /// <summary>Renewing needs a running subscription, restoring an ended one; ending one that ended changes nothing.</summary>
    public void ChangeSubscription(string accountId, string transactionId, SubscriptionChange change) => database.InTransaction(() =>
    {
        var found = database.Query(
            $"SELECT account_id, active FROM subscriptions WHERE transaction_id = {transactionId}",
            row => (Account: row.GetString(0), Active: row.GetInt32(1) == 1));
        // A subscription of another account gets the same refusal as a missing one, so the answer
        // does not tell that the id exists.
        if (found is not [var subscription] || subscription.Account != accountId)
        {
            throw Refusal.NotFound("There is no such subscription.");
        }

        // The guarded arms come first, so the last one sees only an ending, or the restoring of an
        // ended subscription. Ending twice leaves active at 0 but moves changed_at, by which
        // Subscriptions sorts.
        return change switch
        {
            SubscriptionChange.Renew when !subscription.Active => throw Refusal.Conflict("The subscription has ended."),
            SubscriptionChange.Renew => database.Execute(
                $"UPDATE subscriptions SET renewals = renewals + 1, changed_at = {Now} WHERE transaction_id = {transactionId}"),
            SubscriptionChange.Restore when subscription.Active => throw Refusal.Conflict("The subscription is running."),
            _ => database.Execute($"""
                UPDATE subscriptions SET active = {(change == SubscriptionChange.Restore ? 1 : 0)}, changed_at = {Now}
                WHERE transaction_id = {transactionId}
                """),
        };
    });

    public List<(string TransactionId, string Sku, bool Active, int Renewals)> Subscriptions(string accountId) => database.Query(
        $"SELECT transaction_id, sku, active, renewals FROM subscriptions WHERE account_id = {accountId} ORDER BY changed_at",
        row => (row.GetString(0), row.GetString(1), row.GetInt32(2) == 1, row.GetInt32(3)));

    private static string Json(IReadOnlyDictionary<string, long> currencies) =>
        new JsonObject(currencies.Select(pair => KeyValuePair.Create(pair.Key, (JsonNode?)pair.Value))).ToJsonString();

    /// <summary>
    /// Zero is allowed. A negative amount has to be refused, since deducting -5 would add 5.
    /// </summary>
    private static long CheckedAmount(long amount, string name) =>
        amount is >= 0 and <= MaxAmount ? amount : throw Refusal.Invalid($"'{name}' must be an amount from 0 to {MaxAmount}.");

    /// <summary>
    /// Tests every entry before it hands the same dictionary back, so the loops of Deduct and Add
    /// start only once all have passed and can index the balances directly. An empty dictionary
    /// passes and moves nothing.
    /// </summary>
    private static IReadOnlyDictionary<string, long> Checked(
        IReadOnlyDictionary<string, long> currencies, Dictionary<string, long> balances)
    {
        foreach (var (currency, amount) in currencies)
        {
            if (!balances.ContainsKey(currency))
            {
                throw Refusal.Invalid("The wallet has no such currency.");
            }

            CheckedAmount(amount, "currencies");
        }

        return currencies;
    }

    private bool IsOwned(string accountId, string productId) => database.Query(
        $"SELECT 1 FROM store_orders WHERE account_id = {accountId} AND product_id = {productId} AND claimed = 1",
        row => true).Count > 0;

    /// <summary>
    /// The supply left can be negative: if 5 were sold and the catalogue is then lowered to 3, it
    /// is -2. The test is therefore for less than 1, not for 0.
    /// </summary>
    private void CheckSupply(string accountId, CatalogueProduct product)
    {
        if (product.IsSupplyLimited && SupplyLeft(accountId, product) < 1)
        {
            throw Refusal.Conflict("The product is sold out.");
        }
    }

    /// <summary>
    /// Sales of unlimited products are counted too, so they weigh against the supply if the product
    /// is limited later.
    /// </summary>
    private void TakeSupply(string accountId, CatalogueProduct product)
    {
        CheckSupply(accountId, product);
        database.Execute($"""
            INSERT INTO store_supplies (account_id, product_id, sold) VALUES ({accountId}, {product.Id}, 1)
            ON CONFLICT (account_id, product_id) DO UPDATE SET sold = sold + 1
            """);
    }

    // Only the wallet's currencies are kept here; items are the game's to keep.
    private void Grant(string accountId, CatalogueProduct product)
    {
        // Add refuses a currency that the wallet lacks, so other entries are dropped first;
        // otherwise one of them would fail the whole purchase.
        var known = Balances(accountId);
        Add(accountId, product.ContentCurrencies.Where(pair => known.ContainsKey(pair.Key)).ToDictionary());
    }

    /// <summary>
    /// The price is stored as an empty object because no wallet currency was paid.
    /// </summary>
    private void InsertPaidOrder(string accountId, string transactionId, CatalogueProduct product, bool claimed, bool notified) =>
        database.Execute($"""
            INSERT INTO store_orders (id, account_id, product_id, transaction_id, sku, claimed, content, price, notified, created_at)
            VALUES ({Guid.NewGuid().ToString()}, {accountId}, {product.Id}, {transactionId}, {product.Sku}, {(claimed ? 1 : 0)},
                {product.Content.ToJsonString()}, {"{}"}, {(notified ? 1 : 0)}, {Now})
            """);
}

/// <summary>What is done to a subscription.</summary>
internal enum SubscriptionChange
{
    Renew,
    End,
    Restore,
}
