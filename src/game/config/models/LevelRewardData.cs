
namespace Kelbrine.Config;

/// <summary>What each special item is worth when it is left on the board of a won level.</summary>
public sealed record SpecialItemMultiplierData(int PlusBreaker = 0, int LineBreaker = 0, int Bomb = 0, int ColorBomb = 0)
{
    public int GetMultiplier(ObjectIDs objectId) => objectId switch
    {
        ObjectIDs.SpecialPlusSpecialItem => PlusBreaker,
        ObjectIDs.SpecialVertical or ObjectIDs.SpecialHorizontal => LineBreaker,
        ObjectIDs.SpecialBomb => Bomb,
        ObjectIDs.SpecialColorBomb => ColorBomb,
        _ => throw new ArgumentOutOfRangeException(nameof(objectId), objectId, null),
    };
}

/// <summary>A factor for each difficulty of level.</summary>
public sealed record LevelDifficultyMultiplierData(int NormalLevel = 0, int HardLevel = 0, int SuperHardLevel = 0)
{
    public int GetMultiplier(LevelType levelType) => levelType switch
    {
        LevelType.Normal => NormalLevel,
        LevelType.Hard => HardLevel,
        LevelType.SuperHard => SuperHardLevel,
        _ => throw new ArgumentOutOfRangeException(nameof(levelType), levelType, null),
    };
}

/// <summary>One offer to play on when the moves have run out.</summary>
public sealed class LevelExtraRoundData
{
    public LevelExtraRoundData()
    {
    }

    /// <summary>The copy has its own list of rewards, and shares the price.</summary>
    public LevelExtraRoundData(LevelExtraRoundData source) =>
        (MoveCount, Rewards, Price, MessageKey) = (source.MoveCount, [.. source.Rewards ?? []], source.Price, source.MessageKey);

    public ExtraMoveCount MoveCount { get; set; }

    /// <summary>Special items that are placed on the board with the moves.</summary>
    public List<SIDistributableData> Rewards { get; init; } = [];

    public ResourceData Price { get; init; } = new();
    public string MessageKey { get; init; } = "";
}

/// <summary>The numbers of moves that an offer can give.</summary>
public enum ExtraMoveCount
{
    One = 1,
    Two = 2,
    Five = 5,
    Ten = 10,
    Fifteen = 15,
    Twenty = 20,
    TwentyFive = 25,
    Thirty = 30,
    ThirtyFive = 35,
    Fifty = 50,
}
