/*
 * Names the cause of each hit and groups the causes by numeric range, so the order of the numbers
 * is part of the logic: 1 to 5 and 21 are special items, 6 to 15 are merges, 16 to 18 are
 * boosters. The combo test and the quest mapping both build on the private merge test.
 */
using Kelbrine.Meta.Challenges;

namespace Kelbrine.Gameplay;

/// <summary>The cause of one hit.</summary>
public enum DamageType
{
    None = -1,
    Normal = 0,
    PlusBreaker = 1,
    VerticalLineBreaker = 2,
    HorizontalLineBreaker = 3,
    Bomb = 4,
    ColorBomb = 5,
    PlusPlusCombo = 6,
    PlusLineCombo = 7,
    PlusBombCombo = 8,
    PlusColorBombCombo = 9,
    LineLineCombo = 10,
    LineBombCombo = 11,
    LineColorBombCombo = 12,
    BombBombCombo = 13,
    BombColorBombCombo = 14,
    ColorBombColorBombCombo = 15,
    HammerBooster = 16,
    HorizontalBooster = 17,
    VerticalBooster = 18,
    NeighbourCubeDestroyed = 19,
    ItemDestroyed = 20,
    PlusBreakerLandingOrigin = 21,
    ComboMerging = 22,
    ItemCollect = 23,
    EightColorObstacleExplode = 24,
}

/// <summary>Sorts the causes of damage into families.</summary>
public static class DamageTypeExtensions
{
    /// <summary>
    /// Added to a merge's number to get its quest's number: PlusPlusCombo (6) gives 13 and
    /// ColorBombColorBombCombo (15) gives 22, so both enums must list the combos in the same order.
    /// </summary>
    private const int MergeQuestOffset = 7;

    public static bool IsSpecialItem(this DamageType type) =>
        type is (>= DamageType.PlusBreaker and <= DamageType.ColorBomb) or DamageType.PlusBreakerLandingOrigin;

    /// <summary>
    /// The eight-colour explosion counts as a combo here but is no merge, so ToQuestType still
    /// gives None for it.
    /// </summary>
    public static bool IsSpecialItemCombo(this DamageType type) => type.IsMerge() || type == DamageType.EightColorObstacleExplode;

    public static bool IsBooster(this DamageType type) => type is >= DamageType.HammerBooster and <= DamageType.VerticalBooster;

    public static bool IsAnySpecialDamage(this DamageType type) =>
        type.IsSpecialItem() || type.IsSpecialItemCombo() || type.IsBooster();

    /// <summary>The daily quest that a combo of this kind counts for.</summary>
    public static DailyChallengesQuestType ToQuestType(this DamageType type) =>
        type.IsMerge() ? (DailyChallengesQuestType)((int)type + MergeQuestOffset) : DailyChallengesQuestType.None;

    private static bool IsMerge(this DamageType type) =>
        type is >= DamageType.PlusPlusCombo and <= DamageType.ColorBombColorBombCombo;
}
