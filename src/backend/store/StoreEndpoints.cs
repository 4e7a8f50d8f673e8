/*
 * Maps HTTP routes onto EconomyStore for the store, the wallet and the notices of purchases. A
 * player's handler identifies the caller, reads the body if there is one, looks up any product and
 * then calls the economy; what goes wrong is thrown as a refusal. Changes that would count twice
 * when repeated run inside Charge, under the key from the header and the request path. A purchase
 * for real money uses two of the classes: the player sends the intention and the claim, the
 * webhook receives the notice, and both lead to the same orders.
 */
namespace Kelbrine.Backend;

/// <summary>
/// The store: its content with the caller's own supplies and subscriptions, purchases for currencies, intentions and claims
/// of purchases for real money, pending orders and subscriptions. Every route acts for the caller of the player token only.
/// </summary>
internal sealed class StoreEndpoints(EconomyStore economy, Credentials credentials)
{
    /// <summary>
    /// The wallet routes read this header too, and keys are kept per account across all of them, so
    /// a key spent on a purchase is a conflict on a wallet route.
    /// </summary>
    public const string IdempotencyKeyHeader = "Idempotency-Key";
    private const int MaxMetadata = 32;

    public void Map(WebApplication app)
    {
        app.MapGet("/v1/store-content", Content);
        app.MapPost("/v1/purchase-intentions", context => Intend(context, offer: false));
        app.MapPost("/v1/offers/purchase-intentions", context => Intend(context, offer: true));
        app.MapPost("/v1/products/buy", context => Buy(context, offer: false));
        app.MapPost("/v1/offers/products/buy", context => Buy(context, offer: true));
        app.MapPut("/v1/orders/iap/claim", Claim);
        app.MapGet("/v1/orders/pending", Pending);
        app.MapPost("/v1/subscriptions", Subscribe);
        app.MapPost("/v1/subscriptions/renew", context => Change(context, SubscriptionChange.Renew));
        app.MapPut("/v1/subscriptions/end", context => Change(context, SubscriptionChange.End));
        app.MapPut("/v1/subscriptions/restore", context => Change(context, SubscriptionChange.Restore));
    }

    private Task Content(HttpContext context)
    {
        var caller = credentials.Caller(context);
        // The document is read anew for this call, so the changes made to it below reach neither
        // the file nor another request.
        var content = economy.Catalogue.Content();
        content.Remove("offers");
        foreach (var product in (content["products"] as JsonArray ?? []).OfType<JsonObject>())
        {
            var entry = new CatalogueProduct(product);
            if (entry.IsSupplyLimited)
            {
                // Lowering the initial supply below what was sold makes the difference negative,
                // such as 3 - 5 = -2, which is shown as 0.
                product["supply"] = Math.Max(0, economy.SupplyLeft(caller.Id, entry));
            }
        }

        var running = economy.Subscriptions(caller.Id).Where(subscription => subscription.Active).ToList();
        foreach (var sku in (content["subscriptionSkus"] as JsonArray ?? []).OfType<JsonObject>())
        {
            var name = sku["sku"]?.GetValue<string>();
            // Subscriptions arrive in the order of their last change, so the most recently changed
            // running one is shown for its SKU. Without one, LastOrDefault gives a tuple whose id
            // is null, and the text becomes empty.
            sku["transactionId"] = running.LastOrDefault(subscription => subscription.Sku == name).TransactionId ?? "";
        }

        return context.Answer(new JsonObject { ["storeContent"] = content });
    }

    private async Task Intend(HttpContext context, bool offer)
    {
        var caller = credentials.Caller(context);
        var body = await JsonBody.ReadAsync(context);
        var intention = body.Object("purchaseIntention") ?? throw Refusal.Invalid("'purchaseIntention' is missing.");
        // The source is read only for offers, since Find ignores it for plain products.
        var product = Find(intention.Id("productId"), offer, offer ? body.OptionalText("source") : null);
        economy.RecordIntention(caller.Id, product, intention.Text("sku"));
        await context.Answer([]);
    }

    private async Task Buy(HttpContext context, bool offer)
    {
        var caller = credentials.Caller(context);
        var body = await JsonBody.ReadAsync(context);
        // The lookup comes before the charge, so an unknown product or a wrong source is refused
        // without using up the key.
        var product = Find(body.Id("productId"), offer, offer ? body.OptionalText("source") : null);
        var metadata = body.TextMap("customMetadata", MaxMetadata);
        var answer = economy.Charge(
            caller.Id,
            context.Request.Headers[IdempotencyKeyHeader],
            context.Request.Path,
            () => new JsonObject { ["content"] = economy.BuyProduct(caller.Id, product, metadata) });
        await context.Answer(answer);
    }

