using Kelbrine.Data;
using Kelbrine.Economy;
using Kelbrine.Gameplay;

namespace Kelbrine.Meta.Events.Tournament;

/// <summary>The tournament's status changed; it is saved before this is told.</summary>
public readonly record struct TournamentStateChangedEvent(EventStatus NewStatus);

/// <summary>The player's rank on the tournament's board was worked out anew.</summary>
public readonly record struct TournamentsRankChanged(int Rank);

/// <summary>The main menu handed the icon what a level earned, or told it of a join, which earns no pop.</summary>
public readonly record struct TournamentRewardGiven(CancellationToken CancellationToken, bool PlayRewardAmountAnimation);

/// <summary>What a claim did. <see cref="CommitIds"/> holds the pending gains of the reward, none when nothing was granted.</summary>
public sealed record TournamentClaimResult(
    bool ClaimedSuccessfully, bool FailedDueToNetwork = false, int Rank = 0, List<InventoryTransactionToken>? CommitIds = null)
    : IEventClaimResult;

/// <summary>A won level in the tournament: one point, times the difficulty's multiplier and the double reward's.</summary>
public sealed class TournamentProgressData(int amount, int levelMultiplier, int levelNumber, int rewardMultiplier) : IProgressData
{
    public int Amount { get; } = amount;

    public int LevelMultiplier { get; } = levelMultiplier;

    public int LevelNumber { get; } = levelNumber;

    public int RewardMultiplier { get; } = rewardMultiplier;

    /// <summary>The points of the level that was last played, as the exchange started it.</summary>
    public static TournamentProgressData Of(LevelInputData input, LevelExchangeManager exchange) => new(
        1, exchange.GetEventRewardDifficultyMultiplier(input.LevelInfo.Difficulty), input.LevelInfo.LevelNumber, input.EventRewardMultiplier);

    public int GetFinalAmount() => Amount * LevelMultiplier * RewardMultiplier;

    public int GetFinalMultiplier() => LevelMultiplier * RewardMultiplier;
}

/// <summary>Counts each won level of a joined tournament, and leaves its points for the main menu to show.</summary>
internal sealed class TournamentLevels(TournamentsManager tournaments) : LevelFeature(priority: 40, tournaments)
{
    public override void OnLevelWon(LevelWin win)
    {
        if (!tournaments.IsInEvent())
        {
            return;
        }

        var progress = TournamentProgressData.Of(win.Input, win.Exchange);
        win.Result.SetProgress(progress);
        tournaments.AddProgress(progress);
    }
}
