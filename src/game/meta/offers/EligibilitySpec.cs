using Kelbrine.Config;
using Newtonsoft.Json;

namespace Kelbrine.Meta.Offers;

/// <summary>Which players may get an offer. A condition that is left out always passes; money is in whole US dollars.</summary>
public sealed class EligibilitySpec : CamelCaseConfig
{
    public int? MinLevel { get; init; }
    public EligibilityRange? TotalSpentRange { get; init; }
    public EligibilityRange? MaxTicketRange { get; init; }
    public long? MinutesSinceLastPurchase { get; init; }
    public long? MinutesSinceLastFullPricePurchase { get; init; }

    /// <summary>Counted from the end of the last offer of any key.</summary>
    public long? MinutesCooldown { get; init; }

    /// <summary>Counted from the end of the last offer of this key. Despite its JSON key it is in minutes.</summary>
    [JsonProperty("individualCooldownInSeconds")]
    public long? MinutesIndividualCooldown { get; init; }
}

/// <summary>The conditions on spending alone.</summary>
public sealed class NotEnoughCurrencyOfferEligibilitySpec : CamelCaseConfig
{
    public EligibilityRange? TotalSpentRange { get; init; }
    public EligibilityRange? MaxTicketRange { get; init; }
}

/// <summary>A range that includes its bounds. A missing bound leaves that side open.</summary>
public readonly record struct EligibilityRange([property: JsonProperty("min")] int? Min, [property: JsonProperty("max")] int? Max)
{
    public bool Matches(int number) => number >= (Min ?? int.MinValue) && number <= (Max ?? int.MaxValue);
}
