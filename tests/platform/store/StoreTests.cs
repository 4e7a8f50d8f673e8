/*
 * Checks purchases, currency conversion, billing orders, subscriptions and the purchases webhook
 * by comparing what the game was given with what the server recorded. Tests that need the server
 * call Begin, which builds a platform with wallet and store and returns once both have reported
 * ready; helpers such as Buy, BuyForMoney and Served then step the run until a callback has
 * answered. The _given list lives as long as the test, so it spans a restart, which is one run
 * disposed and another begun on the same data folder. Balances are pairs of coins, then gems, and
 * a new account starts with (500, 20).
 */
using Microsoft.Data.Sqlite;
using Newtonsoft.Json.Linq;
using Quorvane.Platform.Networking;
using Quorvane.Platform.Storefront;
using Quorvane.Platform.Storefront.Entities;
using Quorvane.Platform.Storefront.Handlers;
using Quorvane.Platform.Storefront.Providers;
using Quorvane.Platform.Utilities;
using Quorvane.Platform.Wallets;
using Quorvane.Platform.Wallets.Entities;

namespace Quorvane.Platform.Tests;

/// <summary>The store and the wallet against the real server, through their facades, as a game that switches them on.</summary>
public sealed class StoreTests : PlatformTest
{
    /// <summary>
    /// Reaches the server through WebhookCredential and the notifier through a setting in Begin.
    /// Both sides must hold the same value, or the webhook would not take the purchases that the
    /// notifier sends.
    /// </summary>
    private const string Credential = "b3O0WIO3MWjlh4LsuC56LHYbh65aCK==";
    /// <summary>
    /// Grows by one entry for each call of Giver.Give, across all runs of one test, so its count
    /// shows whether content was given twice.
    /// </summary>
    private readonly List<IReadOnlyContent> _given = [];
    /// <summary>
    /// Assigned at the end of Begin. It is null until the first Begin has got that far, and content
    /// given by then is recorded in _given but added to no wallet.
    /// </summary>
    private IWallet? _wallet;

    /// <summary>
    /// The base class starts its server lazily and reads the credential at that moment, so it has
    /// to be set here, before a test first touches RealServer or Real.
    /// </summary>
    public StoreTests() => WebhookCredential = Credential;

    /// <summary>
    /// The hammer costs 300 coins, which takes 500 down to 200 and leaves the gems alone. The
    /// cached pair is read before the served one, so it shows what the device worked out without
    /// asking the server again.
    /// </summary>
    [Fact]
    public void A_product_is_bought_with_currency_and_the_server_and_the_device_agree_on_the_balance()
    {
        using var run = Begin(out var store, out var wallet);
        var content = Buy(run, store, "lucky_hammer");

        Assert.Equal("hammer", Assert.Single(content.Items!).ItemInfoId);
        Assert.Equal("hammer", Assert.Single(Assert.Single(_given).Items!).ItemInfoId);
        Assert.Equal((200, 20), Cached(wallet));
        Assert.Equal((200, 20), Served(run, wallet));
        Assert.Single(run.Events("catalog.modules.store.BuyProductSucceeded"));
        Assert.Single(run.Events("catalog.modules.wallet.SpendCurrency"));
    }

    /// <summary>
    /// Covers three refusals: an unknown product, a price beyond the balance, and a supply limit
    /// that is used up.
    /// </summary>
    [Fact]
    public void Refused_purchases_move_no_balance_and_give_nothing()
    {
        using var run = Begin(out var store, out var wallet);
        Assert.Equal(Errors.ProductNotFound, Fail(run, store, "no_such_thing"));
        // The pouch costs 1200 coins and the account has 500. This run sets neither a conversion
        // source nor a consent hook, so the purchase is declined instead of being topped up from
        // gems.
        Assert.Equal(Errors.PurchaseDeclined, Fail(run, store, "gem_pouch"));
        for (var crate = 0; crate < 10; crate++)
        {
            Buy(run, store, "daily_crate");
        }

        // Ten crates are allowed and the eleventh is refused. Each crate bought changes the
        // balance by 50 coins up and 1 gem down in total, so ten of them lead from (500, 20) to
        // (1000, 10), and the refusals add nothing to that.
        Assert.Equal(Errors.ProductSupplyLimitReached, Fail(run, store, "daily_crate"));
        Assert.Equal((1000, 10), Served(run, wallet));
        Assert.Equal(10, _given.Count);
    }

