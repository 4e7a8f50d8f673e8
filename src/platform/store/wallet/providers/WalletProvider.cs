/*
 * Answers the game's wallet calls from a local cache and keeps that cache in step with the wallet
 * service. Requests for funds are first checked against the cached balances and rates, and a
 * refusal reaches the caller as a WalletError before anything is changed or sent. The update
 * policy then decides whether the work ends in the cache or goes on to the service, whose answer
 * is encoded and replaces the cached balances. Balances and rates come into the cache through
 * Initialize or the Request methods, so these must succeed before the checks can find a currency.
 * Replacing balances or rates notifies the cache's observers at once, before the success callback
 * runs.
 */
using Quorvane.Platform.Wallets.Analytics;
using Quorvane.Platform.Wallets.Cache;
using Quorvane.Platform.Wallets.Encoders;
using Quorvane.Platform.Wallets.Entities;
using Quorvane.Platform.Wallets.Handlers;

namespace Quorvane.Platform.Wallets.Providers;

/// <summary>Balances and rates from the cache or from the wallet service.</summary>
public interface IWalletProvider
{
    void Initialize(Action<IWalletBalance, Api.WalletConfig?>? onSuccess, Action<WalletError>? onFailure);

    (IWalletBalance? Balance, WalletError? Error) GetWalletBalance();

    void ConvertFunds(
        string sourceCurrencyType,
        string destinationCurrencyType,
        long destinationAmount,
        string reason,
        Action<IWalletBalance>? onSuccess,
        Action<WalletError>? onFailure,
        WalletUpdatePolicy updatePolicy);

    IReadOnlySet<string> GetCurrencyTypes();

    ICurrencyConversionChart GetConversionRates();

    (IReadOnlyDictionary<string, long>? Costs, WalletError? Error) GetConversionCosts(
        string destinationCurrencyType, long destinationAmount);

    void RequestCurrencyRates(Action<List<ICurrencyConversionRate>>? onSuccess, Action<WalletError>? onFailure);

    void RequestWalletBalance(Action<IWalletBalance>? onSuccess, Action<WalletError>? onFailure);

    (IWalletBalance? Balance, WalletError? Error) AddFunds(TransactionParams transactionParams);

    void DeductFunds(
        TransactionParams transactionParams, Action<IWalletBalance>? onSuccess, Action<WalletError>? onFailure, WalletUpdatePolicy updatePolicy);
}

/// <inheritdoc cref="IWalletProvider"/>
public sealed class WalletProvider : IWalletProvider
{
    /// <summary>
    /// Must be the same cache that the calculator and the converter were built with. Otherwise
    /// prices would follow other rates than those held here, and a conversion would change balances
    /// that this provider does not return.
    /// </summary>
    private readonly IWalletCache _cache;
    private readonly IWalletEncoder _encoder;
    private readonly IWalletHandler _handler;
    private readonly IAnalyticsSender _analyticsSender;
    private readonly IPlatformLogger _logger;
    private readonly IConversionCalculator _calculator;
    private readonly IWalletCurrencyConverter _converter;

    public WalletProvider(
        IWalletCache? cache,
        IWalletEncoder encoder,
        IWalletHandler handler,
        IAnalyticsSender analyticsSender,
        IPlatformLogger logger,
        IConversionCalculator calculator,
        IWalletCurrencyConverter converter)
    {
        _cache = cache ?? throw new ArgumentNullException(nameof(cache), "Wallet provider constructor does not accept null wallet cache");
        (_encoder, _handler, _analyticsSender, _logger, _calculator, _converter) =
            (encoder, handler, analyticsSender, logger, calculator, converter);
    }

    /// <summary>
    /// Null until Initialize has succeeded; a failed call leaves the earlier value in place.
    /// </summary>
    public Api.WalletConfig? Config { get; private set; }

