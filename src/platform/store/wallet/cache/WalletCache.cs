using Quorvane.Platform.Wallets.Entities;

namespace Quorvane.Platform.Wallets.Cache;

/// <summary>The balances and rates that the device holds.</summary>
public interface IReadOnlyWalletCache
{
    ICurrencyConversionChart Conversions { get; }

    /// <exception cref="NonExistingCurrencyException">The wallet has no such currency.</exception>
    long Currency(string type);

    /// <exception cref="InvalidCurrencyAmountException">The amount is negative.</exception>
    bool CanSpendCurrency(string type, long amount);

    bool IsInDebt(string type);

    IReadOnlySet<string> GetCurrencyTypes();
}

/// <inheritdoc cref="IReadOnlyWalletCache"/>
public interface IWalletCache : IReadOnlyWalletCache
{
    IDictionary<string, IWalletCurrency> Currencies { get; set; }

    new ICurrencyConversionChart Conversions { get; set; }

    void SetCurrencies(IEnumerable<IWalletCurrency>? currencies);

    /// <summary>Takes the amount when the balance covers it, and says whether it did.</summary>
    bool SpendCurrency(string type, long amount);

    void EarnCurrency(string type, long amount);
}

/// <summary>Tells its observers of every change of a balance or of the rates.</summary>
public sealed class WalletCache : Observable<IWalletCache>, IWalletCache
{
    private readonly HashSet<string> _types = [];

    public IDictionary<string, IWalletCurrency> Currencies
    {
        get;
        set
        {
            field = value;
            Notify();
        }
    } = new Dictionary<string, IWalletCurrency>();

    public ICurrencyConversionChart Conversions
    {
        get;
        set
        {
            field = value;
            Notify();
        }
    } = new CurrencyConversionChart([]);

    public long Currency(string type) => Entry(type).Amount;

    public bool CanSpendCurrency(string type, long amount) =>
        amount < 0 ? throw new InvalidCurrencyAmountException(amount) : Currency(type) >= amount;

    public bool IsInDebt(string type) => Currency(type) < 0;

    public IReadOnlySet<string> GetCurrencyTypes() => _types;

    public void SetCurrencies(IEnumerable<IWalletCurrency>? currencies)
    {
        _types.Clear();
        foreach (var currency in currencies ?? [])
        {
            _types.Add(currency.Type);
            Currencies.TryAdd(currency.Type, currency);
        }
    }

    public bool SpendCurrency(string type, long amount)
    {
        var entry = Entry(type);
        if (amount < 0)
        {
            throw new InvalidOperationException("Cannot spend negative amount of currency");
        }

        if (entry.Amount < amount)
        {
            return false;
        }

        entry.Amount -= amount;
        Notify();
        return true;
    }

    public void EarnCurrency(string type, long amount)
    {
        var entry = Entry(type);
        if (amount < 0)
        {
            throw new InvalidOperationException("Cannot earn negative amount of currency");
        }

        entry.Amount = checked(entry.Amount + amount);
        Notify();
    }

    private IWalletCurrency Entry(string type) =>
        Currencies.TryGetValue(type, out var entry) ? entry : throw new NonExistingCurrencyException(type);
}

/// <summary>Prices conversions by the rates that the cache holds at the moment of asking.</summary>
public interface IConversionCalculator
{
    long GetConversionResult(string source, string destination, long sourceAmount);

    bool CanConvertCurrency(string source, string destination);

    long GetPriceForAmount(string source, string destination, long destinationAmount);
}

/// <inheritdoc cref="IConversionCalculator"/>
/// <remarks>
/// Both ways round up to a whole unit, so a price never comes out lower than the rate says; the sums are done on the
/// exact fractions of the rates, as the wallet service does them.
/// </remarks>
public sealed class ConversionCalculator(IReadOnlyWalletCache cache) : IConversionCalculator
{
    public bool CanConvertCurrency(string source, string destination) =>
        cache.Conversions.Rates.TryGetValue(source, out _) && RateOf(source, destination) is not null;

    public long GetPriceForAmount(string source, string destination, long destinationAmount) =>
        CanConvertCurrency(source, destination)
            ? Convert(source, destination, destinationAmount)
            : throw CannotConvert(source, destination);

    public long GetConversionResult(string source, string destination, long sourceAmount) =>
        CanConvertCurrency(source, destination)
            ? Convert(destination, source, sourceAmount)
            : throw CannotConvert(source, destination);

    private static InvalidOperationException CannotConvert(string from, string to) =>
        new($"Cannot convert from currency '{from}' to currency '{to}'");

    private ICurrencyConversionRate? RateOf(string from, string to) =>
        cache.Conversions.Rates.TryGetValue(from, out var rates)
            ? rates.FirstOrDefault(rate => rate.SourceCurrency == from && rate.DestinationCurrency == to && rate.Ratio != 0)
            : null;

    // Exact where the rate is a fraction, as every finite rate is: a float's reverse would make 1 of 100 cost 101.
    private long Convert(string from, string to, long amount)
    {
        var rate = RateOf(from, to) ?? throw CannotConvert(from, to);
        var result = CurrencyConversionRate.ExactOf(rate) is { } exact
            ? exact.DivideRoundingUp(amount)
            : Math.Ceiling(amount / (double)rate.Ratio) is var rounded and >= long.MinValue and < long.MaxValue ? (long)rounded : null;
        return result ?? throw new OverflowException($"Converting {amount} from '{from}' to '{to}' gives more than a wallet holds.");
    }
}

/// <summary>Carries out a conversion in the cache alone.</summary>
public interface IWalletCurrencyConverter
{
    bool ConvertTo(long destinationAmount, string source, string destination);

    bool ConvertFrom(long sourceAmount, string source, string destination);
}

/// <inheritdoc cref="IWalletCurrencyConverter"/>
public sealed class WalletCurrencyConverter(IWalletCache cache, IConversionCalculator calculator) : IWalletCurrencyConverter
{
    public bool ConvertTo(long destinationAmount, string source, string destination)
    {
        Check(source, destination);
        if (!cache.SpendCurrency(source, calculator.GetPriceForAmount(source, destination, destinationAmount)))
        {
            return false;
        }

        cache.EarnCurrency(destination, destinationAmount);
        return true;
    }

    public bool ConvertFrom(long sourceAmount, string source, string destination)
    {
        Check(source, destination);
        if (!cache.SpendCurrency(source, sourceAmount))
        {
            return false;
        }

        cache.EarnCurrency(destination, calculator.GetConversionResult(source, destination, sourceAmount));
        return true;
    }

    private void Check(string source, string destination)
    {
        if (!calculator.CanConvertCurrency(source, destination))
        {
            throw new InvalidOperationException($"Cannot convert from currency '{source}' to currency '{destination}'");
        }
    }
}