    private async Task Claim(HttpContext context)
    {
        var caller = credentials.Caller(context);
        var body = await JsonBody.ReadAsync(context);
        var product = Find(body.Id("productId"), offer: false, null);
        var content = economy.Claim(caller.Id, body.Text("transactionId"), product);
        await context.Answer(new JsonObject { ["content"] = content });
    }

    private Task Pending(HttpContext context) =>
        context.Answer(new JsonObject { ["orders"] = economy.PendingOrders(credentials.Caller(context).Id) });

    // Starting and renewing each count once per key, so that a repeat after a lost answer adds no second subscription
    // and no extra renewal.
    private async Task Subscribe(HttpContext context)
    {
        var caller = credentials.Caller(context);
        var body = await JsonBody.ReadAsync(context);
        var sku = body.Text("sku");
        // Once takes an Action, so the id that Subscribe returns is dropped and the answer is
        // empty. The client finds the id as transactionId in the store content.
        await context.Answer(Once(context, caller.Id, () => economy.Subscribe(caller.Id, sku)));
    }

    private async Task Change(HttpContext context, SubscriptionChange change)
    {
        var caller = credentials.Caller(context);
        var body = await JsonBody.ReadAsync(context);
        var transactionId = body.Text("transactionId");
        void Apply() => economy.ChangeSubscription(caller.Id, transactionId, change);
        // Renewing adds to a count, so it needs a key. Ending and restoring set a flag and add
        // nothing when repeated, so they go without one; a second restore is refused because the
        // subscription is running.
        if (change == SubscriptionChange.Renew)
        {
            await context.Answer(Once(context, caller.Id, Apply));
            return;
        }

        Apply();
        await context.Answer([]);
    }

    /// <summary>
    /// Gives a change without a result an empty answer, which Charge can store and parse back as a
    /// JSON object for a repeat.
    /// </summary>
    private JsonObject Once(HttpContext context, string accountId, Action change) => economy.Charge(
        accountId,
        context.Request.Headers[IdempotencyKeyHeader],
        context.Request.Path,
        () =>
        {
            change();
            return [];
        });

    private CatalogueProduct Find(string productId, bool offer, string? source)
    {
        var product = economy.Catalogue.Product(productId, offer) ?? throw Refusal.NotFound("There is no such product.");
        // An offer must match the source exactly, and one without a source is found only when the
        // request names none.
        return !offer || product.Source == source ? product : throw Refusal.NotFound("There is no such offer from this source.");
    }
}

/// <summary>The wallet: balances, rates, and deductions, conversions and additions that each take an idempotency key.</summary>
internal sealed class WalletEndpoints(EconomyStore economy, Credentials credentials)
{
    private const int MaxCurrencies = 32;

    public void Map(WebApplication app)
    {
        app.MapGet("/v1/wallet", Balance);
        app.MapGet("/v1/wallet/conversions", Conversions);
        app.MapGet("/v1/wallet/init", Initialize);
        // Deduct and Add have the same shape, so Move serves both. The path is part of what Charge
        // compares, which keeps a key used for one from being answered with the result of the
        // other.
        app.MapPost("/v1/wallet/deduct", context => Move(context, economy.Deduct));
        app.MapPost("/v1/wallet/add", context => Move(context, economy.Add));
        app.MapPost("/v1/wallet/convert", Convert);
    }

    /// <summary>
    /// Balances adds missing starting rows, so the routes that only show the wallet can also be
    /// what opens it.
    /// </summary>
    private JsonObject BalanceOf(string accountId)
    {
        var currencies = new JsonObject();
        foreach (var (currency, amount) in economy.Balances(accountId))
        {
            // The metadata hangs in the wallet document and a JSON node cannot have two parents,
            // so it is cloned before it joins the answer. A currency without metadata gets an
            // empty object.
            var metadata = economy.Catalogue.WalletConfig()["currencyTypes"]?[currency]?["metadata"]?.DeepClone() ?? new JsonObject();
            currencies[currency] = new JsonObject { ["type"] = currency, ["amount"] = amount, ["metadata"] = metadata };
        }

        return new JsonObject { ["currencies"] = currencies };
    }

    private Task Balance(HttpContext context) =>
        context.Answer(new JsonObject { ["walletBalance"] = BalanceOf(credentials.Caller(context).Id) });

    private Task Conversions(HttpContext context)
    {
        // The result is not needed, as the rates are the same for every account.
        credentials.Caller(context);
        var rates = economy.Catalogue.WalletConfig()["conversionRates"]?.DeepClone() ?? new JsonArray();
        return context.Answer(new JsonObject { ["conversionRates"] = rates });
    }

