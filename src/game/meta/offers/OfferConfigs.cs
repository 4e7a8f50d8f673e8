using Kelbrine.Config;
using Kelbrine.Meta.Shop;
using Newtonsoft.Json;
using Newtonsoft.Json.Serialization;

namespace Kelbrine.Meta.Offers;

/// <summary>The personalised offers. None is made until a document switches them on.</summary>
public sealed class OfferConfigs : CamelCaseConfig
{
    public static OfferConfigs Default { get; } = new();

    /// <summary>Its scope, and its place among the scopes.</summary>
    public static ConfigDefault Registration { get; } = new(Scope.Offers, Default, Order: 40);

    public bool Enabled { get; init; }
    public int MaxSimultaneousOffers { get; init; } = 1;

    /// <summary>An offer that expired longer ago than this is forgotten.</summary>
    public int OfferPruneFrequencyInHours { get; init; } = 240;

    public Dictionary<string, OfferSpec> Specs { get; init; } = [];
}

/// <summary>The definition of a personalised offer.</summary>
[JsonObject(NamingStrategyType = typeof(CamelCaseNamingStrategy))]
public readonly record struct OfferSpec
{
    public bool Deprecated { get; init; }
    public EligibilitySpec? Eligibility { get; init; }
    public int MaxPurchases { get; init; }
    public long DurationInMinutes { get; init; }

    /// <summary>The highest is shown first.</summary>
    public int Priority { get; init; }

    public string Sku { get; init; }
    public List<ResourceData> Resources { get; init; }
    [JsonConverter(typeof(NullAsEmptyConverter))]
    public OfferCustomizationSpec Customization { get; init; }

    public bool HideHomeButton { get; init; }
    public bool HideStoreFrontpage { get; init; }
    public bool DisableAutoShow { get; init; }
    public bool DisableTapOutside { get; init; }
    public PaymentPackagePropositionType ValuePropositionType { get; init; }
    public int ValueProposition { get; init; }
}

/// <summary>How an offer looks.</summary>
[JsonObject(NamingStrategyType = typeof(CamelCaseNamingStrategy))]
public readonly record struct OfferCustomizationSpec
{
    public string? NameKey { get; init; }
    public string? Asset { get; init; }
    public string? BackgroundAsset { get; init; }
    public string? HomeIconAsset { get; init; }
    public string? CoinVisualName { get; init; }

    public string GetNameKey() => NameKey ?? "offers.pack.01";

    public string GetAsset() => Asset ?? "ImgSalesOffer.png";

    public string GetBackgroundAsset() => BackgroundAsset ?? "BgOfferStorm.png";

    public string? GetHomeIconAsset() => HomeIconAsset;

    public string GetCoinVisualName() => CoinVisualName ?? "CoinsVisual";
}

/// <summary>The offers made to a player who cannot afford something.</summary>
public sealed class NotEnoughCurrencyOfferConfigs : CamelCaseConfig
{
    public static NotEnoughCurrencyOfferConfigs Default { get; } = new();

    /// <summary>Its scope, and its place among the scopes.</summary>
    public static ConfigDefault Registration { get; } = new(Scope.NotEnoughCurrencyOffers, Default, Order: 50);

    public Dictionary<string, NotEnoughCurrencyOfferSpec> Specs { get; init; } = [];
}

/// <summary>The definition of an offer to a player who is short of coins.</summary>
[JsonObject(NamingStrategyType = typeof(CamelCaseNamingStrategy))]
public readonly record struct NotEnoughCurrencyOfferSpec
{
    public bool Deprecated { get; init; }
    public EligibilitySpec? Eligibility { get; init; }
    public string Sku { get; init; }
    public int Priority { get; init; }
    public int Index { get; init; }
    public List<ResourceData> Resources { get; init; }
    [JsonConverter(typeof(NullAsEmptyConverter))]
    public OfferCustomizationSpec Customization { get; init; }

    public PaymentPackagePropositionType ValuePropositionType { get; init; }
    public int ValueProposition { get; init; }
}