    public void Initialize(Action<IWalletBalance, Api.WalletConfig?>? onSuccess, Action<WalletError>? onFailure)
    {
        _logger.LogDebug("Initializing wallet from the backend service");
        _handler.Initialize(
            data =>
            {
                // Set before the cache, whose setters notify observers inside the assignment, so
                // an observer that looks here already finds the new config. Observers hear twice:
                // first with the new balances and the old rates, then with the new rates.
                Config = data.WalletConfig;
                var balance = _encoder.ToEntity(data.WalletBalance);
                // The cache takes over the very map that the caller receives below, so later
                // spending and earning in the cache shows in the caller's balance until the map is
                // replaced.
                _cache.Currencies = balance.Currencies;
                // A config without rates gives an empty chart, after which conversions are refused
                // for want of a rate. The chart also adds the reverse of each rate that is not 0.
                _cache.Conversions = new CurrencyConversionChart(_encoder.ToEntity(data.WalletConfig.ConversionRates ?? []));
                onSuccess?.Invoke(balance, null);
            },
            error =>
            {
                // The status is compared as text because the metadata holds plain objects; a
                // missing entry gives null and so the general hint about the connection.
                var status = error.Metadata.GetValueOrDefault("statusCode")?.ToString();
                var hint = status == "404"
                    ? "Please configure your game in the wallet service (backend) because a wallet config could not be found for your game"
                    : "Please, check your internet connection, required for initializing the Wallet";
                onFailure?.Invoke(new WalletError(error.Code, $"failed initializing wallet from backend service. {hint}: {error.Message}"));
            });
    }

    /// <summary>
    /// Wraps the cache's own map and copies nothing. The caller sees later changes until the map is
    /// replaced, and anything the caller writes into it changes the cache without notifying the
    /// observers.
    /// </summary>
    public (IWalletBalance? Balance, WalletError? Error) GetWalletBalance() => (new WalletBalance(_cache.Currencies), null);

    public IReadOnlySet<string> GetCurrencyTypes() => _cache.GetCurrencyTypes();

    public ICurrencyConversionChart GetConversionRates() => _cache.Conversions;

    /// <summary>
    /// Prices the amount in each currency that has a usable rate to the destination. The player's
    /// balances are not compared, so a cost may be higher than what the wallet holds.
    /// </summary>
    public (IReadOnlyDictionary<string, long>? Costs, WalletError? Error) GetConversionCosts(
        string destinationCurrencyType, long destinationAmount)
    {
        var prefix = $"failed get conversion cost for currency {destinationCurrencyType}";
        try
        {
            // The balance itself is not needed; the lookup is made for the exception that an
            // unknown currency raises.
            _cache.Currency(destinationCurrencyType);
        }
        catch (NonExistingCurrencyException error)
        {
            return (null, new WalletError(WalletErrorType.UnknownCurrencyType, $"{prefix} (unknown currency): {error.Message}"));
        }

        if (destinationAmount < 0)
        {
            return (null, new WalletError(WalletErrorType.InvalidCurrencyAmount, $"{prefix} (invalid amount)"));
        }

        // Searches the lists of all source currencies, reverse rates included. Rates of 0 are
        // dropped just as the calculator ignores them, for it would throw if such a rate were the
        // only one.
        var rates = _cache.Conversions.Rates.Values.SelectMany(list => list)
            .Where(rate => rate.DestinationCurrency == destinationCurrencyType && rate.Ratio != 0)
            .ToList();
        if (rates.Count == 0)
        {
            return (null, new WalletError(WalletErrorType.UnknownConversionRate, $"{prefix}: unknown conversion rate"));
        }

        var costs = new Dictionary<string, long>();
        foreach (var rate in rates)
        {
            // The calculator rounds up to whole units: at 100 coins for a gem, 250 coins cost 3
            // gems, not 2.5. Two rates from the same source give one entry, since the calculator
            // prices both by the first match.
            costs[rate.SourceCurrency] = _calculator.GetPriceForAmount(rate.SourceCurrency, destinationCurrencyType, destinationAmount);
        }

        return (costs, null);
    }

    public void RequestCurrencyRates(Action<List<ICurrencyConversionRate>>? onSuccess, Action<WalletError>? onFailure) =>
        _handler.GetConversionRates(
            definitions =>
            {
                var rates = _encoder.ToEntity(definitions);
                // Replaces the whole chart rather than merging, so a rate missing from the answer
                // is gone. The caller's list holds the rates as the service defined them, without
                // the reverses that the chart adds.
                _cache.Conversions = new CurrencyConversionChart(rates);
                onSuccess?.Invoke(rates);
            },
            error => onFailure?.Invoke(new WalletError(error.Code, $"failed requesting the currency rates: {error.Message}")));

