/*
 * Answers fixed questions about a resource kind from two lookup tables and a few pattern tests,
 * and holds no state that changes after start-up. The lookups go through Find, which throws for a
 * kind without a row; only ToResourceString has a fallback, the enum member's own name. The limit
 * methods return configuration keys and not amounts, so the caller still has to read the number
 * from the configuration. IsRemoteConfigIndependent joins the chest test here with the unlimited
 * test of UnlimitedResourceTypeExtensions. A new kind needs a row in each table whose methods will
 * be called for it.
 */
using Kelbrine.Config;

using static Kelbrine.Config.ClientConfigType;
using static Kelbrine.Config.ResourceType;
using Key = Kelbrine.Config.ClientConfigType;

namespace Kelbrine.Economy;

/// <summary>The fixed facts about each kind of resource: its family, its names and the keys of its limits.</summary>
public static class ResourceTypeExtensions
{
    /// <summary>
    /// A timed kind shares its Name with the counted kind but has a Diff of its own: Life and
    /// UnlimitedLife are both "Life", yet report "LivesDelta" and "UnlimitedLivesDelta". A Name
    /// therefore cannot be turned back into one kind. Several differ from the enum member, as
    /// "BoosterSling" does for BoosterHammer, so neither can be derived from the other.
    /// </summary>
    private static readonly Dictionary<ResourceType, (string Name, string Diff)> Names = new()
    {
        [Coin] = ("Coin", "CoinDelta"),
        [Star] = ("Star", "StarDelta"),
        [Life] = ("Life", "LivesDelta"),
        [BoosterHammer] = ("BoosterSling", "InLevelBoosterHammerDelta"),
        [BoosterHorizontal] = ("BoosterRC", "InLevelBoosterHorizontalDelta"),
        [BoosterVertical] = ("BoosterBowling", "InLevelBoosterVerticalDelta"),
        [BoosterShuffle] = ("BoosterShuffle", "InLevelBoosterShuffleDelta"),
        [PreLevelLineBreaker] = ("SIRocket", "RocketDelta"),
        [PreLevelBomb] = ("SIDynamite", "DynamiteDelta"),
        [PreLevelColorBomb] = ("SIColorTwister", "ColorTwistDelta"),
        [UnlimitedLife] = ("Life", "UnlimitedLivesDelta"),
        [UnlimitedPreLevelLineBreaker] = ("SIRocket", "UnlimitedRocketDelta"),
        [UnlimitedPreLevelBomb] = ("SIDynamite", "UnlimitedDynamiteDelta"),
        [UnlimitedPreLevelColorBomb] = ("SIColorTwister", "UnlimitedColorTwistDelta"),
        [UnlimitedDoubleReward] = ("DoubleReward", "UnlimitedDoubleRewardDelta"),
        [BattlePassPremium] = ("BattlePassPremium", "BattlePassPremiumDelta"),
    };

    /// <summary>
    /// Each row is in the order default, minimum, maximum, and as all three have the same type the
    /// compiler will not notice a swap. BattlePassPremium and SuperColorTwist share the SingleItem
    /// keys, so changing those values moves both. Chest kinds have no row, and asking for their
    /// limits throws.
    /// </summary>
    private static readonly Dictionary<ResourceType, (Key Default, Key Min, Key Max)> LimitKeys = new()
    {
        [Coin] = (CoinDefault, CoinMin, CoinMax),
        [Star] = (StarDefault, StarMin, StarMax),
        // The inventory can hold a premium player's lives; the lives logic keeps everybody else lower.
        [Life] = (LifeDefault, LifeMin, PremiumLifeMax),
        [BoosterHammer] = (BoosterHammerDefault, BoosterHammerMin, BoosterHammerMax),
        [BoosterHorizontal] = (BoosterHorizontalDefault, BoosterHorizontalMin, BoosterHorizontalMax),
        [BoosterVertical] = (BoosterVerticalDefault, BoosterVerticalMin, BoosterVerticalMax),
        [BoosterShuffle] = (BoosterShuffleDefault, BoosterShuffleMin, BoosterShuffleMax),
        [PreLevelLineBreaker] = (PreLevelLineBreakerDefault, PreLevelLineBreakerMin, PreLevelLineBreakerMax),
        [PreLevelBomb] = (PreLevelBombDefault, PreLevelBombMin, PreLevelBombMax),
        [PreLevelColorBomb] = (PreLevelColorBombDefault, PreLevelColorBombMin, PreLevelColorBombMax),
        [BattlePassPremium] = (SingleItemDefault, SingleItemMin, SingleItemMax),
        [SuperColorTwist] = (SingleItemDefault, SingleItemMin, SingleItemMax),
        [UnlimitedLife] = (UnlimitedLifeDefault, UnlimitedLifeMin, UnlimitedLifeMax),
        [UnlimitedPreLevelLineBreaker] =
            (UnlimitedPreLevelLineBreakerDefault, UnlimitedPreLevelLineBreakerMin, UnlimitedPreLevelLineBreakerMax),
        [UnlimitedPreLevelBomb] = (UnlimitedPreLevelBombDefault, UnlimitedPreLevelBombMin, UnlimitedPreLevelBombMax),
        [UnlimitedPreLevelColorBomb] =
            (UnlimitedPreLevelColorBombDefault, UnlimitedPreLevelColorBombMin, UnlimitedPreLevelColorBombMax),
        [UnlimitedDoubleReward] = (UnlimitedDoubleRewardDefault, UnlimitedDoubleRewardMin, UnlimitedDoubleRewardMax),
    };

