using Quorvane.Platform.Utilities;
using Quorvane.Platform.Wallets.Entities;

namespace Quorvane.Platform.Storefront.Entities;

/// <summary>Takes the currencies that a purchase costs from the player.</summary>
public interface ICharger
{
    /// <summary>Takes all of the amounts, or none of them.</summary>
    bool SpendCurrencies(IReadOnlyDictionary<string, long> currencies, string reason);

    bool HasEnoughCurrency(IReadOnlyDictionary<string, long> currencies);

    /// <summary>Gives back what a purchase took when its content could not be given.</summary>
    void RefundCurrencies(IReadOnlyDictionary<string, long> currencies, string reason);
}

/// <summary>Makes up for missing currencies by converting others.</summary>
public interface ICurrencyConverter
{
    bool ExistsConversionsTo(string[] currencyTypes);

    /// <summary>What the player lacks of each amount; a currency that the player fully holds is left out.</summary>
    IReadOnlyDictionary<string, long> MissingCurrencies(IReadOnlyDictionary<string, long> expectedCurrencies);

    ConversionPair[] GetConversionPairs(IReadOnlyDictionary<string, long> amounts);

    /// <summary>What obtaining these amounts costs, by the source currency that pays for them.</summary>
    IReadOnlyDictionary<string, long> GetConversionCosts(IReadOnlyDictionary<string, long> amounts);

    /// <summary>Calls back once: with success when every conversion went through, otherwise with the first failure.</summary>
    void ConvertCurrencies(ConversionPair[] pairs, Action? completion, Action<Error>? failure = null);
}

/// <summary>Gives the player what a product contains.</summary>
public interface IContentGiver
{
    void Give(IReadOnlyContent content);
}

/// <summary>Lets the game ask the player before currencies are converted for a purchase.</summary>
public interface IConversionConfirmationHook
{
    void ConversionConfirmationHook(ConversionPair[] pairs, Action accept, Action reject);
}

/// <summary>Lets the game choose an in-app product that brings the missing currencies.</summary>
public interface ICallIapToAcquireCurrencyHook
{
    void CallIapToAcquireCurrencyHook(
        IReadOnlyDictionary<string, long> missingCurrencies, Action<string> success, Action<Error> failure);
}

/// <summary>How a game switches the store on. A slot left empty gets an adapter that does nothing.</summary>
public sealed class StoreOptions
{
    public StoreOptions()
    {
    }

    public StoreOptions(StoreOptions other)
    {
        ContentGiver = other.ContentGiver;
        Charger = other.Charger;
        CurrencyConverter = other.CurrencyConverter;
        CallIapToAcquireCurrencyHook = other.CallIapToAcquireCurrencyHook;
        ConversionConfirmationHook = other.ConversionConfirmationHook;
        StoreInitialized = other.StoreInitialized;
        StartPurchaseTimeoutInSeconds = other.StartPurchaseTimeoutInSeconds;
    }

    public IContentGiver? ContentGiver { get; set; }
    public ICharger? Charger { get; set; }
    public ICurrencyConverter? CurrencyConverter { get; set; }
    public ICallIapToAcquireCurrencyHook? CallIapToAcquireCurrencyHook { get; set; }
    public IConversionConfirmationHook? ConversionConfirmationHook { get; set; }
    public Action<IStore?, Error?>? StoreInitialized { get; set; }
    public int StartPurchaseTimeoutInSeconds { get; }
}