    public void RequestWalletBalance(Action<IWalletBalance>? onSuccess, Action<WalletError>? onFailure) =>
        _handler.GetWalletBalance(
            balance =>
            {
                _cache.Currencies = _encoder.ToEntity(balance).Currencies;
                // Encoded a second time so that the caller gets a balance of its own: later
                // changes in the cache do not show in it, and changes to it do not reach the
                // cache.
                onSuccess?.Invoke(_encoder.ToEntity(balance));
            },
            error => onFailure?.Invoke(new WalletError(error.Code, $"failed requesting the wallet balance: {error.Message}")));

    /// <summary>
    /// Works on the cache alone and calls no service, so the next balance taken from the service
    /// replaces what was added here.
    /// </summary>
    public (IWalletBalance? Balance, WalletError? Error) AddFunds(TransactionParams transactionParams)
    {
        _logger.LogDebug("Adding currency funds (client only).");
        foreach (var type in transactionParams.Currencies.Keys)
        {
            try
            {
                // Looked up for its exception alone, so that an unknown currency is refused before
                // any amount is added.
                _cache.Currency(type);
            }
            catch (NonExistingCurrencyException error)
            {
                return (null, new WalletError(
                    WalletErrorType.UnknownCurrencyType, $"failed adding funds for currency {type} (unknown currency): {error.Message}"));
            }

            // Refused here rather than thrown from the middle of the additions, which would leave some of them made.
            if (transactionParams.Currencies[type] < 0)
            {
                return (null, new WalletError(
                    WalletErrorType.InvalidCurrencyAmount,
                    $"failed adding funds for currency {type} (invalid currency amount): Cannot earn negative amount of currency"));
            }
        }

        // Each addition notifies the observers, so adding two currencies is heard twice, the first
        // time with just one of them added.
        foreach (var (type, amount) in transactionParams.Currencies)
        {
            _cache.EarnCurrency(type, amount);
        }

        return (new WalletBalance(_cache.Currencies), null);
    }

    public void DeductFunds(
        TransactionParams transactionParams, Action<IWalletBalance>? onSuccess, Action<WalletError>? onFailure, WalletUpdatePolicy updatePolicy)
    {
        _logger.LogDebug($"Deducting currency funds with update policy {updatePolicy}.");
        // Checks the whole transaction before taking anything. If 5 gems are covered but 500 coins
        // are not, the gems stay untouched; checking and spending in one loop would already have
        // taken them.
        foreach (var (type, amount) in transactionParams.Currencies)
        {
            if (CheckDeduction(type, amount) is { } refusal)
            {
                onFailure?.Invoke(refusal);
                return;
            }
        }

        foreach (var (type, amount) in transactionParams.Currencies)
        {
            // The answer is not looked at, since the loop above found each balance large enough
            // and no type occurs twice.
            _cache.SpendCurrency(type, amount);
        }

        // Any policy but SyncCacheWithService ends here with the cache's live map, unlike
        // ConvertFunds, which refuses a policy it does not know.
        if (updatePolicy != WalletUpdatePolicy.SyncCacheWithService)
        {
            onSuccess?.Invoke(new WalletBalance(_cache.Currencies));
            return;
        }

        _handler.DeductFunds(
            transactionParams,
            balance =>
            {
                // The service's balances replace the local result, and do so before the analytics
                // below, which report what is left according to the service.
                _cache.Currencies = _encoder.ToEntity(balance).Currencies;
                foreach (var (type, amount) in transactionParams.Currencies)
                {
                    // The answer may leave out a currency; that counts as 0 left, where a call of
                    // Currency would throw.
                    var left = _cache.Currencies.TryGetValue(type, out var entry) ? entry.Amount : 0;
                    _analyticsSender.SpendCurrency(type, amount, left, transactionParams.TransactionLocation);
                }

                onSuccess?.Invoke(_encoder.ToEntity(balance));
            },
            error => onFailure?.Invoke(new WalletError(error.Code, $"failed deducting funds: {error.Message}")));
    }

