/*
 * Runs the purchases service against a scripted native billing wrapper and checks what the game is
 * told. Begin builds the run and fills _purchases, so each test calls it first. Requests go down
 * through _purchases and are noted in the wrapper's Calls, while Send plays the native side's
 * messages back up. Start-up results, order ids and error names share _answers, so one comparison
 * checks content, order and the absence of double answers.
 */
using Quorvane.Platform.Native;
using Quorvane.Platform.Store;
using static Quorvane.Platform.Native.BillingCallbacks;
using Error = Quorvane.Platform.Store.PurchaseError;

namespace Quorvane.Platform.Tests;

public sealed class PurchasesTests : PlatformTest
{
    private readonly ScriptedBilling _billing = new();
    private readonly List<string> _answers = [];
    private IPurchases _purchases = null!;

    [Fact]
    public void Products_are_parsed_past_broken_entries_and_kept_for_the_next_start()
    {
        // Bars end the entries and semicolons split their fields. The three-field entry is
        // dropped, and 1990000 millionths become 1.99, while 5.00 is no whole number of millionths
        // and leaves the price at 0.
        _billing.Products = "A;a;$1.99;USD;1990000;inapp|short;x;y|Club;club;$5;USD;5.00;subs|";
        Product[] expected =
            [new("a", "A", "$1.99", 1.99f, "USD", default), new("club", "Club", "$5", 0, "USD", ProductType.Subscription)];
        using (var first = Begin())
        {
            Assert.Null(_purchases.GetProductsList());
            _billing.Send(ProductsUpdateFinished, null);
            // Start-up is already settled, so this error neither clears the list nor adds a second
            // answer.
            _billing.Send(ProductsUpdateFinished, "later trouble");
            Assert.Equal(expected, _purchases.GetProductsList());
            Assert.Single(first.Events("purchases:FlowEnd_InitializationSucceeded"));
        }

        using var second = Begin();
        // This start's update fails, yet the list is still there; restoring needs a successful
        // start and is refused.
        _billing.Send(ProductsUpdateFinished, "no store");
        _purchases.RestorePurchases(_ => { }, Failed);

        Assert.Equal(expected, _purchases.GetProductsList());
        Assert.Equal(["started", "ProductsRetrievalFailed", "NotInitialized"], _answers);
    }

    [Theory]
    [InlineData("user_canceled;no", "UserCanceled")]
    [InlineData("PURCHASE_PENDING;wait", "PurchasePending")]
    [InlineData("PRODUCT_ALREADY_OWNED", "ProductAlreadyOwned")]
    [InlineData("RECEIPT_INVALID;bad", "PaymentFailed")]
    [InlineData("", "PaymentFailed")]
    public void An_error_ends_the_purchase_once(string text, string expected)
    {
        using var run = Begin();
        Buy("a");

        _billing.Send(BillingCallbacks.PurchaseError, text);
        // The first message has ended the purchase, so the repeat finds nothing to answer.
        _billing.Send(BillingCallbacks.PurchaseError, text);

        Assert.Equal([expected], _answers);
    }

    [Fact]
    public void Every_call_is_answered_and_a_success_after_the_time_out_is_a_pending_purchase()
    {
        using var run = Begin();
        Buy("unknown");
        Buy("a");
        // Only one purchase runs at a time, so b is refused while a is open; unknown was refused
        // because the options do not list it.
        Buy("b");
        Assert.Equal(["ProductNotLoaded", "PaymentFailed"], _answers);

        run.Host.Advance(Purchases.AnswerTimeoutSeconds + 1);
        Buy("b");
        // The time-out has ended a, so its late success must not answer b, which is now running.
        // It waits for a handler, and the first one attached takes it.
        _billing.Send(PurchaseSuccess, "a;late");
        _billing.Send(PurchaseSuccess, "b;own");
        _purchases.PendingPurchaseSucceeded += purchase => _answers.Add($"pending {purchase.OrderId}");
        _purchases.PendingPurchaseSucceeded += _ => _answers.Add("told twice");

        Assert.Equal(["PaymentFailed", "own", "pending late"], _answers[2..]);
    }

