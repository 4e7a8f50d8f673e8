using System.Reflection;
using Catalog.Modules.Store;
using Google.Protobuf;
using Quorvane.Platform.Networking;
using Quorvane.Platform.Storefront.Analytics;
using Quorvane.Platform.Storefront.Cache;
using Quorvane.Platform.Storefront.Encoders;
using Quorvane.Platform.Storefront.Entities;
using Quorvane.Platform.Storefront.Handlers;
using Quorvane.Platform.Storefront.Providers;
using Quorvane.Platform.Utilities;
using Quorvane.Platform.Wallets;
using Quorvane.Platform.Wallets.Cache;
using Quorvane.Platform.Wallets.Entities;
using Quorvane.Platform.Wallets.Providers;

namespace Quorvane.Platform.Tests;

/// <summary>The store's and the wallet's own rules, with everything around them stood in for.</summary>
public sealed class StoreFlowTests
{
    private readonly InlineThreading _threading = new();
    private readonly Lines _logger = new();
    /// <summary>
    /// Sender hands this same list to its recorder, so a test that wants only the later events must
    /// clear it.
    /// </summary>
    private readonly List<string> _events = [];

    /// <summary>
    /// The price is wanted / ratio and the result is spent * ratio, both rounded up: 25 / 10 gives
    /// 3, and 11 * 0.7 = 7.7 gives 8. The float nearest 0.7 is slightly smaller, so 7 divided by it
    /// would round up to 11 instead of 10. In the last row 33,333,334 * 3 = 100,000,002, a number
    /// that a float cannot hold.
    /// </summary>
    [Theory]
    [InlineData(10f, 25, 3, 3, 30)]
    [InlineData(0.7f, 7, 10, 11, 8)]
    [InlineData(100f, 700, 7, 7, 700)]
    [InlineData(3f, 100_000_000, 33_333_334, 33_333_334, 100_000_002)]
    public void Conversions_are_priced_at_the_exact_fractions_of_the_ratios_and_round_up(
        float ratio, long wanted, long price, long spent, long obtained)
    {
        // The last row's price is far above the 1000 held here, so pricing must not depend on the
        // balance.
        var cache = Wallet(("a", 1000), ("b", 0));
        cache.Conversions = new CurrencyConversionChart([new CurrencyConversionRate("a", "b", ratio)]);
        var calculator = new ConversionCalculator(cache);

        Assert.Equal(price, calculator.GetPriceForAmount("a", "b", wanted));
        Assert.Equal(obtained, calculator.GetConversionResult("a", "b", spent));
    }

    [Fact]
    public void A_ratio_of_zero_or_a_rate_to_itself_gives_no_conversion_either_way()
    {
        var cache = Wallet(("a", 10), ("b", 10));
        // A zero ratio has no inverse, so it must give no rate from b to a either. The rate from b
        // to itself is dropped, but b keeps an empty entry in the chart.
        cache.Conversions = new CurrencyConversionChart(
            [new CurrencyConversionRate("a", "b", 0), new CurrencyConversionRate("b", "b", 2)]);
        var calculator = new ConversionCalculator(cache);

        Assert.False(calculator.CanConvertCurrency("a", "b"));
        Assert.False(calculator.CanConvertCurrency("b", "a"));
        Assert.Empty(cache.Conversions.Rates["b"]);
        // Without a rate the price is an exception, not 0, which a caller could take for a free
        // conversion.
        Assert.Throws<InvalidOperationException>(() => calculator.GetPriceForAmount("b", "a", 5));
    }

    [Fact]
    public void The_cache_spends_all_or_nothing_and_says_so_only_when_it_changed()
    {
        var cache = Wallet(("a", 10));
        var notices = new Counter();
        cache.Attach(notices);
        // Built before the spending and read after it: it shows 0, so a balance follows the
        // cache's currencies and is not a snapshot of 10.
        var shown = new Wallets.Entities.WalletBalance(cache.Currencies);

        Assert.True(cache.SpendCurrency("a", 10));
        // Nothing is left after the first spend, so this one is refused, and the count of 1 below
        // shows that a refusal sends no notice.
        Assert.False(cache.SpendCurrency("a", 1));
        Assert.Equal((0, 1), (shown.Currencies["a"].Amount, notices.Count));
        // Both calls have two things wrong, an unknown currency and a negative amount. The
        // exceptions pin which check comes first: the amount in CanSpendCurrency, the currency in
        // SpendCurrency.
        Assert.Throws<InvalidCurrencyAmountException>(() => cache.CanSpendCurrency("unknown", -1));
        Assert.Throws<NonExistingCurrencyException>(() => cache.SpendCurrency("unknown", -1));
        Assert.Throws<InvalidOperationException>(() => cache.EarnCurrency("a", -1));
    }