    /// <summary>
    /// The pouch costs 1200 coins, so 700 are missing, and at 100 coins a gem that takes 7 gems.
    /// The purchase then uses up all 1200 coins and gives 10 gems: 20 - 7 + 10 = 23.
    /// </summary>
    [Fact]
    public void Missing_coins_are_converted_from_gems_with_the_players_consent_and_then_bought()
    {
        var asked = new List<ConversionPair[]>();
        using var run = Begin(out var store, out var wallet, options => options.ConversionConfirmationHook = new Consent(asked), "gems");
        var content = Buy(run, store, "gem_pouch");

        Assert.Equal(10, content.Currencies!["gems"]);
        Assert.Equal("7(gems) -> 700(coins)", Assert.Single(Assert.Single(asked)).ToString());
        Assert.Equal((0, 23), Served(run, wallet));
        Assert.Equal((0, 23), Cached(wallet));
        Assert.Single(run.Events("catalog.modules.wallet.ConvertCurrency"));
    }

    /// <summary>
    /// Billing asks the player through a dialog, which BuyForMoney answers by pressing the named
    /// button. A completed order must leave nothing pending, and a cancelled one must leave the
    /// balance where it was.
    /// </summary>
    [Fact]
    public void A_product_is_bought_for_real_money_through_the_pretend_billing_and_the_webhook_hears_of_it_once()
    {
        using var run = Begin(out var store, out var wallet);
        var content = BuyForMoney(run, store, "pocket_of_coins", "Buy");

        Assert.Equal(1000, content.Currencies!["coins"]);
        Assert.Equal(1000, Assert.Single(_given).Currencies!["coins"]);
        Assert.Equal((1500, 20), Served(run, wallet));
        // One list entry stands for one order with a transaction, so this checks both that there
        // is a single such order and that its notified value is 1.
        Assert.Equal([1], Notices(run));
        Assert.Empty(run.Await<IEnumerable<IReadOnlyOrder>, Error>((ok, fail) => store.RequestPendingOrders(ok, fail)).Value!);

        Assert.Equal("PurchaseFailed", BuyForMoney(run, store, "stack_of_coins", "Cancel", fails: true));
        Assert.Equal((1500, 20), Served(run, wallet));
    }

    /// <summary>
    /// The first run ends with a failed purchase and nothing given. The second run uses the same
    /// data folder, finds the order paid, and has to give and claim it without a new purchase.
    /// </summary>
    [Fact]
    public void An_order_paid_after_its_purchase_ended_is_claimed_once_after_a_restart()
    {
        using (var first = Begin(out var store, out _))
        {
            Assert.Equal("PurchaseFailed", BuyForMoney(first, store, "pocket_of_coins", "Pay later", fails: true));
        }

        using var second = Begin(out var again, out var wallet);
        second.Host.RunUntil(() => _given.Count > 0);
        // Steps on for a while after the content has arrived, so that the claim can finish and a
        // second delivery, if there were one, would show up in _given.
        second.Host.Advance(1);

        Assert.Equal(1000, Assert.Single(_given).Currencies!["coins"]);
        Assert.Equal((1500, 20), Served(second, wallet));
        Assert.Empty(second.Await<IEnumerable<IReadOnlyOrder>, Error>((ok, fail) => again.ClaimPendingOrders(ok, fail)).Value!);
        Assert.Equal([1], Notices(second));

        // Billing has let the order go, so the same coins can be bought again.
        BuyForMoney(second, again, "pocket_of_coins", "Buy");
        Assert.Equal((2500, 20), Served(second, wallet));
    }

