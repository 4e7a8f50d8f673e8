using Kelbrine.Config;
using static Kelbrine.Config.ResourceType;

namespace Kelbrine.Meta.Events.WinStreak;

/// <summary>The prize of the win streak, and how fast its field of competitors shrinks.</summary>
public sealed class ConsecutiveWinStreakConfig : RankedEventConfig
{
    public static ConsecutiveWinStreakConfig Default { get; } = new()
    {
        RankRewards = RankReward.Table(new ResourceData(Coin, 10000)),
        CompetitorRanges =
            [new(100, 100), new(85, 93), new(61, 73), new(45, 55), new(38, 44), new(27, 37), new(17, 25), new(5, 15)],
        MinWinners = 5,
    };

    /// <summary>Its scope, and its place among the scopes.</summary>
    public static ConfigDefault Registration { get; } = new(Scope.ConsecutiveWinStreak, Default, Order: 150);

    /// <summary>By step of the streak; the last range serves all later steps.</summary>
    public List<CompetitorRange> CompetitorRanges { get; init; } = [];

    public float HardMultiplier { get; init; } = 0.9f;
    public float SuperHardMultiplier { get; init; } = 0.85f;
    public int MinWinners { get; init; } = 2;

    public int RequireCount() => RankRewards.Count;

    /// <summary>A copy of the row, which the caller may change.</summary>
    public RankReward RequireRankRewards(int index) => new()
    {
        Rank = RankRewards[index].Rank,
        Rewards = RankRewards[index].Rewards.ConvertAll(reward => new ResourceData(reward)),
    };
}

/// <summary>How many competitors may remain after a step of the win streak. The upper bound is never drawn.</summary>
public sealed record CompetitorRange(int Min, int Max);
