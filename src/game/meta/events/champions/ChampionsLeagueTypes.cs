using Kelbrine.Config;
using Kelbrine.Economy;
using Kelbrine.Gameplay;

namespace Kelbrine.Meta.Events.Champions;

/// <summary>The authored content of the league: the difficulties of its steps and the rewards of its ranks.</summary>
public sealed class ChampionsLeagueCollection
{
    /// <summary>The difficulties of the first steps, played once.</summary>
    public List<LevelType> OpeningLevelDifficulties { get; init; } = [];

    /// <summary>The difficulties of the steps after the opening, round and round.</summary>
    public List<LevelType> RecurringLevelDifficulties { get; init; } = [];

    /// <summary>The reward of rank r is the row at r - 1; a row's own rank is not read.</summary>
    public List<RankReward> RankRewards { get; init; } = [];
}

/// <summary>A league level won: one trophy, times the difficulty's multiplier and the double reward's.</summary>
public sealed class ChampionsLeagueProgressData(int levelNumber, int amount, int levelMultiplier, int rewardMultiplier) : IProgressData
{
    public int LevelNumber { get; } = levelNumber;

    public int Amount { get; } = amount;

    public int LevelMultiplier { get; } = levelMultiplier;

    public int RewardMultiplier { get; } = rewardMultiplier;

    /// <summary>The trophies of the league level that was last played, as the exchange started it.</summary>
    public static ChampionsLeagueProgressData Of(LevelInputData input, LevelExchangeManager exchange) => new(
        input.LevelInfo.LevelNumber, 1, exchange.GetEventRewardDifficultyMultiplier(input.LevelInfo.Difficulty), input.EventRewardMultiplier);

    public int GetFinalAmount() => Amount * LevelMultiplier * RewardMultiplier;

    public int GetFinalMultiplier() => LevelMultiplier * RewardMultiplier;
}

/// <summary>What a claim did. <see cref="CommitIds"/> holds the pending gains of the reward, none when nothing was granted.</summary>
public sealed class ChampionsLeagueClaimResult
{
    public bool ClaimedSuccessfully { get; init; }

    public List<InventoryTransactionToken>? CommitIds { get; init; }

    public int Rank { get; init; } = -1;

    public bool FailedDueToConnectivity { get; init; }
}

/// <summary>The player's rank on the league's board was worked out anew.</summary>
public readonly record struct ChampionsRankChanged(int Rank);

/// <summary>
/// Lets a reward's picture take the league's look: in that look the objects to activate show and the objects to passivate
/// hide, and the other way round outside it. The reward claim popup sets it on every reward picture that carries it.
/// </summary>
public sealed class ChampionsAwareActivations : Component
{
    public IReadOnlyList<Node>? ToActivate { get; init; }

    public IReadOnlyList<Node>? ToPassivate { get; init; }

    public void Activate(bool isActive)
    {
        foreach (var node in ToActivate ?? [])
        {
            node.Active = isActive;
        }

        foreach (var node in ToPassivate ?? [])
        {
            node.Active = !isActive;
        }
    }
}