    /// <summary>
    /// Content is given before the order is claimed, so a claim that fails leaves the order open
    /// after its content has gone out. The device has to remember across the restart that this
    /// order was already given.
    /// </summary>
    [Fact]
    public void Content_given_before_a_failed_claim_is_not_given_again_when_billing_reports_the_order_once_more()
    {
        using (var first = Begin(out var store, out _))
        {
            ((PlatformNetworking)first.Platform.NetworkClient).UseSharedIWebRequest(
                new CuttingTransport("PUT", "/v1/orders/iap/claim", Cut.TimedOutAfterTheCommit));
            Assert.Equal("500", BuyForMoney(first, store, "pocket_of_coins", "Buy", fails: true));
            Assert.Single(_given);
        }

        // The order is still open in billing, which reports it at the next start: it is claimed again, not given again.
        using var second = Begin(out var again, out var wallet);
        // Nothing is expected to arrive in _given here, so there is no condition to wait for; time
        // is simply advanced to let the replayed order be handled.
        second.Host.Advance(2);
        Assert.Single(_given);
        Assert.Equal((1500, 20), Served(second, wallet));
        BuyForMoney(second, again, "pocket_of_coins", "Buy");
        Assert.Equal((2500, 20), Served(second, wallet));
    }

    /// <summary>
    /// Two paths reach the same order after a restart: billing replaying it, and the game asking
    /// for its pending orders. The four cases cross which of them comes first with the two modes of
    /// the holding transport, and each must end with one delivery and one credit of 1000 coins.
    /// </summary>
    [Theory]
    [InlineData(true, false)]
    [InlineData(true, true)]
    [InlineData(false, false)]
    [InlineData(false, true)]
    public void An_order_that_billing_replays_while_the_pending_orders_are_claimed_is_given_once(
        bool claimFirst, bool holdsTheAnswer)
    {
        using (var first = Begin(out var store, out _))
        {
            Assert.Equal("PurchaseFailed", BuyForMoney(first, store, "pocket_of_coins", "Pay later", fails: true));
        }

        // The payment goes through while the game is closed, and the store service hears of it before the game does.
        using var second = Begin(out var again, out var wallet);
        var order = Assert.Single(new Kelbrine.Device.OrderBook().Orders);
        // Keeps claim requests waiting until Release, and counts them in Held. That makes the
        // overlap of the two paths certain instead of a matter of timing.
        var transport = new HoldingTransport("PUT", "/v1/orders/iap/claim", holdsTheAnswer);
        ((PlatformNetworking)second.Platform.NetworkClient).UseSharedIWebRequest(transport);
        var notifier = new Storefront.Webhooks.WebhookNotifier(
            new ServiceRouteProvider(ServiceRouteProvider.DefaultHost, ServiceRouteProvider.DefaultPort),
            second.Platform.NetworkClient,
            second.Platform.Identification);
        // Registers the paid order with the server directly, past the store on the device, so the
        // server already knows the order when ClaimPendingOrders asks for it.
        Assert.Null(Done(second, (ok, fail) => notifier.SendNewPurchase(
            order.OrderId, order.Sku, "pocket_of_coins", new Dictionary<string, string>(), ok, fail)));

        // The result goes into a task instead of through Await, because the claim has to stay open
        // while the test steps the run and starts the other path.
        var claimed = new TaskCompletionSource<(IEnumerable<IReadOnlyOrder>? Orders, Error? Error)>();
        void ClaimPending() => again.ClaimPendingOrders(
            orders => claimed.TrySetResult((orders, null)), error => claimed.TrySetResult((null, error)));

        if (claimFirst)
        {
            ClaimPending();
            second.Host.RunUntil(() => transport.Held == 1);
        }

        // With claimFirst, a claim is already on its way at this point, and still nothing may have
        // been given: content is first seen once the run is stepped on below.
        Assert.Empty(_given);
        second.Host.RunUntil(() => _given.Count > 0);
        second.Host.RunUntil(() => transport.Held == 1);
        if (!claimFirst)
        {
            ClaimPending();
            // The second path may either send a claim of its own, which is then held as well, or
            // finish without one. Both are accepted, since only the single delivery matters.
            second.Host.RunUntil(() => transport.Held == 2 || claimed.Task.IsCompleted);
        }

        transport.Release();
        Assert.Null(second.Host.Run(claimed.Task).Error);
        second.Host.Advance(2);

        Assert.Equal(1000, Assert.Single(_given).Currencies!["coins"]);
        Assert.Equal((1500, 20), Served(second, wallet));
        Assert.Empty(second.Await<IEnumerable<IReadOnlyOrder>, Error>((ok, fail) => again.ClaimPendingOrders(ok, fail)).Value!);

        // Billing has let the order go once its content arrived, so the same coins can be bought again.
        BuyForMoney(second, again, "pocket_of_coins", "Buy");
        Assert.Equal((2500, 20), Served(second, wallet));
        Assert.Equal(2, _given.Count);
    }

