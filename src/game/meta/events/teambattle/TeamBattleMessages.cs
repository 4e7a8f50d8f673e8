using Kelbrine.Data;
using Kelbrine.Economy;
using Kelbrine.Gameplay;

namespace Kelbrine.Meta.Events.TeamBattle;

/// <summary>The team battle's status changed; it is saved before this is told.</summary>
public sealed record TeamBattleStateChangedEvent(EventStatus NewStatus);

/// <summary>The rank of the player's team on the board of the teams was worked out anew.</summary>
public readonly record struct TeamBattleRankChanged(int Rank);

/// <summary>The main menu handed the icon the points that the last level brought the team.</summary>
public readonly record struct TeamBattleRewardGiven(CancellationToken CancellationToken);

/// <summary>
/// What a claim did: the places whose rewards were granted (0 for none, 100 when neither place earned one) and the
/// pending gains of the rewards, none when nothing was granted.
/// </summary>
public sealed record TeamBattleClaimResult(
    bool ClaimedSuccessfully,
    bool FailedDueToNetwork = false,
    int Rank = 0,
    int InnerRank = 0,
    List<InventoryTransactionToken>? CommitIds = null);

/// <summary>A won level in the team battle: one point, times the difficulty's multiplier and the double reward's.</summary>
public sealed class TeamBattleProgressData(int amount, int levelMultiplier, int levelNumber, int rewardMultiplier) : IProgressData
{
    public int Amount { get; } = amount;

    public int LevelMultiplier { get; } = levelMultiplier;

    public int LevelNumber { get; } = levelNumber;

    public int RewardMultiplier { get; } = rewardMultiplier;

    /// <summary>The points of the level that was last played, as the exchange started it.</summary>
    public static TeamBattleProgressData Of(LevelInputData input, LevelExchangeManager exchange) => new(
        1, exchange.GetEventRewardDifficultyMultiplier(input.LevelInfo.Difficulty), input.LevelInfo.LevelNumber, input.EventRewardMultiplier);

    public int GetFinalAmount() => Amount * LevelMultiplier * RewardMultiplier;

    public int GetFinalMultiplier() => LevelMultiplier * RewardMultiplier;
}

/// <summary>Counts each won level while the player's team is in the battle, and leaves its points for the main menu.</summary>
internal sealed class TeamBattleLevels(TeamBattleManager teamBattle) : LevelFeature(priority: 80, teamBattle)
{
    public override void OnLevelWon(LevelWin win)
    {
        if (!teamBattle.IsInEvent())
        {
            return;
        }

        var progress = TeamBattleProgressData.Of(win.Input, win.Exchange);
        win.Result.SetProgress(progress);
        teamBattle.AddProgress(progress);
    }
}
