namespace Quorvane.Platform.Wallets.Entities;

/// <summary>What the wallet service tells about a currency, such as its name for display.</summary>
public interface ICurrencyMetadata
{
    IReadOnlyDictionary<string, string> PropertyMap { get; }
}

/// <summary>A balance of one currency.</summary>
public interface IWalletCurrency
{
    string Type { get; set; }
    long Amount { get; set; }
    IReadOnlyDictionary<string, ICurrencyMetadata> Metadata { get; }
}

/// <summary>The balances of the player's currencies, by currency type.</summary>
public interface IWalletBalance
{
    IDictionary<string, IWalletCurrency> Currencies { get; }
}

/// <summary>One unit of the source currency is worth <see cref="Ratio"/> units of the destination currency.</summary>
public interface ICurrencyConversionRate
{
    string SourceCurrency { get; }
    string DestinationCurrency { get; }
    float Ratio { get; }
}

/// <summary>The rates that leave each currency, in the order in which they were added.</summary>
public interface ICurrencyConversionChart
{
    IReadOnlyDictionary<string, IReadOnlyList<ICurrencyConversionRate>> Rates { get; }
}

/// <summary>An amount of one currency.</summary>
public interface IReadOnlyCurrency
{
    long Amount { get; }
    string Type { get; }
}

/// <inheritdoc cref="ICurrencyMetadata"/>
public sealed class CurrencyMetadata(IReadOnlyDictionary<string, string> propertyMap) : ICurrencyMetadata
{
    public IReadOnlyDictionary<string, string> PropertyMap { get; } = propertyMap;
}

/// <inheritdoc cref="IWalletCurrency"/>
public sealed class WalletCurrency(string type, long amount, IReadOnlyDictionary<string, ICurrencyMetadata> metadata)
    : IWalletCurrency
{
    public string Type { get; set; } = type;
    public long Amount { get; set; } = amount;
    public IReadOnlyDictionary<string, ICurrencyMetadata> Metadata { get; } = metadata;
}

/// <inheritdoc cref="IWalletBalance"/>
public sealed class WalletBalance(IDictionary<string, IWalletCurrency> currencies) : IWalletBalance
{
    public IDictionary<string, IWalletCurrency> Currencies { get; } = currencies;
}

/// <inheritdoc cref="ICurrencyConversionRate"/>
public sealed record CurrencyConversionRate(string SourceCurrency, string DestinationCurrency, float Ratio)
    : ICurrencyConversionRate
{
    /// <summary>The fraction that the ratio stands for; a reverse rate holds the reverse of its definition's.</summary>
    public Kelbrine.Protocol.CurrencyRatio? Exact { get; init; } = Kelbrine.Protocol.CurrencyRatio.Of(Ratio);

    /// <summary>The exact fraction of any rate: its own when it has one, else the one that its ratio stands for.</summary>
    public static Kelbrine.Protocol.CurrencyRatio? ExactOf(ICurrencyConversionRate rate) =>
        rate is CurrencyConversionRate own ? own.Exact : Kelbrine.Protocol.CurrencyRatio.Of(rate.Ratio);
}

/// <inheritdoc cref="ICurrencyConversionChart"/>
public sealed class CurrencyConversionChart : ICurrencyConversionChart
{
    /// <summary>
    /// Each rate is also added the other way round. A ratio of 0 gets no reverse: that would price the other currency at
    /// nothing.
    /// </summary>
    public CurrencyConversionChart(IEnumerable<ICurrencyConversionRate> rates)
    {
        var lists = new Dictionary<string, List<ICurrencyConversionRate>>();
        foreach (var rate in rates)
        {
            ListOf(rate.SourceCurrency);
            if (rate.SourceCurrency == rate.DestinationCurrency)
            {
                continue;
            }

            var exact = CurrencyConversionRate.ExactOf(rate);
            ListOf(rate.SourceCurrency).Add(
                new CurrencyConversionRate(rate.SourceCurrency, rate.DestinationCurrency, rate.Ratio) { Exact = exact });
            var reverse = ListOf(rate.DestinationCurrency);
            if (rate.Ratio != 0)
            {
                reverse.Add(new CurrencyConversionRate(rate.DestinationCurrency, rate.SourceCurrency, 1f / rate.Ratio) { Exact = exact?.Reverse });
            }
        }

        Rates = lists.ToDictionary(pair => pair.Key, pair => (IReadOnlyList<ICurrencyConversionRate>)pair.Value.AsReadOnly());

        List<ICurrencyConversionRate> ListOf(string currency) =>
            lists.TryGetValue(currency, out var list) ? list : lists[currency] = [];
    }

    public CurrencyConversionChart(IReadOnlyDictionary<string, IReadOnlyList<ICurrencyConversionRate>> rates) => Rates = rates;

    public IReadOnlyDictionary<string, IReadOnlyList<ICurrencyConversionRate>> Rates { get; }
}

/// <summary>A plain amount of a currency.</summary>
public sealed class Currency(long amount, string type) : IReadOnlyCurrency, IEquatable<Currency>
{
    public long Amount { get; set; } = amount;
    public string Type { get; set; } = type;

    public bool Equals(Currency? other) => other is not null && other.Type == Type && other.Amount == Amount;

    public override bool Equals(object? obj) => Equals(obj as Currency);

    public override int GetHashCode() => (StringComparer.Ordinal.GetHashCode(Type) * 33) ^ Amount.GetHashCode();

    public override string ToString() => $"Currency {{ Type: {Type}, Amount: {Amount} }}";
}

/// <summary>Pay <see cref="Source"/> to obtain <see cref="Target"/>.</summary>
public readonly record struct ConversionPair(IReadOnlyCurrency Source, IReadOnlyCurrency Target)
{
    public bool Equals(ConversionPair other) => Equals(Source, other.Source) && Equals(Target, other.Target);

    public override int GetHashCode() => HashCode.Combine(Source, Target);

    public override string ToString() => $"{Source.Amount}({Source.Type}) -> {Target.Amount}({Target.Type})";
}

/// <summary>The wallet has no currency of this type.</summary>
public sealed class NonExistingCurrencyException(string type) : KeyNotFoundException($"Currency type {type} does not exist.");

/// <summary>A negative amount where only amounts of 0 and more make sense.</summary>
public sealed class InvalidCurrencyAmountException(long amount) : ArgumentException($"Currency amount {amount} is invalid.");