    [Fact]
    public void The_store_converter_prices_by_the_source_that_pays_and_reports_a_failed_conversion()
    {
        var cache = Wallet(("gems", 3), ("coins", 0), ("stars", 0));
        cache.Conversions = new CurrencyConversionChart(
            [new CurrencyConversionRate("gems", "coins", 100), new CurrencyConversionRate("gems", "stars", 10)]);
        var converter = new Wallets.Adapters.CurrencyConverter(cache, new RefusingProvider(), "gems");
        var wanted = new Dictionary<string, long> { ["coins"] = 250, ["stars"] = 15 };

        // Each pair is rounded up before the sum: 250 / 100 gives 3 and 15 / 10 gives 2, so 5
        // gems. Adding first would give 2.5 + 1.5 = 4, too few to pay for both conversions. The
        // wallet holds only 3 gems, which does not change the cost.
        Assert.Equal(new Dictionary<string, long> { ["gems"] = 5 }, converter.GetConversionCosts(wanted));
        Assert.Equal(["3(gems) -> 250(coins)", "2(gems) -> 15(stars)"], converter.GetConversionPairs(wanted).Select(pair => pair.ToString()));
        // With no source currency there is nothing to convert from, so the answer is false even
        // for an empty request.
        Assert.False(new Wallets.Adapters.CurrencyConverter(cache, new RefusingProvider(), null).ExistsConversionsTo([]));

        var outcome = new List<string>();
        // There are two pairs and the provider refuses whatever it is asked, yet the caller must
        // hear of one failure and no success.
        converter.ConvertCurrencies(converter.GetConversionPairs(wanted), () => outcome.Add("done"), error => outcome.Add(error.Code));
        Assert.Equal(["InsufficientFunds"], outcome);
    }

    [Fact]
    public void Errors_are_equal_by_code_and_message_and_tell_their_metadata()
    {
        var detailed = Errors.InsufficientCurrencies.WithMetadata(new Dictionary<string, object?> { ["coins"] = 3 });
        // Metadata is left out of equality, so code can compare an error with the constants in
        // Errors whatever details were added. The hash must leave it out too, or equal errors
        // would be lost in sets and dictionaries.
        Assert.Equal(Errors.InsufficientCurrencies, detailed);
        Assert.Equal(Errors.InsufficientCurrencies.GetHashCode(), detailed.GetHashCode());
        Assert.Equal(
            "Error: [InsufficientCurrencies] Player has insufficient currencies to complete the purchase\n- coins: 3",
            detailed.ToString());
        Assert.NotEqual(Errors.PurchaseFailed, new Error("PurchaseFailed", "Another message"));
        // The code is matched without regard to case, and ResponseError maps to a member with a
        // different name, NetworkResponseError.
        Assert.Equal(WalletErrorType.InsufficientFunds, new WalletError("insufficientfunds", "").Error);
        Assert.Equal(WalletErrorType.NetworkResponseError, new WalletError("ResponseError", "").Error);
    }

    [Theory]
    [InlineData("1A01611A0162", "StoreContentUpdated")]
    [InlineData("2801", "BuyProductSucceeded")]
    [InlineData("39000000000000F03F", "PurchaseInfo")]
    [InlineData("10FFFFFFFFFFFFFFFFFF01", "WalletCurrency")]
    [InlineData("2A00", "EmptyContent")]
    [InlineData("", "IAPInitializationSucceeded")]
    public void The_analytics_messages_have_the_standard_wire_form(string hex, string message)
    {
        // A row picks its message by name here, and a name without its own arm falls to the last
        // one. The values cover the encoding's special cases: a repeated field is written once per
        // element, a negative integer takes ten bytes, a double takes eight, and a nested message
        // that is set but empty is still written.
        IMessage built = message switch
        {
            "StoreContentUpdated" => new StoreContentUpdated { ProductIds = { "a", "b" } },
            "BuyProductSucceeded" => new BuyProductSucceeded { ConvertedCurrencies = true },
            "PurchaseInfo" => new PurchaseInfo { SkuReferencePrice = 1.0 },
            "WalletCurrency" => new Catalog.Modules.Wallet.WalletCurrency { Amount = -1 },
            "EmptyContent" => new PurchaseInfo { Content = new Catalog.Modules.Shared.Content() },
            _ => new IAPInitializationSucceeded(),
        };
        Assert.Equal(hex, Convert.ToHexString(built.ToByteArray()));
    }