    private Task Initialize(HttpContext context)
    {
        var caller = credentials.Caller(context);
        return context.Answer(new JsonObject
        {
            ["walletConfigJson"] = economy.Catalogue.WalletConfig().ToJsonString(),
            ["walletBalance"] = BalanceOf(caller.Id),
        });
    }

    private async Task Move(HttpContext context, Action<string, IReadOnlyDictionary<string, long>> move)
    {
        var caller = credentials.Caller(context);
        var body = await JsonBody.ReadAsync(context);
        var currencies = body.Amounts("currencies", MaxCurrencies);
        var answer = economy.Charge(
            caller.Id,
            context.Request.Headers[StoreEndpoints.IdempotencyKeyHeader],
            context.Request.Path,
            () =>
            {
                // The balance is read after the move and inside the same charge, so the answer
                // shows the new amounts. A repeat gets those stored amounts, even if the wallet
                // has changed since.
                move(caller.Id, currencies);
                return new JsonObject { ["walletBalance"] = BalanceOf(caller.Id) };
            });
        await context.Answer(answer);
    }

    private async Task Convert(HttpContext context)
    {
        var caller = credentials.Caller(context);
        var body = await JsonBody.ReadAsync(context);
        var (source, destination) = (body.Id("sourceCurrencyType"), body.Id("destinationCurrencyType"));
        // This is the amount to receive, not the amount to spend; the price in the source currency
        // is worked out by the economy, which also checks the range.
        var amount = body.Long("destinationCurrencyAmount");
        var answer = economy.Charge(
            caller.Id,
            context.Request.Headers[StoreEndpoints.IdempotencyKeyHeader],
            context.Request.Path,
            () =>
            {
                economy.Convert(caller.Id, source, destination, amount);
                return new JsonObject { ["walletBalance"] = BalanceOf(caller.Id) };
            });
        await context.Answer(answer);
    }
}

/// <summary>
/// The purchases webhook, on a port of its own. A notice must carry the credential of the setting; without one set, every
/// notice is refused.
/// </summary>
internal sealed class WebhookEndpoint(EconomyStore economy, AccountStore accounts, string? credential, int port)
{
    public const string Path = "/v1/webhooks/purchases";

    /// <summary>
    /// The route matches any host name but only this port, so the same path on the players' port
    /// does not reach it.
    /// </summary>
    public void Map(WebApplication app) => app.MapPost(Path, Notify).RequireHost($"*:{port}");

    private async Task Notify(HttpContext context)
    {
        var given = context.Request.Headers.Authorization.ToString();
        var expected = $"Basic {credential}";
        // An unset credential is tested first, since the expected text would otherwise be just the
        // scheme and a space, which a caller could send. The setting is compared as it stands
        // after the scheme, without decoding, so it must hold the form that the sender puts in the
        // header. FixedTimeEquals does not stop at the first differing byte, and it returns false
        // for texts of different length. All this happens before the body is read.
        if (string.IsNullOrEmpty(credential) || !System.Security.Cryptography.CryptographicOperations.FixedTimeEquals(
                System.Text.Encoding.UTF8.GetBytes(given), System.Text.Encoding.UTF8.GetBytes(expected)))
        {
            throw Refusal.Unauthenticated("The webhook credential is wrong.");
        }

        var body = await JsonBody.ReadAsync(context);
        var request = body.Object("purchaseRequest") ?? throw Refusal.Invalid("'purchaseRequest' is missing.");
        var purchase = request.Object("purchase") ?? throw Refusal.Invalid("'purchase' is missing.");
        var payload = request.TextMap("customGamePayload", 64);
        // No player token comes with a notice, so the account and the product are named by the
        // payload that travelled with the purchase. The account is therefore looked up before an
        // order is written for it.
        var accountId = Require.Id(payload.GetValueOrDefault("__quorvane_platform_accountid"), "accountid");
        if (accounts.Find(accountId) is null)
        {
            throw Refusal.NotFound("There is no such account.");
        }

        // Only the products list is searched here, as in the player's claim, so both sides look
        // the id up in the same place.
        var product = economy.Catalogue.Product(Require.Id(payload.GetValueOrDefault("__quorvane_platform_productid"), "productid"))
            ?? throw Refusal.NotFound("There is no such product.");
        // The result is not used, so a repeated notice gets the same empty answer as the first. A
        // SKU that differs from the product's is refused by RecordNotice.
        economy.RecordNotice(accountId, purchase.Text("id"), product, purchase.Text("latestSku"));
        await context.Answer([]);
    }
}
