using Newtonsoft.Json;

namespace Quorvane.Platform.Wallets.Api;

public sealed class WalletBalance
{
    [JsonProperty("currencies")]
    public Dictionary<string, WalletCurrency>? Currencies { get; set; }
}

public sealed class WalletCurrency
{
    [JsonProperty("type")]
    public string? Type { get; set; }

    [JsonProperty("amount")]
    public long Amount { get; set; }

    [JsonProperty("metadata")]
    public Dictionary<string, CurrencyMetadata>? Metadata { get; set; }
}

public sealed class CurrencyMetadata
{
    [JsonProperty("propertyMap")]
    public Dictionary<string, string>? PropertyMap { get; set; }
}

/// <summary>One unit of <see cref="From"/> is worth <see cref="Ratio"/> units of <see cref="To"/>.</summary>
public sealed class WalletConversionDefinition
{
    [JsonProperty("from")]
    public string? From { get; set; }

    [JsonProperty("to")]
    public string? To { get; set; }

    [JsonProperty("ratio")]
    public float Ratio { get; set; }
}

public sealed class WalletConfig
{
    [JsonProperty("currencyTypes")]
    public Dictionary<string, WalletCurrency>? CurrencyTypes { get; set; }

    [JsonProperty("conversionRates")]
    public WalletConversionDefinition[]? ConversionRates { get; set; }
}

/// <summary>What the first call of the wallet gives; it is never sent.</summary>
public sealed record WalletInitializationData(WalletBalance WalletBalance, WalletConfig WalletConfig);

public sealed record AddFundsRequest(
    [property: JsonProperty("currencies")] IReadOnlyDictionary<string, long> Currencies,
    [property: JsonProperty("reason")] string Reason);

public sealed record DeductFundsRequest(
    [property: JsonProperty("currencies")] IReadOnlyDictionary<string, long> Currencies,
    [property: JsonProperty("reason")] string Reason);

public sealed record ConvertFundsRequest(
    [property: JsonProperty("sourceCurrencyType")] string SourceCurrencyType,
    [property: JsonProperty("destinationCurrencyType")] string DestinationCurrencyType,
    [property: JsonProperty("destinationCurrencyAmount")] long DestinationCurrencyAmount,
    [property: JsonProperty("reason")] string Reason);

/// <summary>The answer of every call that moves a balance.</summary>
public class BalanceResponse
{
    [JsonProperty("walletBalance")]
    public WalletBalance? WalletBalance { get; set; }
}

public sealed class AddFundsResponse : BalanceResponse;

public sealed class DeductFundsResponse : BalanceResponse;

public sealed class ConvertFundsResponse : BalanceResponse;

public sealed class GetWalletBalanceResponse : BalanceResponse;

public sealed class GetConversionRatesResponse
{
    [JsonProperty("conversionRates")]
    public WalletConversionDefinition[]? ConversionRates { get; set; }
}

public sealed class InitializeResponse
{
    [JsonProperty("walletConfigJson")]
    public string? WalletConfigJson { get; set; }

    [JsonProperty("walletBalance")]
    public WalletBalance? WalletBalance { get; set; }
}
