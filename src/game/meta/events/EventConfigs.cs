using Kelbrine.Config;
using static Kelbrine.Config.ResourceType;

namespace Kelbrine.Meta.Events;

/// <summary>One row of an event's reward table. Rows are picked by position: the first rewards rank 1.</summary>
public sealed class RankReward
{
    public int Rank { get; init; }
    public List<ResourceData> Rewards { get; init; } = [];

    /// <summary>A table with one reward for each rank.</summary>
    internal static List<RankReward> Table(params ResourceData[] rewards) =>
        [.. rewards.Select((reward, index) => new RankReward { Rank = index + 1, Rewards = [reward] })];
}

/// <summary>The settings of an event that rewards the player's final rank.</summary>
public abstract class RankedEventConfig
{
    public List<RankReward> RankRewards { get; init; } = [];
}

/// <summary>The rewards of a tournament.</summary>
public sealed class TournamentsConfig : RankedEventConfig
{
    public static TournamentsConfig Default { get; } = new()
    {
        JoinRewards = [new(UnlimitedLife, 1800)],
        RankRewards = RankReward.Table(
            new(ChestTournamentGold, 7),
            new(ChestTournamentSilver, 8),
            new(ChestTournamentBronze, 9),
            new(ChestTournamentWood, 10),
            new(ChestTournamentWood, 10)),
    };

    /// <summary>Its scope, and its place among the scopes.</summary>
    public static ConfigDefault Registration { get; } = new(Scope.Tournaments, Default, Order: 170);

    public List<ResourceData> JoinRewards { get; init; } = [];
}

/// <summary>The rewards of a team battle: for the team's rank, and for the player's rank within the team.</summary>
public sealed class TeamBattleConfig : RankedEventConfig
{
    public static TeamBattleConfig Default { get; } = new()
    {
        RankRewards = RankReward.Table(new(Coin, 6000), new(Coin, 3000), new(Coin, 2000), new(Coin, 1500), new(Coin, 1000)),
        ContributorRewards = RankReward.Table(new(PreLevelColorBomb, 2), new(PreLevelBomb, 2), new(PreLevelLineBreaker, 2)),
    };

    /// <summary>Its scope, and its place among the scopes.</summary>
    public static ConfigDefault Registration { get; } = new(Scope.TeamBattle, Default, Order: 140);

    public List<RankReward> ContributorRewards { get; init; } = [];
}

/// <summary>The reward of the one-hour race.</summary>
public sealed class OneHourConfig : RankedEventConfig
{
    public static OneHourConfig Default { get; } = new()
    {
        RankRewards = RankReward.Table(new ResourceData(ChestMilestonesSilver, 16)),
    };

    /// <summary>Its scope, and its place among the scopes.</summary>
    public static ConfigDefault Registration { get; } = new(Scope.OneHour, Default, Order: 180);
}

/// <summary>The rewards of the race to beat a number of levels.</summary>
public sealed class BeatXLevelsConfig : RankedEventConfig
{
    public static BeatXLevelsConfig Default { get; } = new()
    {
        RankRewards = RankReward.Table(new(ChestBeatXGold, 11), new(ChestBeatXSilver, 12), new(ChestBeatXBronze, 13)),
    };

    /// <summary>Its scope, and its place among the scopes.</summary>
    public static ConfigDefault Registration { get; } = new(Scope.BeatXLevels, Default, Order: 190);
}