    [Fact]
    public void The_encoder_refuses_a_document_that_lacks_what_a_product_needs()
    {
        var encoder = new StoreEncoder();
        var good = new Storefront.Api.StoreContent
        {
            ProductSkus = [new() { Sku = "s", ReferencePrice = 4.99f }, new() { Sku = "s", FallbackPrice = "later" }],
            Sections = [],
            SubscriptionSkus = [new() { Sku = "club" }],
            Products =
            [
                new() { Id = "p", Price = new() { Sku = "s" }, Content = new() },
                new() { Id = "q", Price = new() { Sku = "club" }, Content = new() },
            ],
            RefundConversion = new() { Currency = "coins", RealMoneyValue = 0.5f },
        };
        // Decoded before the document is changed below, since the later steps break this same
        // object.
        var content = encoder.ToEntity(good);
        // Two entries share the SKU s; the later one wins, and the repeat is no error.
        Assert.Equal("later", content.ProductSkus["s"].Fallback);
        // Whether a product is a subscription follows from the list that holds its SKU: q points
        // to club in SubscriptionSkus, p to s in ProductSkus.
        Assert.Equal([false, true], content.Products.Select(product => product.IsSubscription));

        good.Products[0].Content = null;
        Assert.Throws<InvalidDataException>(() => encoder.ToEntity(good));
        // A null entry has to end in the same InvalidDataException as a missing part, not in a
        // null reference error.
        good.Products[0] = null!;
        Assert.Throws<InvalidDataException>(() => encoder.ToEntity(good));
    }

    [Fact]
    public void An_answer_that_succeeded_but_cannot_be_read_fails_the_purchase_instead_of_granting_it()
    {
        using var host = new HeadlessHost();
        // This body is valid JSON, so the request itself succeeds; only the missing content makes
        // the purchase fail.
        var handler = new PurchaseUsingCurrencyHandler(new Answering("""{"content":null}"""), new StoreEncoder());
        var outcome = new List<string>();
        handler.BuyProduct(CurrencyProduct("p", 1), new PurchaseParams("p"), _ => outcome.Add("granted"), error => outcome.Add(error.Code));

        // This body is cut off, so it reaches the handler as a parse failure under status 200. The
        // status alone must not grant the product.
        handler = new PurchaseUsingCurrencyHandler(new Answering("[1, 2"), new StoreEncoder());
        handler.BuyProduct(CurrencyProduct("p", 1), new PurchaseParams("p"), _ => outcome.Add("granted"), error => outcome.Add(error.Code));
        Assert.Equal(["ResponseError", "ResponseError"], outcome);
    }

    [Fact]
    public void A_sold_out_product_is_refused_even_when_it_is_affordable_or_paid_with_money()
    {
        // The crate costs 0 coins, so price cannot be the reason for its refusal. The sack is paid
        // by SKU and leaves its supply unset, which counts as none left because the product is
        // limited.
        var cache = new StoreCache
        {
            StoreContent = new Storefront.Entities.StoreContent
            {
                Products = [CurrencyProduct("crate", 0, supply: 0), new Product { Id = "sack", Price = new Price { Sku = "s" }, IsSupplyLimited = true }],
            },
        };
        var purchases = new Recording();
        var attempt = Attempt(cache, purchases);
        var errors = new List<Error>();
        attempt.BuyProduct(new PurchaseParams("crate"), null, errors.Add);
        attempt.BuyProduct(new PurchaseParams("sack"), null, errors.Add);

        Assert.Equal([Errors.ProductSupplyLimitReached, Errors.ProductSupplyLimitReached], errors);
        // The supply check has to come before the purchase provider is called, or the player could
        // be charged for a product that is gone.
        Assert.Empty(purchases.Calls);
    }