    /// <summary>
    /// Decides from the cache whether the conversion can be paid, and only then follows the policy.
    /// Up to that point nothing is spent or sent, so a refusal needs no undoing.
    /// </summary>
    public void ConvertFunds(
        string sourceCurrencyType,
        string destinationCurrencyType,
        long destinationAmount,
        string reason,
        Action<IWalletBalance>? onSuccess,
        Action<WalletError>? onFailure,
        WalletUpdatePolicy updatePolicy)
    {
        var (source, destination) = (sourceCurrencyType, destinationCurrencyType);
        var prefix = $"failed converting funds for currency ({source}, {destination})";
        // Refused early, because a chart built from a list of rates holds none from a currency to
        // itself.
        if (source == destination)
        {
            onFailure?.Invoke(new WalletError(
                WalletErrorType.UnknownConversionRate, $"{prefix}: source and destination currency types must be different"));
            return;
        }

        try
        {
            // Both currencies are looked up before the price is asked for, so an unknown one is
            // reported as such and not as a missing rate.
            _cache.Currency(source);
            _cache.Currency(destination);
            // The price is rounded up, so 250 coins at 100 a gem need 3 gems and a balance of 2 is
            // refused. A price below 0 makes CanSpendCurrency throw, which becomes the invalid
            // amount error below.
            if (!_cache.CanSpendCurrency(source, _calculator.GetPriceForAmount(source, destination, destinationAmount)))
            {
                onFailure?.Invoke(new WalletError(WalletErrorType.InsufficientFunds, $"{prefix}: insufficient funds (cache)"));
                return;
            }
        }
        catch (NonExistingCurrencyException error)
        {
            onFailure?.Invoke(new WalletError(WalletErrorType.UnknownCurrencyType, $"{prefix}: {error.Message}"));
            return;
        }
        catch (InvalidCurrencyAmountException error)
        {
            onFailure?.Invoke(new WalletError(WalletErrorType.InvalidCurrencyAmount, $"{prefix} (invalid currency amount): {error.Message}"));
            return;
        }
        catch (InvalidOperationException error)
        {
            // A missing rate is a failure of the call, not of the game.
            onFailure?.Invoke(new WalletError(WalletErrorType.UnknownConversionRate, $"{prefix}: {error.Message}"));
            return;
        }

        switch (updatePolicy)
        {
            case WalletUpdatePolicy.CacheOnly:
                ConvertInCache(source, destination, destinationAmount, onSuccess, onFailure);
                break;
            case WalletUpdatePolicy.SyncCacheWithService:
                ConvertOnService(source, destination, destinationAmount, reason, onSuccess, onFailure);
                break;
            default:
                // Reached after the checks but before any change, so an unsupported policy leaves
                // the cache as it was.
                onFailure?.Invoke(new WalletError(
                    WalletErrorType.NetworkResponseError, "failed converting funds: the requested wallet update policy is not supported"));
                break;
        }
    }

    /// <summary>
    /// Gives null when the amount can be taken and the reason for refusal otherwise; it changes
    /// nothing.
    /// </summary>
    private WalletError? CheckDeduction(string type, long amount)
    {
        var prefix = $"failed deducting funds for currency {type}";
        try
        {
            // CanSpendCurrency looks at the sign before the type. This lookup comes first so that
            // an unknown currency with a negative amount is reported as unknown.
            _cache.Currency(type);
            return _cache.CanSpendCurrency(type, amount)
                ? null
                : new WalletError(WalletErrorType.InsufficientFunds, $"failed deducting funds for currency ({type}, {amount}): insufficient funds (cache)");
        }
        catch (NonExistingCurrencyException error)
        {
            return new WalletError(WalletErrorType.UnknownCurrencyType, $"{prefix} (unknown currency): {error.Message}");
        }
        catch (InvalidCurrencyAmountException error)
        {
            return new WalletError(WalletErrorType.InvalidCurrencyAmount, $"{prefix} (invalid currency amount): {error.Message}");
        }
    }

    private void ConvertInCache(
        string source, string destination, long amount, Action<IWalletBalance>? onSuccess, Action<WalletError>? onFailure)
    {
        try
        {
            // The converter prices the amount again, spends the source and then earns the
            // destination, which observers hear as two changes. For 250 coins at 100 a gem it
            // takes 3 gems and adds exactly 250 coins; the excess from rounding is not given back.
            if (!_converter.ConvertTo(amount, source, destination))
            {
                onFailure?.Invoke(new WalletError(
                    WalletErrorType.InsufficientFunds, $"failed converting funds for currency {destination} due to insufficient funds"));
                return;
            }
        }
        catch (Exception error) when (error is InvalidOperationException or ArgumentException or KeyNotFoundException or OverflowException)
        {
            onFailure?.Invoke(new WalletError(
                WalletErrorType.UnknownConversionRate, $"failed converting funds for currency {destination} due to unknown conversion rate"));
            return;
        }

        onSuccess?.Invoke(new WalletBalance(_cache.Currencies));
    }

