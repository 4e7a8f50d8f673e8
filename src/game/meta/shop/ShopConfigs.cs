using Kelbrine.Config;
using Newtonsoft.Json;

namespace Kelbrine.Meta.Shop;

/// <summary>The order of the shop's sections: the lowest number first, and sections that are not named last.</summary>
public sealed class ShopConfigs : CamelCaseConfig
{
    private static readonly SectionInversePriority[] DefaultSectionsInversePriority =
    [
        new("Offer", 300), new("BattlePass", 400), new("SpecialBundle", 500),
        new("Bundle", 600), new("DailyDeals", 700), new("Single", 1000),
    ];

    public static ShopConfigs Default { get; } = new();

    /// <summary>Its scope, and its place among the scopes.</summary>
    public static ConfigDefault Registration { get; } = new(Scope.Shop, Default, Order: 90);

    public SectionInversePriority[] SectionsInversePriority { get; init; } = DefaultSectionsInversePriority;
}

/// <summary>The place of a section, which is named by its <see cref="PaymentPackageType"/>.</summary>
public sealed record SectionInversePriority(
    [property: JsonProperty("section")] string? Section,
    [property: JsonProperty("inversePriority")] int InversePriority);
