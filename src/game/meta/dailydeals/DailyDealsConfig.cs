using Kelbrine.Config;

namespace Kelbrine.Meta.DailyDeals;

/// <summary>The level at which the daily deals open.</summary>
public sealed class DailyDealsConfig : CamelCaseConfig
{
    public static DailyDealsConfig Default { get; } = new();

    /// <summary>Its scope, and its place among the scopes.</summary>
    public static ConfigDefault Registration { get; } = new(Scope.DailyDeals, Default, Order: 100);

    public int UnlocksAtLevel { get; init; } = 26;
}
