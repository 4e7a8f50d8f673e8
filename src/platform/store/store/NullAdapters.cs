using Quorvane.Platform.Storefront.Entities;
using Quorvane.Platform.Utilities;
using Quorvane.Platform.Wallets.Entities;

namespace Quorvane.Platform.Storefront;

/// <summary>Stands in for a game that keeps no currencies: everything is affordable and nothing is taken.</summary>
public sealed class NullCharger(IPlatformLogger logger) : ICharger
{
    public bool SpendCurrencies(IReadOnlyDictionary<string, long> currencies, string reason)
    {
        foreach (var (currency, amount) in currencies)
        {
            logger.LogInfo($"NullCharger: spending currency {currency} (amount: {amount})");
        }

        return true;
    }

    public bool HasEnoughCurrency(IReadOnlyDictionary<string, long> currencies) => true;

    public void RefundCurrencies(IReadOnlyDictionary<string, long> currencies, string reason)
    {
    }
}

/// <summary>Stands in for a game without conversions.</summary>
public sealed class NullCurrencyConverter : ICurrencyConverter
{
    public bool ExistsConversionsTo(string[] currencyTypes) => false;

    public IReadOnlyDictionary<string, long> MissingCurrencies(IReadOnlyDictionary<string, long> expectedCurrencies) =>
        new Dictionary<string, long>();

    public ConversionPair[] GetConversionPairs(IReadOnlyDictionary<string, long> amounts) => [];

    public IReadOnlyDictionary<string, long> GetConversionCosts(IReadOnlyDictionary<string, long> amounts) =>
        new Dictionary<string, long>();

    public void ConvertCurrencies(ConversionPair[] pairs, Action? completion, Action<Error>? failure = null) =>
        completion?.Invoke();
}

/// <summary>Only says what it would give.</summary>
public sealed class NullContentGiver(IPlatformLogger logger) : IContentGiver
{
    public void Give(IReadOnlyContent content)
    {
        logger.LogInfo("NullContentGiver: delivering content to player... (dummy)");
        if (content.Items?.Any() == true)
        {
            logger.LogInfo($"NullContentGiver: Giving item {string.Join(", ", content.Items.Select(item => item.ItemInfoId))}");
        }

        foreach (var (currency, amount) in content.Currencies ?? new Dictionary<string, long>())
        {
            logger.LogInfo($"NullContentGiver: Giving currency {currency} (amount: {amount})");
        }
    }
}

/// <summary>Declines every conversion.</summary>
public sealed class NullConversionConfirmationHook : IConversionConfirmationHook
{
    public void ConversionConfirmationHook(ConversionPair[] pairs, Action accept, Action reject) => reject();
}

/// <summary>Offers no in-app product for missing currencies.</summary>
public sealed class NullCallIapToAcquireCurrencyHook : ICallIapToAcquireCurrencyHook
{
    public void CallIapToAcquireCurrencyHook(
        IReadOnlyDictionary<string, long> missingCurrencies, Action<string> success, Action<Error> failure) =>
        failure(new Error("NotImplemented", "Not implemented"));
}