    /// <summary>
    /// Cuts one kind of request at one of three moments: before it is sent, after the server has
    /// committed it, or before its answer is read. In the last two the server has already acted, so
    /// the retry must be recognised as the same charge and not carried out again.
    /// </summary>
    [Theory]
    [InlineData("POST", "/v1/products/buy", Cut.BeforeTheRequest)]
    [InlineData("POST", "/v1/products/buy", Cut.AfterTheCommit)]
    [InlineData("POST", "/v1/products/buy", Cut.BeforeTheAnswerIsRead)]
    [InlineData("POST", "/v1/wallet/convert", Cut.BeforeTheRequest)]
    [InlineData("POST", "/v1/wallet/convert", Cut.AfterTheCommit)]
    [InlineData("POST", "/v1/wallet/convert", Cut.BeforeTheAnswerIsRead)]
    [InlineData("POST", "/v1/wallet/deduct", Cut.BeforeTheRequest)]
    [InlineData("POST", "/v1/wallet/deduct", Cut.AfterTheCommit)]
    [InlineData("POST", "/v1/wallet/deduct", Cut.BeforeTheAnswerIsRead)]
    [InlineData("PUT", "/v1/orders/iap/claim", Cut.BeforeTheRequest)]
    [InlineData("PUT", "/v1/orders/iap/claim", Cut.AfterTheCommit)]
    [InlineData("PUT", "/v1/orders/iap/claim", Cut.BeforeTheAnswerIsRead)]
    public void A_charge_cut_anywhere_and_retried_moves_the_balance_once_and_gives_the_content_once(
        string method, string path, Cut cut)
    {
        using var run = Begin(out var store, out var wallet, options => options.ConversionConfirmationHook = new Consent([]), "gems");
        // Installed only after Begin has returned, so the requests made while wallet and store
        // start up are neither cut nor counted.
        var transport = new CuttingTransport(method, path, cut);
        ((PlatformNetworking)run.Platform.NetworkClient).UseSharedIWebRequest(transport);

        if (path.Contains("claim"))
        {
            BuyForMoney(run, store, "pocket_of_coins", "Buy");
            Assert.Equal((1500, 20), Served(run, wallet));
        }
        else if (path.Contains("deduct"))
        {
            var deduct = new TransactionParams("test", new Dictionary<string, long> { ["gems"] = 5 });
            var (balance, error) = run.Await<IWalletBalance, WalletError>(
                (ok, fail) => wallet.DeductFunds(deduct, ok, fail, WalletUpdatePolicy.SyncCacheWithService));
            // A tuple comparison checks in one step that there was no error and that 20 gems less
            // 5 leave 15.
            Assert.Equal((null, 15L), (error, balance!.Currencies["gems"].Amount));
            Assert.Equal((500, 15), Served(run, wallet));
        }
        else
        {
            Buy(run, store, "gem_pouch");
            Assert.Equal((0, 23), Served(run, wallet));
        }

        // Two attempts are the one that was cut and one retry. A count of 1 would mean that the
        // cut never took effect or that nothing was retried.
        Assert.Equal(2, transport.Attempts);
        // A deduction buys nothing, so only the other three paths give content.
        Assert.Equal(path.Contains("deduct") ? 0 : 1, _given.Count);
    }