    [Fact]
    public void A_charger_that_throws_ends_the_attempt_with_one_failure()
    {
        // The price is 300 coins, while the wallet below knows only gems.
        var cache = new StoreCache { StoreContent = new Storefront.Entities.StoreContent { Products = [CurrencyProduct("hammer", 300)] } };
        var attempt = new AttemptPurchaseProvider(
            Sender(), new Storefront.NullConversionConfirmationHook(), new Storefront.NullCallIapToAcquireCurrencyHook(), cache,
            new Wallets.Adapters.CurrencyCharger(Wallet(("gems", 5)), null!), new Storefront.NullCurrencyConverter(), new Recording(),
            _logger, _threading);
        var outcome = new List<string>();
        attempt.BuyProduct(new PurchaseParams("hammer"), _ => outcome.Add("bought"), error => outcome.Add(error.Code));

        // The exception must be turned into the failure callback: if it escaped BuyProduct, the
        // test would end before this line. The single entry also rules out a second report.
        Assert.Equal(["PurchaseFailed"], outcome);
    }

    [Fact]
    public void Currency_spent_for_content_that_could_not_be_given_is_refunded_with_one_failure()
    {
        var cache = new StoreCache { StoreContent = new Storefront.Entities.StoreContent { Products = [CurrencyProduct("hammer", 300)] } };
        var charger = new Purse(500);
        var confirmations = new Recording();
        var provider = new PurchaseProvider(
            charger, null!, new Throwing(), null!, confirmations, cache, _threading, null);
        var errors = new List<Error>();
        // The success callback adds an error as well, so a wrongly granted purchase would break
        // the check for a single error below.
        provider.Buy(new PurchaseParams("hammer"), _ => errors.Add(Errors.PurchaseFailed), errors.Add);

        Assert.Equal("PurchaseWithVirtualCurrencyFailedToDeliverContent", Assert.Single(errors).Message);
        Assert.Equal("the shelf is full", errors[0].Metadata["ExceptionMessage"]);
        // The purse went from 500 to 200 when 300 was spent, and the refund brings it back to 500.
        // A charge without a refund would leave 200, a double refund 800.
        Assert.Equal(500, charger.Coins);
        // Nothing was delivered, so the purchase must not be confirmed either.
        Assert.Empty(confirmations.Calls);
    }

    [Fact]
    public void An_intention_is_reported_as_recorded_only_once_the_service_has_recorded_it()
    {
        var (provider, billing, intentions) = IapProvider();
        var product = new Product { Id = "pocket", Price = new Price { Sku = "coins1" } };
        var errors = new List<Error>();
        intentions.Refuse = true;
        provider.BuyProduct(product, new PurchaseParams("pocket"), null, errors.Add);
        // The failed intention stops the purchase before IapStarted, so no payment is opened that
        // the service does not know of.
        Assert.Equal(["BuyProductStarted", "CreateIntentionToBuyFailed"], _events);
        Assert.False(provider.IsIapPendingInSession);

        intentions.Refuse = false;
        // Clears the list in place, because the recorder holds a reference to it.
        _events.Clear();
        IapOrder? order = null;
        provider.BuyProduct(product, new PurchaseParams("pocket"), paid => order = paid, errors.Add);
        Assert.Equal(["BuyProductStarted", "CreateIntentionToBuySucceeded", "IapStarted"], _events);

        // The payment goes through outside the running purchase, as after a long wait: the order still names the product.
        billing.Complete(new Platform.Store.Purchase("coins1", "GPA.5"));
        // The completed purchase carries only the SKU and the order id, so the provider must
        // remember from BuyProduct that coins1 was bought for pocket.
        Assert.Equal(("pocket", "coins1", "GPA.5"), (order!.ProductId, order.Sku, order.TransactionId));
        // The one error is from the refused first attempt; the second attempt added none.
        Assert.Single(errors);
    }

