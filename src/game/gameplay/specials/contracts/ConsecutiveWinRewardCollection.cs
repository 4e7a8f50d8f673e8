using Kelbrine.Config;

namespace Kelbrine.Gameplay;

/// <summary>What a run of wins can earn for the next level.</summary>
public enum ConsecutiveWinRewardType
{
    None = 0,
    Bomb = 1,
    Rocket = 2,
    ColorBomb = 3,
    PlusBreaker = 4,
    ExtraMoves = 5,
}

/// <summary>One gift of a streak tier.</summary>
public sealed record ConsecutiveWinReward(ConsecutiveWinRewardType Type, int Count = 1);

/// <summary>The gifts of one tier of the win streak.</summary>
public sealed class ConsecutiveWinRewardCollection
{
    public List<ConsecutiveWinReward> Rewards { get; init; } = [];

    /// <summary>Marks the top tier.</summary>
    public bool MaxReward { get; init; }

    public int CountItemsToPlaceInGrid() => Rewards.Where(reward => ToKind(reward.Type) is not null).Sum(reward => reward.Count);

    public List<SIDistributable> ToTypeList() =>
        [.. Rewards.SelectMany(reward => ToKind(reward.Type) is { } kind ? Enumerable.Repeat(kind, reward.Count) : [])];

    public int GetExtraMovesCount() => Rewards.Find(reward => reward.Type == ConsecutiveWinRewardType.ExtraMoves)?.Count ?? 0;

    private static SIDistributable? ToKind(ConsecutiveWinRewardType type) => type switch
    {
        ConsecutiveWinRewardType.Bomb => SIDistributable.LevelBomb,
        ConsecutiveWinRewardType.Rocket => SIDistributable.LevelLineBreaker,
        ConsecutiveWinRewardType.ColorBomb => SIDistributable.LevelColorBomb,
        ConsecutiveWinRewardType.PlusBreaker => SIDistributable.LevelPlusBreaker,
        _ => null,
    };
}