    /// <summary>
    /// The coin product is refused because it is no subscription. The id is kept in a variable,
    /// since the server reports an empty one once the subscription has ended, yet restoring needs
    /// it; renewing in that state must fail.
    /// </summary>
    [Fact]
    public void A_subscription_is_started_renewed_ended_and_restored()
    {
        using var run = Begin(out _, out _);
        var cheats = new StoreCheats(new StoreCheatsProvider(run.Platform.Logger, new StoreCheatsHandler(run.Platform.NetworkClient)));
        Assert.Equal("ResponseError", Done(run, (ok, fail) => cheats.Subscribe("com.quorvanelabs.orvasta.coins1", ok, fail))?.Code);
        Assert.Null(Done(run, (ok, fail) => cheats.Subscribe("com.quorvanelabs.orvasta.club", ok, fail)));
        var id = Subscription(run);
        Assert.StartsWith("sub-", id);

        Assert.Null(Done(run, (ok, fail) => cheats.RenewSubscription(id, ok, fail)));
        Assert.Null(Done(run, (ok, fail) => cheats.EndSubscription(id, ok, fail)));
        Assert.Equal("", Subscription(run));
        Assert.NotNull(Done(run, (ok, fail) => cheats.RenewSubscription(id, ok, fail)));
        Assert.Null(Done(run, (ok, fail) => cheats.RestoreSubscription(id, ok, fail)));
        Assert.Equal(id, Subscription(run));
    }

    /// <summary>
    /// The server commits both calls but their first answers are lost. A start counted twice would
    /// show as two rows, and a renewal counted twice as [2] instead of [1].
    /// </summary>
    [Fact]
    public void A_subscription_started_and_renewed_with_the_answers_lost_is_counted_once()
    {
        using var run = Begin(out _, out _);
        var network = (PlatformNetworking)run.Platform.NetworkClient;
        var cheats = new StoreCheats(new StoreCheatsProvider(run.Platform.Logger, new StoreCheatsHandler(network)));

        var start = new CuttingTransport("POST", "/v1/subscriptions", Cut.AfterTheCommit);
        network.UseSharedIWebRequest(start);
        Assert.Null(Done(run, (ok, fail) => cheats.Subscribe("com.quorvanelabs.orvasta.club", ok, fail)));
        var renew = new CuttingTransport("POST", "/v1/subscriptions/renew", Cut.AfterTheCommit);
        network.UseSharedIWebRequest(renew);
        // Subscription runs to its end inside the lambda, before the renewal is sent. Its GET
        // passes through the same transport, but it does not match the cut POST and so adds
        // nothing to Attempts.
        Assert.Null(Done(run, (ok, fail) => cheats.RenewSubscription(Subscription(run), ok, fail)));

        Assert.Equal((2, 2), (start.Attempts, renew.Attempts));
        Assert.Equal([1], Subscriptions(run));
    }