    /// <summary>
    /// Leaves the conversion chart to the test, which sets it before it converts. Naming a currency
    /// twice throws in ToDictionary.
    /// </summary>
    private static WalletCache Wallet(params (string Type, long Amount)[] currencies) => new()
    {
        Currencies = currencies.ToDictionary(
            currency => currency.Type, currency => (IWalletCurrency)new WalletCurrency(currency.Type, currency.Amount, new Dictionary<string, ICurrencyMetadata>())),
    };

    /// <summary>
    /// Supply is limited for each product made here, so the default of 1 keeps it on sale and 0
    /// makes it sold out. It has no SKU, which makes it a product paid with currency.
    /// </summary>
    private static Product CurrencyProduct(string id, long coins, int supply = 1) => new()
    {
        Id = id,
        Price = new Price { Currencies = new Dictionary<string, long> { ["coins"] = coins } },
        Content = new Storefront.Entities.Content { Items = [new Item { ItemInfoId = id }] },
        IsSupplyLimited = true,
        Supply = supply,
    };

    /// <summary>
    /// Only the cache and the purchase provider differ between callers; the null hooks, charger and
    /// converter take no part in what is tested.
    /// </summary>
    private AttemptPurchaseProvider Attempt(IStoreCache cache, IPurchaseProvider purchases) => new(
        Sender(), new Storefront.NullConversionConfirmationHook(), new Storefront.NullCallIapToAcquireCurrencyHook(), cache,
        new Storefront.NullCharger(_logger), new Storefront.NullCurrencyConverter(), purchases, _logger, _threading);

    private (PurchaseIapProvider Provider, Billing Billing, Intentions Intentions) IapProvider()
    {
        var billing = DispatchProxy.Create<Platform.Store.IPurchasesInternal, Billing>();
        var intentions = new Intentions();
        var identification = DispatchProxy.Create<IPlatformIdentification, Nothing>();
        var provider = new PurchaseIapProvider(identification, Sender(), new StoreCache(), billing, _logger, intentions, _threading);
        // The proxy is one object with two faces: the provider sees the billing interface, and the
        // test gets the Billing class to complete payments with.
        return (provider, (Billing)(object)billing, intentions);
    }

    private IAnalyticsSender Sender()
    {
        // Create runs the proxy's parameterless constructor, so the list cannot be passed in and
        // is set afterwards.
        var sender = DispatchProxy.Create<IAnalyticsSender, Recorder>();
        ((Recorder)(object)sender).Events = _events;
        return sender;
    }

    /// <summary>Records the names of the events that the store sends.</summary>
    public class Recorder : DispatchProxy
    {
        public List<string> Events { get; set; } = [];

        protected override object? Invoke(MethodInfo? targetMethod, object?[]? args)
        {
            // The event name is the name of the called method, so the names that tests expect must
            // match the methods of IAnalyticsSender.
            Events.Add(targetMethod!.Name);
            return null;
        }
    }

    /// <summary>Answers every call with the default value.</summary>
    public class Nothing : DispatchProxy
    {
        protected override object? Invoke(MethodInfo? targetMethod, object?[]? args)
        {
            var type = targetMethod!.ReturnType;
            // The order of the cases matters: void counts as a value type in reflection but has no
            // value to create, so it is excluded and ends in null. An interface is answered with
            // another proxy of this kind, so chained calls do not hit null. The filter on generic
            // methods keeps Single from failing on a non-generic Create.
            return type == typeof(string) ? ""
                : type.IsValueType && type != typeof(void) ? Activator.CreateInstance(type)
                : type.IsInterface ? typeof(DispatchProxy).GetMethods().Single(method => method.Name == "Create" && method.IsGenericMethod)
                    .MakeGenericMethod(type, typeof(Nothing)).Invoke(null, null)
                : null;
        }
    }

    /// <summary>Answers every text with the name of what was asked for.</summary>
    public class Naming : DispatchProxy
    {
        protected override object? Invoke(MethodInfo? targetMethod, object?[]? args)
        {
            var type = targetMethod!.ReturnType;
            // A property read arrives as its getter, so a string property Title, called as
            // get_Title, is answered with Title. Interfaces get a nested proxy of the same kind,
            // so texts deeper down are named too.
            return type == typeof(string) ? targetMethod.Name.Replace("get_", "", StringComparison.Ordinal)
                : type.IsInterface ? typeof(DispatchProxy).GetMethods().Single(method => method.Name == "Create" && method.IsGenericMethod)
                    .MakeGenericMethod(type, typeof(Naming)).Invoke(null, null)
                : null;
        }
    }

