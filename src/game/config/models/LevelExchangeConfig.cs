using static Kelbrine.Config.SIDistributable;

namespace Kelbrine.Config;

/// <summary>What a won level pays, and what extra moves cost.</summary>
public sealed class LevelExchangeConfig
{
    public static LevelExchangeConfig Default { get; } = new()
    {
        BaseCoin = 10,
        CoinSpecialItemMultipliers = new(PlusBreaker: 1, LineBreaker: 2, Bomb: 3, ColorBomb: 5),
        CoinDifficultyMultipliers = new(NormalLevel: 1, HardLevel: 10, SuperHardLevel: 15),
        EventRewardDifficultyMultipliers = new(NormalLevel: 1, HardLevel: 3, SuperHardLevel: 5),
        ExtraRoundsLadder =
        [
            Round(900, "OutOfMovesPopup.ExtraMoves.1"),
            Round(1900, "OutOfMovesPopup.ExtraMoves.2", [new(EGOLineBreaker, 1)]),
            Round(2900, "OutOfMovesPopup.ExtraMoves.3", [new(EGOLineBreaker, 1), new(EGOBomb, 1)]),
            Round(3900, "OutOfMovesPopup.ExtraMoves.4", [new(EGOColorBomb, 1), new(EGOBomb, 1)]),
            Round(4900, "OutOfMovesPopup.ExtraMoves.5", [new(EGOColorBomb, 2)]),
        ],
        EGOAdditionalMoveCounts = [0, 5, 10, 15, 20, 25, 30, 30, 30, 30],
    };

    public int BaseCoin { get; init; }

    /// <summary>Up to and including this level a colour bomb pays <see cref="OverrideColorBombValue"/>.</summary>
    public int OverrideColorBombLevel { get; init; }

    public int OverrideColorBombValue { get; init; }
    public SpecialItemMultiplierData? CoinSpecialItemMultipliers { get; init; }
    public LevelDifficultyMultiplierData? CoinDifficultyMultipliers { get; init; }
    public LevelDifficultyMultiplierData? EventRewardDifficultyMultipliers { get; init; }

    /// <summary>The offers for the first, the second and each further time that the moves run out in one attempt.</summary>
    public List<LevelExtraRoundData>? ExtraRoundsLadder { get; init; }

    /// <summary>Moves added to an offer after one, two and more failures of the level in a row.</summary>
    public List<int>? EGOAdditionalMoveCounts { get; init; } = [];

    public LevelExtraRoundData? GetExtraRoundsData(int extraRound) => Nearest(ExtraRoundsLadder, extraRound);

    public int GetEGOAdditionalMoveCount(int consecutiveFailCount) => Nearest(EGOAdditionalMoveCounts, consecutiveFailCount - 1);

    public SpecialItemMultiplierData? GetCoinSpecialItemMultipliers(int levelNumber) =>
        levelNumber > OverrideColorBombLevel || CoinSpecialItemMultipliers is null
            ? CoinSpecialItemMultipliers
            : CoinSpecialItemMultipliers with { ColorBomb = OverrideColorBombValue };

    private static T? Nearest<T>(List<T>? list, int position) =>
        list is { Count: > 0 } ? list[Math.Clamp(position, 0, list.Count - 1)] : default;

    private static LevelExtraRoundData Round(int coins, string messageKey, List<SIDistributableData>? rewards = null) => new()
    {
        MoveCount = ExtraMoveCount.Five,
        Rewards = rewards ?? [],
        Price = new ResourceData(ResourceType.Coin, coins),
        MessageKey = messageKey,
    };
}