    /// <summary>
    /// Replacing placeholders one after another in a text would also rewrite values that look like
    /// them, here SKU, ACCOUNT_ID and PRODUCT_ID. The quotes in a key and a value check that the
    /// body stays valid JSON. The network is a stub that answers 204, so no server is needed.
    /// </summary>
    [Fact]
    public void The_webhook_sends_values_that_read_like_its_placeholders_as_they_came_and_fails_on_any_status_but_200()
    {
        using var run = Start(NoServer);
        var network = new StoreFlowTests.Posting(204);
        var notifier = new Storefront.Webhooks.WebhookNotifier(
            new ServiceRouteProvider("https://store.test", "443"), network, System.Reflection.DispatchProxy.Create<IPlatformIdentification, StoreFlowTests.Naming>());
        var (sent, failed) = (false, (Error?)null);
        var custom = new Dictionary<string, string> { ["note"] = "SKU", ["quote\"d"] = "say \"ACCOUNT_ID\"" };
        notifier.SendNewPurchase("PRODUCT_ID", "gold_pack", "gold", custom, () => sent = true, error => failed = error);

        var request = Assert.IsType<Newtonsoft.Json.Linq.JObject>(network.Body)["purchaseRequest"]!;
        // The order matters to this comparison: the game's own entries come first, followed by the
        // three that the notifier adds.
        Assert.Equal(
            new[] { "note", "quote\"d", "__quorvane_platform_productid", "__quorvane_platform_accountid", "__quorvane_platform_tenantid" },
            request["customGamePayload"]!.Children<Newtonsoft.Json.Linq.JProperty>().Select(member => member.Name));
        Assert.Equal("SKU", (string?)request["customGamePayload"]!["note"]);
        Assert.Equal("say \"ACCOUNT_ID\"", (string?)request["customGamePayload"]!["quote\"d"]);
        Assert.Equal("gold", (string?)request["customGamePayload"]!["__quorvane_platform_productid"]);
        Assert.Equal("PRODUCT_ID", (string?)request["purchase"]!["id"]);
        Assert.Equal("gold_pack", (string?)request["purchase"]!["originalSku"]);
        Assert.Equal("AccountId", (string?)request["purchase"]!["latestPlayerId"]);
        Assert.Matches("^https://store\\.test:[0-9]+/v1/webhooks/purchases$", network.Url);
        Assert.Equal(("WebhookNotifierError", "Webhook response was 204 instead of 200 OK."), (failed?.Code, failed?.Message));
        Assert.False(sent);
    }

    /// <summary>
    /// Each refusal has its own error type, and the balance read afterwards must be untouched.
    /// Converting 2001 coins needs 21 gems where 20 are there, which is just beyond what the
    /// account can pay.
    /// </summary>
    [Fact]
    public void The_wallet_refuses_what_the_server_would_and_keeps_its_balance()
    {
        using var run = Begin(out _, out var wallet);
        Assert.Equal(WalletErrorType.UnknownConversionRate, Convert(run, wallet, "gems", "gems", 1)?.Error);
        Assert.Equal(WalletErrorType.InvalidCurrencyAmount, Convert(run, wallet, "gems", "coins", -100)?.Error);
        Assert.Equal(WalletErrorType.InsufficientFunds, Convert(run, wallet, "gems", "coins", 2001)?.Error);
        // One unknown currency refuses the whole deduction, so the 5 gems named beside it stay in
        // the wallet too.
        var deduct = new TransactionParams("test", new Dictionary<string, long> { ["gems"] = 5, ["rubies"] = 1 });
        Assert.Equal(
            WalletErrorType.UnknownCurrencyType,
            run.Await<IWalletBalance, WalletError>((ok, fail) => wallet.DeductFunds(deduct, ok, fail, WalletUpdatePolicy.SyncCacheWithService)).Error?.Error);
        Assert.Equal((500, 20), Served(run, wallet));

        // Gems are whole, so the cost is rounded up: 150 coins take 2 gems and leave 18, while
        // exactly 150 coins are added. In the same way 250 coins would cost 3.
        Assert.Null(Convert(run, wallet, "gems", "coins", 150));
        Assert.Equal((650, 18), Served(run, wallet));
        Assert.Equal(new Dictionary<string, long> { ["gems"] = 3 }, wallet.GetConversionCosts("coins", 250).Costs);
    }

    private static WalletError? Convert(GameRun run, IWallet wallet, string from, string to, long amount) =>
        run.Await<IWalletBalance, WalletError>(
            (ok, fail) => wallet.ConvertFunds(from, to, amount, "test", ok, fail, WalletUpdatePolicy.SyncCacheWithService)).Error;

