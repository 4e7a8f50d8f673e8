using Quorvane.Platform.Storefront.Entities;
using Quorvane.Platform.Utilities;
using Quorvane.Platform.Wallets.Analytics;
using Quorvane.Platform.Wallets.Cache;
using Quorvane.Platform.Wallets.Entities;
using Quorvane.Platform.Wallets.Providers;

namespace Quorvane.Platform.Wallets.Adapters;

/// <summary>Pays the store's prices from the wallet's cached balances.</summary>
public sealed class CurrencyCharger(IWalletCache cache, IAnalyticsSender analyticsSender) : ICharger
{
    public bool HasEnoughCurrency(IReadOnlyDictionary<string, long> currencies) =>
        currencies.All(pair => cache.CanSpendCurrency(pair.Key, pair.Value));

    public bool SpendCurrencies(IReadOnlyDictionary<string, long> currencies, string reason)
    {
        if (!HasEnoughCurrency(currencies))
        {
            return false;
        }

        foreach (var (type, amount) in currencies)
        {
            cache.SpendCurrency(type, amount);
            analyticsSender.SpendCurrency(type, amount, cache.Currency(type), reason);
        }

        return true;
    }

    public void RefundCurrencies(IReadOnlyDictionary<string, long> currencies, string reason)
    {
        foreach (var (type, amount) in currencies)
        {
            cache.EarnCurrency(type, amount);
            analyticsSender.EarnCurrency(type, amount, cache.Currency(type), reason);
        }
    }
}

/// <summary>Makes up for missing currencies by converting from one source currency, on the wallet service.</summary>
public sealed class CurrencyConverter(IWalletCache cache, IWalletProvider provider, string? currencyConversionSource)
    : Storefront.Entities.ICurrencyConverter
{
    public bool ExistsConversionsTo(string[] currencyTypes) =>
        currencyConversionSource is { } source && currencyTypes.All(type => Calculator.CanConvertCurrency(source, type));

    public IReadOnlyDictionary<string, long> MissingCurrencies(IReadOnlyDictionary<string, long> expectedCurrencies)
    {
        var missing = new Dictionary<string, long>();
        foreach (var (type, expected) in expectedCurrencies)
        {
            var balance = cache.Currency(type);
            if (balance < expected)
            {
                missing[type] = expected - balance;
            }
        }

        return missing;
    }

    /// <summary>What obtaining the amounts costs, under the source currency that pays: all of it, in one entry.</summary>
    public IReadOnlyDictionary<string, long> GetConversionCosts(IReadOnlyDictionary<string, long> amounts)
    {
        var costs = new Dictionary<string, long>();
        foreach (var (type, price) in PricesOf(amounts))
        {
            costs[Source] = checked(costs.GetValueOrDefault(Source) + price);
        }

        return costs;
    }

    public ConversionPair[] GetConversionPairs(IReadOnlyDictionary<string, long> amounts)
    {
        var prices = PricesOf(amounts);
        return [.. amounts.Select(pair => new ConversionPair(new Currency(prices[pair.Key], Source), new Currency(pair.Value, pair.Key)))];
    }

    public void ConvertCurrencies(ConversionPair[] pairs, Action? completion, Action<Error>? failure = null)
    {
        var (completed, failed) = (0, false);
        foreach (var pair in pairs)
        {
            provider.ConvertFunds(
                pair.Source.Type,
                pair.Target.Type,
                pair.Target.Amount,
                AnalyticsPlacement.AdapterCurrencyConversion.Value,
                _ =>
                {
                    if (++completed == pairs.Length && !failed)
                    {
                        completion?.Invoke();
                    }
                },
                error =>
                {
                    // The first failure is told, once; the conversions that went through stay.
                    if (!failed)
                    {
                        failed = true;
                        failure?.Invoke(new Error(error.Error.ToString(), error.Reason));
                    }
                },
                WalletUpdatePolicy.SyncCacheWithService);
        }
    }

    private string Source => currencyConversionSource ?? throw new InvalidOperationException("The wallet converts from no currency.");

    private ConversionCalculator Calculator => new(cache);

    private Dictionary<string, long> PricesOf(IReadOnlyDictionary<string, long> amounts) =>
        amounts.ToDictionary(pair => pair.Key, pair => Calculator.GetPriceForAmount(Source, pair.Key, pair.Value));
}

/// <summary>Adds currencies to the wallet's cache.</summary>
public interface ICurrencyGiver
{
    void Give(IReadOnlyCurrency[] currencies);

    void Give(string reason, IReadOnlyCurrency[] currencies);
}

/// <inheritdoc cref="ICurrencyGiver"/>
public sealed class CurrencyGiver(IWalletCache cache, IAnalyticsSender analyticsSender) : ICurrencyGiver
{
    public void Give(IReadOnlyCurrency[] currencies) => Give("", currencies);

    public void Give(string reason, IReadOnlyCurrency[] currencies)
    {
        foreach (var currency in currencies)
        {
            cache.EarnCurrency(currency.Type, currency.Amount);
            analyticsSender.EarnCurrency(currency.Type, currency.Amount, cache.Currency(currency.Type), reason);
        }
    }
}