    /// <summary>Keeps the body and address of the one request, and answers it with an empty body of this status.</summary>
    internal sealed class Posting(int status) : IPlatformNetworking
    {
        public object? Body { get; private set; }

        public string? Url { get; private set; }

        public void SendRequest<T>(
            HTTPMethod method,
            string url,
            PlatformNetworkingOptions? options = null,
            object? body = null,
            System.Collections.Specialized.NameValueCollection? queryParams = null,
            System.Collections.Specialized.NameValueCollection? headers = null,
            Action<IPlatformNetworkResponse<T>>? callback = null)
        {
            (Body, Url) = (body, url);
            // Runs inside SendRequest, after Body and Url are set, so the callback can already
            // read them. There is no data and no exception, so the outcome rests on the status.
            callback?.Invoke(new PlatformNetworkResponse<T>(default, [], status, null, null));
        }
    }

    /// <summary>Billing that waits for the test to complete a payment, reported as made outside the purchase.</summary>
    public class Billing : DispatchProxy
    {
        private Action<Platform.Store.Purchase>? _pending;

        /// <summary>
        /// Calls the attached handlers at once, and does nothing if there are none.
        /// </summary>
        public void Complete(Platform.Store.Purchase purchase) => _pending?.Invoke(purchase);

        protected override object? Invoke(MethodInfo? targetMethod, object?[]? args)
        {
            // An event subscription reaches a proxy as a call to its add accessor. Other calls,
            // the purchase itself included, fall through to null and are never answered, which
            // leaves Complete as the only way a payment ends.
            if (targetMethod!.Name == "add_PendingPurchaseSucceeded")
            {
                _pending += (Action<Platform.Store.Purchase>)args![0]!;
            }

            return null;
        }
    }

    private sealed class Intentions : IPurchaseIapHandler
    {
        public bool Refuse { get; set; }

        public void IntentToBuy(IReadOnlyProduct product, string sku, Action? success, Action<Error>? failure)
        {
            // Read on each call, so one provider can be refused first and accepted later. The
            // answer comes before IntentToBuy returns.
            if (Refuse)
            {
                failure?.Invoke(new Error("ResponseError", "refused"));
            }
            else
            {
                success?.Invoke();
            }
        }
    }

    /// <summary>
    /// Notes the product id and calls neither callback, so a purchase that gets this far stays
    /// open. An empty Calls therefore proves that no purchase was passed on.
    /// </summary>
    private sealed class Recording : IPurchaseProvider, IPurchaseUsingCurrencyProvider
    {
        public List<string> Calls { get; } = [];

        public void Buy(PurchaseParams purchaseParams, Action<IReadOnlyContent>? success, Action<Error>? failure) =>
            Calls.Add(purchaseParams.ProductId);

        public void Buy(IReadOnlyProduct product, PurchaseParams purchaseParams, Action<IReadOnlyContent>? success, Action<Error>? failure) =>
            Calls.Add(product.Id);

        public void BuyProduct(IReadOnlyProduct product, PurchaseParams purchaseParams, Action<IReadOnlyContent>? success, Action<Error>? failure) =>
            Calls.Add(product.Id);

        public void Dispose()
        {
        }
    }

    private sealed class Purse(long coins) : ICharger
    {
        public long Coins { get; private set; } = coins;

        public bool SpendCurrencies(IReadOnlyDictionary<string, long> currencies, string reason)
        {
            // Takes the amount without looking at the balance, which is left to HasEnoughCurrency.
            // Prices must name coins, since another currency alone would throw here.
            Coins -= currencies["coins"];
            return true;
        }

        public bool HasEnoughCurrency(IReadOnlyDictionary<string, long> currencies) => Coins >= currencies["coins"];

        public void RefundCurrencies(IReadOnlyDictionary<string, long> currencies, string reason) => Coins += currencies["coins"];
    }

    private sealed class Throwing : IContentGiver
    {
        /// <summary>
        /// The text comes back in the error's ExceptionMessage metadata, where the refund test
        /// looks for it.
        /// </summary>
        public void Give(IReadOnlyContent content) => throw new InvalidOperationException("the shelf is full");
    }

