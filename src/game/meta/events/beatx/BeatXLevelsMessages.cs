using Kelbrine.Data;
using Kelbrine.Economy;
using Kelbrine.Gameplay;

namespace Kelbrine.Meta.Events.BeatX;

/// <summary>The race's status changed.</summary>
public sealed class BeatXLevelStateChangedEvent(EventStatus newStatus)
{
    public EventStatus NewStatus { get; } = newStatus;
}

/// <summary>The player's rank on the race's board was worked out anew.</summary>
public readonly record struct BeatXRankChanged(int Rank);

/// <summary>The main menu has shown the levels that a won level brought the race; the icon pops.</summary>
public readonly record struct BeatXLevelsRewardGiven(CancellationToken CancellationToken);

/// <summary>What a claim did. <see cref="CommitIds"/> holds the pending gains of the reward, none when nothing was granted.</summary>
public sealed class BeatXLevelClaimResult : IEventClaimResult
{
    public bool ClaimedSuccessfully { get; init; }

    public bool FailedDueToNetwork { get; init; }

    public int Rank { get; init; }

    public List<InventoryTransactionToken>? CommitIds { get; init; }
}

/// <summary>A won level of the race: it counts one, whatever its difficulty.</summary>
public sealed class BeatXLevelProgressData(int levelNumber, int amount) : IProgressData
{
    public int LevelNumber { get; } = levelNumber;

    public int Amount { get; } = amount;

    public int GetFinalAmount() => Amount;
}

/// <summary>A racer as the horses last showed it: the levels beaten then, and the rank it had when first seen.</summary>
public sealed class CompetitorRank(int rank, int level)
{
    public int Rank { get; } = rank;

    public int Level { get; set; } = level;
}

/// <summary>Counts each won level while the player races, and leaves it in the result for the icon's pop.</summary>
internal sealed class BeatXLevels(BeatXLevelsManager beatX) : LevelFeature(priority: 42, beatX)
{
    public override void OnLevelWon(LevelWin win)
    {
        if (beatX.GetStatus() != EventStatus.Joined)
        {
            return;
        }

        var progress = new BeatXLevelProgressData(win.Input.LevelInfo.LevelNumber, 1);
        win.Result.SetProgress(progress);
        beatX.AddProgress(progress);
    }
}