    /// <summary>
    /// The ranges compare the enum's numbers and include both ends, so the order of members in
    /// ResourceType matters. A member inserted between ChestOfferLadder1 and ChestOfferLadder6
    /// becomes a chest with no change here, and one moved outside its range stops being one.
    /// </summary>
    public static bool IsChestType(this ResourceType type) => type is
        >= ChestMilestonesGold and <= ChestMilestonesBronze
        or >= ChestTournamentWood and <= ChestTournamentGold
        or >= ChestBeatXBronze and <= ChestBeatXGold
        or >= BattlePassChestFree1 and <= BattlePassChestPremium6
        or >= ChestInviteWood and <= ChestInviteGold
        or >= ChestOfferLadder1 and <= ChestOfferLadder6
        or >= ChestDailyChallenges1 and <= ChestDailyChallenges3;

    /// <summary>True for the kinds that are not stored as a balance, and so have no configured limits.</summary>
    public static bool IsRemoteConfigIndependent(this ResourceType type) =>
        type.IsUnlimitedResourceType() || type.IsChestType() || type is SuperColorTwist or BattlePassGoldBank;

    /// <summary>
    /// Covers the counted form alone: PreLevelBomb gives true, while UnlimitedPreLevelBomb and
    /// BoosterHammer give false.
    /// </summary>
    public static bool IsSpecialItemSpawnPurchasable(this ResourceType type) =>
        type is PreLevelLineBreaker or PreLevelBomb or PreLevelColorBomb;

    /// <summary>The name used in action sources and log lines.</summary>
    public static string ToResourceString(this ResourceType type) =>
        Names.TryGetValue(type, out var names) ? names.Name : Enum.GetName(type) ?? "";

    /// <summary>The name under which a change of balance is reported to analytics.</summary>
    public static string ToDiffType(this ResourceType type) => Find(Names, type).Diff;

    /// <summary>
    /// Spelled out member by member because UnlockType has its own numbers, such as 4 for
    /// PreLevelColorBomb and 20 for BoosterHammer, which saves depend on. Kinds that are not
    /// unlocked, such as Coin, and the timed kinds throw, so the caller must already know that it
    /// has a booster.
    /// </summary>
    public static UnlockType ToUnlockEnum(this ResourceType type) => type switch
    {
        BoosterHammer => UnlockType.BoosterHammer,
        BoosterHorizontal => UnlockType.BoosterHorizontal,
        BoosterVertical => UnlockType.BoosterVertical,
        BoosterShuffle => UnlockType.BoosterShuffle,
        PreLevelLineBreaker => UnlockType.PreLevelLineBreaker,
        PreLevelBomb => UnlockType.PreLevelBomb,
        PreLevelColorBomb => UnlockType.PreLevelColorBomb,
        _ => throw new ArgumentOutOfRangeException(nameof(type), type, null),
    };

    /// <summary>
    /// Coin gives CoinDefault; a kind without a row in LimitKeys throws.
    /// </summary>
    public static Key ToResourceDefaultEnum(this ResourceType type) => Find(LimitKeys, type).Default;

    public static Key ToResourceMinLimitEnum(this ResourceType type) => Find(LimitKeys, type).Min;

    /// <summary>
    /// For Life this is PremiumLifeMax, the bound of what can be stored, so it must not be used as
    /// the cap for an ordinary player.
    /// </summary>
    public static Key ToResourceMaxLimitEnum(this ResourceType type) => Find(LimitKeys, type).Max;

    /// <summary>
    /// Throws instead of returning a default entry, which would pass on a null name or the
    /// configuration key numbered 0 as if it were a real answer.
    /// </summary>
    private static T Find<T>(Dictionary<ResourceType, T> table, ResourceType type) =>
        table.TryGetValue(type, out var entry) ? entry : throw new ArgumentOutOfRangeException(nameof(type), type, null);
}