    [Fact]
    public void A_purchase_can_start_inside_the_last_one_and_neither_is_finished_until_the_game_says_so()
    {
        using var run = Begin();
        // The success callback buys again, so the first purchase must be closed before its
        // callback runs, or the nested Buy would be refused.
        _purchases.Buy(new("a", "Test", new() { ["kept"] = "1", ["dropped"] = "" }), () => Buy("a"), Failed);
        _billing.Send(PurchaseSuccess, "a;first");
        _billing.Send(PurchaseSuccess, "a;second");
        Assert.Equal(["second"], _answers);

        _purchases.FinishPurchase(new Purchase("a", "second"));
        _purchases.BuyAndReplace(new("club", "Test"), "old", () => { }, Failed);

        // The payload is set anew for each purchase, so kept does not leak into the next one.
        Assert.Equal(
            ["payload kept", "buy a", "payload ", "buy a", "finish a False", "payload ", "subscribe club old"], _billing.Calls);
    }

    [Fact]
    public void Restored_purchases_are_reported_and_finished_and_rubbish_is_a_failure()
    {
        using var run = Begin();
        _billing.Send(ProductsUpdateFinished, "");
        string[] results = ["""{"Success":true,"RestoredPurchases":[{"Sku":"club","OrderId":"7"}]}""", "[not an object"];

        foreach (var result in results)
        {
            _purchases.RestorePurchases(restored => _answers.Add(restored.Single().OrderId), Failed);
            _billing.Send(PurchasesRestoreFinished, result);
        }

        Assert.Equal(["started", "7", "PurchaseRestoreFailed"], _answers);
        // A restored purchase is finished without the game asking, and the unreadable result
        // finishes nothing.
        Assert.Equal(["restore", "finish club True", "restore"], _billing.Calls);
    }

    private GameRun Begin()
    {
        var run = Start(NoServer);
        // The scripted billing goes in before Build, so that the service built there talks to it.
        run.Native = run.Native with { Billing = _billing };
        var options = new PurchasesOptions(
            [new("a", default), new("b", default), new("club", ProductType.Subscription)],
            error => _answers.Add(error?.Error.ToString() ?? "started"),
            timeout: 8);
        _purchases = run.Build(builder => builder.WithAnalytics("app").WithPurchases(options), signIn: false).Purchases!;
        return run;
    }

    private void Buy(string sku) => _purchases.Buy(new(sku, "Test"), purchase => _answers.Add(purchase.OrderId), Failed);

    private void Failed(Error error) => _answers.Add(error.Error.ToString());

    private sealed class ScriptedBilling : IBillingWrapper
    {
        public event Action<string, string?>? MessageSent;

        public string? Products { get; set; }
        public List<string> Calls { get; } = [];

        public void Send(string callback, string? argument) => MessageSent?.Invoke(callback, argument);

        /// <summary>
        /// Checks at each start that the subscription club is kept out of the consumables.
        /// </summary>
        public void Init(string[] skus, string[] consumableSkus, string[] enabledServices, bool isDebug, string deviceId) =>
            Assert.Equal(["a", "b"], consumableSkus);

        public void SetCustomPayload(IReadOnlyDictionary<string, string> payload) =>
            Calls.Add($"payload {string.Join(',', payload.Keys)}");

        public void SetCustomPlayerId(string playerId) => Assert.NotEmpty(playerId);

        public void BuyProduct(string sku, string? purchaseLocation) => Calls.Add($"buy {sku}");

        public void BuySubscription(string sku, string? purchaseLocation, string? replacedSku) =>
            Calls.Add($"subscribe {sku} {replacedSku}");

        public void RestorePurchases() => Calls.Add("restore");

        public void FinishTransaction(string sku, bool isRestored) => Calls.Add($"finish {sku} {isRestored}");

        public string? GetProductsList() => Products;
    }
}