    /// <summary>
    /// The cache stays as it is while the request is under way; the service's answer alone changes
    /// it.
    /// </summary>
    private void ConvertOnService(
        string source, string destination, long amount, string reason, Action<IWalletBalance>? onSuccess, Action<WalletError>? onFailure)
    {
        _logger.LogDebug($"Converting {source} currencies to get {amount} {destination} on server.");
        _handler.ConvertFunds(
            source,
            destination,
            amount,
            reason,
            balance =>
            {
                // Everything for the analytics is read before the cache is replaced below, so the
                // two balances are those held before the service's answer. The price follows the
                // rates cached now, which may have been replaced since the request was sent.
                var price = _calculator.GetPriceForAmount(source, destination, amount);
                var (sourceBalance, destinationBalance) = (_cache.Currency(source), _cache.Currency(destination));
                _analyticsSender.ConvertCurrency(source, destination, price, amount, sourceBalance, destinationBalance, reason);
                _logger.LogDebug("Currencies converted successfully on server.");
                var encoded = _encoder.ToEntity(balance);
                // The cache and the caller share this one encoded map, so later changes in the
                // cache show in the balance handed out.
                _cache.Currencies = encoded.Currencies;
                onSuccess?.Invoke(encoded);
            },
            error => onFailure?.Invoke(new WalletError(error.Code, $"failed converting funds: {error.Message}")));
    }
}

/// <summary>Adds funds on the wallet service; nothing in the platform reaches it.</summary>
public interface IWalletCheatsProvider
{
    void AddFunds(
        TransactionParams transactionParams, Action<IWalletBalance>? onSuccess, Action<WalletError>? onFailure, WalletUpdatePolicy updatePolicy);
}

/// <inheritdoc cref="IWalletCheatsProvider"/>
public sealed class WalletCheatsProvider(
    IWalletCache cache, IWalletCheatsHandler handler, IAnalyticsSender analyticsSender, IPlatformLogger logger, IWalletEncoder encoder)
    : IWalletCheatsProvider
{
    public IAnalyticsSender AnalyticsSender => analyticsSender;

    /// <summary>
    /// Checks every entry, adds the amounts to the cache and then, under SyncCacheWithService,
    /// sends the same transaction to the service.
    /// </summary>
    public void AddFunds(
        TransactionParams transactionParams, Action<IWalletBalance>? onSuccess, Action<WalletError>? onFailure, WalletUpdatePolicy updatePolicy)
    {
        logger.LogDebug($"Adding currency funds with update policy {updatePolicy}.");
        foreach (var (type, amount) in transactionParams.Currencies)
        {
            var prefix = $"failed adding funds for currency {type}";
            try
            {
                cache.Currency(type);
                if (amount < 0)
                {
                    // Thrown to be caught just below, so that a negative amount takes the same way
                    // out as an unknown currency, before any funds are added.
                    throw new InvalidCurrencyAmountException(amount);
                }
            }
            catch (NonExistingCurrencyException error)
            {
                onFailure?.Invoke(new WalletError(WalletErrorType.UnknownCurrencyType, $"{prefix} (unknown currency): {error.Message}"));
                return;
            }
            catch (InvalidCurrencyAmountException error)
            {
                onFailure?.Invoke(new WalletError(WalletErrorType.InvalidCurrencyAmount, $"{prefix} (invalid currency amount): {error.Message}"));
                return;
            }
        }

        // Collects only the currencies of this transaction, as the cache's own entries and not as
        // copies. A caller under a local policy thus gets a partial balance, while a synchronized
        // one gets the balances of the service's answer.
        var touched = new Dictionary<string, IWalletCurrency>();
        foreach (var (type, amount) in transactionParams.Currencies)
        {
            cache.EarnCurrency(type, amount);
            // The indexer finds the type because EarnCurrency has just looked it up and would have
            // thrown without it.
            touched[type] = cache.Currencies[type];
        }

        if (updatePolicy != WalletUpdatePolicy.SyncCacheWithService)
        {
            onSuccess?.Invoke(new WalletBalance(touched));
            return;
        }

        handler.AddFunds(
            transactionParams,
            balance =>
            {
                // The answer replaces the amounts added above instead of being added to them, so
                // the funds do not count twice. The caller gets a separate encoding, independent
                // of the cache.
                cache.Currencies = encoder.ToEntity(balance).Currencies;
                onSuccess?.Invoke(encoder.ToEntity(balance));
            },
            error => onFailure?.Invoke(new WalletError(error.Code, $"failed deducting funds: {error.Message}")));
    }
}