    /// <summary>
    /// Adapts calls whose success carries no value to the two callbacks of Await. The result is
    /// null when the call succeeded.
    /// </summary>
    private static Error? Done(GameRun run, Action<Action, Action<Error>> call) =>
        run.Await<bool, Error>((ok, fail) => call(() => ok(true), fail)).Error;

    private static IReadOnlyContent Buy(GameRun run, IStore store, string productId)
    {
        var (content, error) = run.Await<IReadOnlyContent, Error>((ok, fail) => store.Buy(new PurchaseParams(productId), ok, fail));
        Assert.Null(error);
        return content!;
    }

    /// <summary>
    /// Returns null if the purchase goes through after all, so the caller's comparison with an
    /// expected error then fails.
    /// </summary>
    private static Error Fail(GameRun run, IStore store, string productId) =>
        run.Await<IReadOnlyContent, Error>((ok, fail) => store.Buy(new PurchaseParams(productId), ok, fail)).Error!;

    /// <summary>
    /// Relies on the cached balance being reported before GetWalletBalance returns, as the run is
    /// not stepped here. Without a cached balance the variable would still be null when it is read.
    /// </summary>
    private static (long Coins, long Gems) Cached(IWallet wallet)
    {
        IWalletBalance? balance = null;
        wallet.GetWalletBalance(found => balance = found, null, useCacheIfAvailable: true);
        return (balance!.Currencies["coins"].Amount, balance.Currencies["gems"].Amount);
    }

    private static (long Coins, long Gems) Served(GameRun run, IWallet wallet)
    {
        var (balance, error) = run.Await<IWalletBalance, WalletError>(
            (ok, fail) => wallet.GetWalletBalance(ok, fail, useCacheIfAvailable: false));
        Assert.Null(error);
        return (balance!.Currencies["coins"].Amount, balance.Currencies["gems"].Amount);
    }

    /// <summary>
    /// Steps the run until a node with this name that can be clicked is on the stage, since the
    /// dialog appears some time after the purchase has begun. The node is looked up again for the
    /// click, parents before their children.
    /// </summary>
    private static void Press(GameRun run, string label)
    {
        run.Host.RunUntil(() => Button(label) is not null);
        Button(label)!.OnClick(default!);

        static IPointerHandler? Button(string label) =>
            Nodes(Stage.Root).Where(node => node.Name == label).OfType<IPointerHandler>().FirstOrDefault();

        static IEnumerable<Node> Nodes(Node node) => node.Children.SelectMany(Nodes).Prepend(node);
    }

    /// <summary>
    /// Returns the error code if the purchase is expected to fail and the content otherwise, hence
    /// the dynamic type. It cannot use Await, which would wait for the answer before the button
    /// that leads to it has been pressed.
    /// </summary>
    private dynamic BuyForMoney(GameRun run, IStore store, string productId, string choice, bool fails = false)
    {
        var answer = new TaskCompletionSource<(IReadOnlyContent? Content, Error? Error)>();
        store.Buy(new PurchaseParams(productId), content => answer.TrySetResult((content, null)), error => answer.TrySetResult((null, error)));
        Press(run, choice);
        var (content, error) = run.Host.Run(answer.Task);
        if (fails)
        {
            return error!.Code;
        }

        Assert.Null(error);
        return content!;
    }

    /// <summary>
    /// Asks the server directly instead of the store on the device, and reads the first
    /// subscription entry only. The id is empty once the subscription has ended.
    /// </summary>
    private string Subscription(GameRun run)
    {
        var address = $"{ServiceRouteProvider.DefaultHost}:{ServiceRouteProvider.DefaultPort}/v1/store-content";
        var answer = run.Host.Run(run.Platform.NetworkClient.SendAsync<JObject>(HTTPMethod.Get, address));
        return (string)answer.Data!["storeContent"]!["subscriptionSkus"]![0]!["transactionId"]!;
    }

