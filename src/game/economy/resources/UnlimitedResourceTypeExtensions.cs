/*
 * Translates between timed and counted kinds through two switches that must stay mirror images of
 * each other, so a new pair goes into both and into IsUnlimitedResourceType.
 */
using Kelbrine.Config;

using static Kelbrine.Config.ResourceType;

namespace Kelbrine.Economy;

/// <summary>Pairs each timed unlimited resource with the counted resource that it stands in for.</summary>
public static class UnlimitedResourceTypeExtensions
{
    public static bool IsUnlimitedResourceType(this ResourceType resourceType) => resourceType is
        UnlimitedLife or UnlimitedPreLevelLineBreaker or UnlimitedPreLevelBomb or UnlimitedPreLevelColorBomb
        or UnlimitedDoubleReward;

    /// <summary>
    /// Coin and the in-level boosters have no timed form and throw, as does a kind that is already
    /// unlimited.
    /// </summary>
    public static ResourceType AsUnlimitedCounterPart(this ResourceType resourceType) => resourceType switch
    {
        Life => UnlimitedLife,
        PreLevelLineBreaker => UnlimitedPreLevelLineBreaker,
        PreLevelBomb => UnlimitedPreLevelBomb,
        PreLevelColorBomb => UnlimitedPreLevelColorBomb,
        _ => throw OutOfRange(resourceType),
    };

    /// <summary>
    /// UnlimitedDoubleReward throws although it is unlimited; ask HasLimitedCounterPart first.
    /// </summary>
    public static ResourceType AsLimitedCounterPart(this ResourceType resourceType) => resourceType switch
    {
        UnlimitedLife => Life,
        UnlimitedPreLevelLineBreaker => PreLevelLineBreaker,
        UnlimitedPreLevelBomb => PreLevelBomb,
        UnlimitedPreLevelColorBomb => PreLevelColorBomb,
        _ => throw OutOfRange(resourceType),
    };

    /// <summary>
    /// A counted kind such as Life throws here instead of giving false, so test
    /// IsUnlimitedResourceType before calling.
    /// </summary>
    public static bool HasLimitedCounterPart(this ResourceType resourceType) =>
        resourceType.IsUnlimitedResourceType() ? resourceType != UnlimitedDoubleReward : throw OutOfRange(resourceType);

    private static ArgumentOutOfRangeException OutOfRange(ResourceType resourceType) =>
        new(nameof(resourceType), resourceType, null);
}
