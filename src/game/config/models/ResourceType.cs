/*
 * Identifies the resource in a ResourceData, whose Value is read according to this type. Related
 * resources sit in blocks of numbers with gaps between them. No member is 0, so a ResourceData
 * whose type was never set matches none of them.
 */
namespace Kelbrine.Config;

/// <summary>Everything a player can hold, pay or win. Saves store the numbers, so they never change.</summary>
public enum ResourceType
{
    Coin = 1,
    Star = 2,
    Life = 3,

    BoosterHammer = 20,
    BoosterHorizontal = 21,
    BoosterVertical = 22,
    BoosterShuffle = 23,

    PreLevelLineBreaker = 30,
    PreLevelBomb = 31,
    PreLevelColorBomb = 33,

    /// <summary>
    /// Each unlimited pre-level booster is its counted one plus 11: 30 gives 41, 31 gives 42 and 33
    /// gives 44.
    /// </summary>
    UnlimitedLife = 40,
    UnlimitedPreLevelLineBreaker = 41,
    UnlimitedPreLevelBomb = 42,
    UnlimitedPreLevelColorBomb = 44,
    UnlimitedDoubleReward = 50,

    SuperColorTwist = 70,

    /// <summary>
    /// Numbers do not rank chests: gold comes first here but last among the tournament chests.
    /// </summary>
    ChestMilestonesGold = 100,
    ChestMilestonesSilver = 101,
    ChestMilestonesBronze = 102,

    ChestTournamentWood = 110,
    ChestTournamentBronze = 111,
    ChestTournamentSilver = 112,
    ChestTournamentGold = 113,

    ChestBeatXBronze = 120,
    ChestBeatXSilver = 121,
    ChestBeatXGold = 122,

    BattlePassPremium = 200,
    BattlePassGoldBank = 201,

    /// <summary>
    /// Free and premium chests alternate: free chest n is 209 + 2n and its premium partner is one
    /// higher, so pair 3 is 215 and 216.
    /// </summary>
    BattlePassChestFree1 = 211,
    BattlePassChestPremium1 = 212,
    BattlePassChestFree2 = 213,
    BattlePassChestPremium2 = 214,
    BattlePassChestFree3 = 215,
    BattlePassChestPremium3 = 216,
    BattlePassChestFree4 = 217,
    BattlePassChestPremium4 = 218,
    BattlePassChestFree5 = 219,
    BattlePassChestPremium5 = 220,
    BattlePassChestFree6 = 221,
    BattlePassChestPremium6 = 222,

    ChestInviteWood = 230,
    ChestInviteBronze = 231,
    ChestInviteSilver = 232,
    ChestInviteGold = 233,

    ChestOfferLadder1 = 240,
    ChestOfferLadder2 = 241,
    ChestOfferLadder3 = 242,
    ChestOfferLadder4 = 243,
    ChestOfferLadder5 = 244,
    ChestOfferLadder6 = 245,

    ChestDailyChallenges1 = 250,
    ChestDailyChallenges2 = 251,
    ChestDailyChallenges3 = 252,
}