    /// <summary>The renewals of each of the account's subscriptions, as the server keeps them.</summary>
    private List<int> Subscriptions(GameRun run) =>
        Column(run, "SELECT renewals FROM subscriptions WHERE account_id = $account");

    /// <summary>
    /// Orders without a transaction id are left out, so they add no entry to the list.
    /// </summary>
    private List<int> Notices(GameRun run) =>
        Column(run, "SELECT notified FROM store_orders WHERE account_id = $account AND transaction_id IS NOT NULL");

    /// <summary>
    /// Runs a select that must use $account and have an integer in its first column. The database
    /// belongs to a running server, so it is opened read-only, and pooling is off so that no file
    /// handle outlives the call and hinders the deletion of the test's folder.
    /// </summary>
    private List<int> Column(GameRun run, string select)
    {
        using var database = new SqliteConnection($"Data Source={Path.Combine(Root, "server", "server.db")};Mode=ReadOnly;Pooling=False");
        database.Open();
        using var query = database.CreateCommand();
        query.CommandText = select;
        query.Parameters.AddWithValue("$account", run.AccountId);
        using var rows = query.ExecuteReader();
        var counts = new List<int>();
        while (rows.Read())
        {
            counts.Add(rows.GetInt32(0));
        }

        return counts;
    }

    /// <summary>
    /// Options are configured before the platform is built, and the webhook's settings are in place
    /// by then as well. The port can only be read from the running server, which was asked for port
    /// 0 and so picked a free one.
    /// </summary>
    private GameRun Begin(
        out IStore store,
        out IWallet wallet,
        Action<StoreOptions>? configure = null,
        string? conversionSource = null)
    {
        var walletReady = new TaskCompletionSource<WalletError?>();
        var storeReady = new TaskCompletionSource<Error?>();
        var options = new StoreOptions { ContentGiver = new Giver(this), StoreInitialized = (_, error) => storeReady.TrySetResult(error) };
        configure?.Invoke(options);
        var run = Start(RealServer);
        Settings.Override(Storefront.Webhooks.WebhookNotifier.CredentialSetting, Credential);
        Settings.Override(Storefront.Webhooks.WebhookNotifier.PortSetting, Real.WebhookPort!.Value.ToString(System.Globalization.CultureInfo.InvariantCulture));
        run.Build(builder => builder
            .WithWallet(new WalletOptions((_, error) => walletReady.TrySetResult(error), conversionSource))
            .WithStore(options));
        // Both parts report through callbacks, so the run is stepped until each has answered. A
        // start that failed is caught here and not in the middle of a test.
        Assert.Null(run.Host.Run(walletReady.Task));
        Assert.Null(run.Host.Run(storeReady.Task));
        (store, wallet, _wallet) = (run.Platform.Store!, run.Platform.Wallet!, run.Platform.Wallet);
        return run;
    }

    /// <summary>The game's side: it keeps the items, and the wallet on the device learns of the currencies.</summary>
    private sealed class Giver(StoreTests test) : IContentGiver
    {
        /// <summary>
        /// Content without currencies still reaches AddFunds, with an empty dictionary. For the gem
        /// pouch this call takes the cached gems from 13 to the 23 that the server has.
        /// </summary>
        public void Give(IReadOnlyContent content)
        {
            test._given.Add(content);
            var currencies = content.Currencies ?? new Dictionary<string, long>();
            test._wallet?.AddFunds(new TransactionParams("store", currencies), null, null);
        }
    }

    /// <summary>
    /// Agrees to every conversion at once and records the question, so the list has one entry per
    /// time the player was asked.
    /// </summary>
    private sealed class Consent(List<ConversionPair[]> asked) : IConversionConfirmationHook
    {
        public void ConversionConfirmationHook(ConversionPair[] pairs, Action accept, Action reject)
        {
            asked.Add(pairs);
            accept();
        }
    }
}
