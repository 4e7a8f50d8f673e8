/*
 * Maps resource kinds and level targets to the art keys of their pictures. The methods are plain
 * switches without state: IconKey for resources names the pictures of currencies, boosters and
 * passes itself, and builds the key of anything else from the design that ChestLook gives. A value
 * that no switch knows ends in an ArgumentOutOfRangeException.
 */
using Kelbrine.Config;
using static Kelbrine.Config.ResourceType;

namespace Kelbrine.Services;

/// <summary>The picture of every kind of resource.</summary>
public static class ResourceIcons
{
    /// <summary>
    /// Everything without an arm of its own is taken for a chest: ChestDailyChallenges1 has the
    /// look "green" and so gives "resources/chest-green". A new resource kind therefore needs an
    /// arm here or in ChestLook, or asking for its icon throws. The unlimited pre-level boosters
    /// share the picture of the plain ones, while UnlimitedLife has its own.
    /// </summary>
    public static string IconKey(this ResourceType type) => type switch
    {
        Coin => "resources/coin",
        Star => "resources/star",
        Life => "resources/life",
        UnlimitedLife => "resources/life-unlimited",
        BoosterHammer => "resources/slingshot",
        BoosterHorizontal => "resources/toy-car",
        BoosterVertical => "resources/bowling-ball",
        BoosterShuffle => "resources/shuffle",
        PreLevelLineBreaker or UnlimitedPreLevelLineBreaker => "specials/rocket-vertical",
        PreLevelBomb or UnlimitedPreLevelBomb => "specials/dynamite",
        PreLevelColorBomb or UnlimitedPreLevelColorBomb => "specials/color-bomb",
        SuperColorTwist => "specials/color-bomb-super",
        UnlimitedDoubleReward => "resources/double-reward",
        BattlePassPremium => "resources/pass-premium",
        BattlePassGoldBank => "resources/gold-bank",
        _ => $"resources/chest-{ChestLook(type)}",
    };

    /// <summary>
    /// Only these two targets have a picture here; any other value throws, so check the target
    /// before asking.
    /// </summary>
    public static string IconKey(this TargetObject target) => target switch
    {
        TargetObject.CubeRed => "cubes/red",
        TargetObject.SpecialItemPlusBreaker => "specials/jet",
        _ => throw new ArgumentOutOfRangeException(nameof(target), target, null),
    };

    /// <summary>Which of the eight chest designs a kind of chest has.</summary>
    public static string ChestLook(this ResourceType type) => type switch
    {
        ChestTournamentWood or ChestInviteWood or BattlePassChestFree1 or ChestOfferLadder1 => "wood",
        ChestMilestonesBronze or ChestTournamentBronze or ChestBeatXBronze or ChestInviteBronze or BattlePassChestFree2 =>
            "bronze",
        ChestMilestonesSilver or ChestTournamentSilver or ChestBeatXSilver or ChestInviteSilver or BattlePassChestFree5
            or BattlePassChestFree6 => "silver",
        ChestMilestonesGold or ChestTournamentGold or ChestBeatXGold or ChestInviteGold or BattlePassChestPremium5
            or BattlePassChestPremium6 or ChestOfferLadder6 => "gold",
        BattlePassChestFree3 or ChestOfferLadder2 or ChestDailyChallenges1 => "green",
        BattlePassChestFree4 or ChestOfferLadder3 or ChestDailyChallenges2 => "blue",
        BattlePassChestPremium1 or BattlePassChestPremium2 or ChestOfferLadder4 or ChestDailyChallenges3 => "purple",
        BattlePassChestPremium3 or BattlePassChestPremium4 or ChestOfferLadder5 => "red",
        _ => throw new ArgumentOutOfRangeException(nameof(type), type, null),
    };
}