    private sealed class Counter : Wallets.Cache.IObserver<IWalletCache>
    {
        public int Count { get; private set; }

        public void Update(IWalletCache observable) => Count++;
    }

    /// <summary>
    /// Refuses each conversion at once. The other members throw, so a converter that began to use
    /// them would fail its test instead of passing on made-up data.
    /// </summary>
    private sealed class RefusingProvider : IWalletProvider
    {
        public void ConvertFunds(
            string sourceCurrencyType,
            string destinationCurrencyType,
            long destinationAmount,
            string reason,
            Action<IWalletBalance>? onSuccess,
            Action<WalletError>? onFailure,
            WalletUpdatePolicy updatePolicy) =>
            onFailure?.Invoke(new WalletError(WalletErrorType.InsufficientFunds, "no"));

        public void Initialize(Action<IWalletBalance, Wallets.Api.WalletConfig?>? onSuccess, Action<WalletError>? onFailure) =>
            throw new NotSupportedException();

        public (IWalletBalance? Balance, WalletError? Error) GetWalletBalance() => throw new NotSupportedException();

        public IReadOnlySet<string> GetCurrencyTypes() => throw new NotSupportedException();

        public ICurrencyConversionChart GetConversionRates() => throw new NotSupportedException();

        public (IReadOnlyDictionary<string, long>? Costs, WalletError? Error) GetConversionCosts(string destinationCurrencyType, long destinationAmount) =>
            throw new NotSupportedException();

        public void RequestCurrencyRates(Action<List<ICurrencyConversionRate>>? onSuccess, Action<WalletError>? onFailure) =>
            throw new NotSupportedException();

        public void RequestWalletBalance(Action<IWalletBalance>? onSuccess, Action<WalletError>? onFailure) =>
            throw new NotSupportedException();

        public (IWalletBalance? Balance, WalletError? Error) AddFunds(TransactionParams transactionParams) =>
            throw new NotSupportedException();

        public void DeductFunds(
            TransactionParams transactionParams, Action<IWalletBalance>? onSuccess, Action<WalletError>? onFailure, WalletUpdatePolicy updatePolicy) =>
            throw new NotSupportedException();
    }

    /// <summary>Answers every request at once with a success of this body.</summary>
    private sealed class Answering(string body) : IPlatformNetworking
    {
        /// <summary>
        /// The request is ignored: body is the text given to the constructor, and body1 is what the
        /// caller sends.
        /// </summary>
        public void SendRequest<T>(
            HTTPMethod method,
            string url,
            PlatformNetworkingOptions? options = null,
            object? body1 = null,
            System.Collections.Specialized.NameValueCollection? queryParams = null,
            System.Collections.Specialized.NameValueCollection? headers = null,
            Action<IPlatformNetworkResponse<T>>? callback = null)
        {
            T? data = default;
            Exception? failure = null;
            try
            {
                data = Newtonsoft.Json.JsonConvert.DeserializeObject<T>(body);
            }
            catch (Newtonsoft.Json.JsonException error)
            {
                // Keeps the parse error for the response instead of throwing it, so the handler
                // under test has to notice it. Only JSON errors are caught; another exception
                // would reach the test.
                failure = error;
            }

            // Status 200 and the raw bytes go out even when parsing failed, so only the last
            // argument and the missing data tell the two cases apart.
            callback?.Invoke(new PlatformNetworkResponse<T>(data, System.Text.Encoding.UTF8.GetBytes(body), 200, null, failure));
        }
    }

    private sealed class Lines : IPlatformLogger
    {
        public List<string> Written { get; } = [];

        public PlatformLogLevel LogLevel => PlatformLogLevel.Trace;

        /// <summary>
        /// Returns itself, so the fields are dropped and lines written through the returned logger
        /// land in the same Written list.
        /// </summary>
        public IPlatformLogger WithField(string key, object? value) => this;

        public IPlatformLogger WithFields(IReadOnlyDictionary<string, object?> fields) => this;

        /// <summary>
        /// Keeps the message as passed, without its arguments or the exception.
        /// </summary>
        public void Write(PlatformLogLevel level, Exception? exception, string message, LogCaller caller, object?[]? args) =>
            Written.Add(message);
    }
}
