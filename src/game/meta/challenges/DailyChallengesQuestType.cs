/*
 * The numbers are what a saved quest stores as its type, and the names are what the
 * configuration's quest types are parsed from, case-sensitively, so changing either breaks
 * existing saves or settings.
 */
namespace Kelbrine.Meta.Challenges;

/// <summary>What a daily quest counts.</summary>
public enum DailyChallengesQuestType
{
    None = 0,
    PlayMatches = 1,
    DetonateRocket = 2,
    CreateSpecialRocket = 3,
    CreateSpecialLineZezur = 4,
    CreateSpecialDynamite = 5,
    CreateSpecialColorTwist = 6,
    /// <summary>
    /// DailyChallengesSystem.QuestOf adds 6 to a cube colour's number to get 7 to 12, so these six
    /// must stay in step with Color.
    /// </summary>
    DestroyCubeRed = 7,
    DestroyCubeBlue = 8,
    DestroyCubeGreen = 9,
    DestroyCubeYellow = 10,
    DestroyCubePurple = 11,
    DestroyCubeOrange = 12,
    MergeRocketRocket = 13,
    MergeRocketLine = 14,
    MergeRocketBomb = 15,
    MergeRocketColorBomb = 16,
    MergeLineLine = 17,
    MergeLineBomb = 18,
    MergeLineColorBomb = 19,
    MergeBombBomb = 20,
    MergeBombColorBomb = 21,
    MergeColorBombColorBomb = 22,
    MergeSpecialCombo = 23,
    BeatLevels = 24,
    BeatLevelsFirstTry = 25,
    BeatLevelsWithMovesLeftMedium = 26,
    BeatLevelsWithMovesLeftHard = 27,
}
