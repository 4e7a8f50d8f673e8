namespace Quorvane.Platform.Store;

/// <summary>An amount of one currency.</summary>
public interface IReadOnlyCurrency
{
    long Amount { get; }
    string Type { get; }
}

/// <inheritdoc cref="IReadOnlyCurrency"/>
public sealed record Currency : IReadOnlyCurrency
{
    public long Amount { get; set; }
    public string Type { get; set; } = "";

    public override string ToString() => $"Currency {{ Type: {Type}, Amount: {Amount} }}";
}

/// <summary>Converting the source yields the target.</summary>
public readonly record struct ConversionPair(IReadOnlyCurrency Source, IReadOnlyCurrency Target)
{
    public override string ToString() => $"{Source.Amount}({Source.Type}) -> {Target.Amount}({Target.Type})";
}

/// <summary>The amounts of a wallet transaction, and where in the game it happens.</summary>
public sealed record TransactionParams(string TransactionLocation, IReadOnlyDictionary<string, long> Currencies);
