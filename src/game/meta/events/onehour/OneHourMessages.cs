using Kelbrine.Data;
using Kelbrine.Economy;

namespace Kelbrine.Meta.Events.OneHour;

/// <summary>The one-hour race's status changed; it is saved before this is told.</summary>
public sealed class OneHourStateChangedEvent(EventStatus newStatus)
{
    public EventStatus NewStatus { get; } = newStatus;
}

/// <summary>The player's rank on the race's board was worked out anew.</summary>
public readonly record struct OneHourRankChanged(int Rank);

/// <summary>The main menu has shown what a won level earned in the race.</summary>
public readonly record struct OneHourRewardGiven(CancellationToken CancellationToken);

/// <summary>What a claim did. <see cref="CommitIds"/> holds the pending gains of the reward, none when nothing was granted.</summary>
public sealed class OneHourClaimResult : IEventClaimResult
{
    public bool ClaimedSuccessfully { get; init; }
    public bool FailedDueToNetwork { get; init; }
    public int Rank { get; init; }
    public List<InventoryTransactionToken>? CommitIds { get; init; }
}

/// <summary>The race's points of a won level, counted on the board as it was played.</summary>
public sealed class OneHourProgressData(int amount) : IProgressData
{
    public int Amount { get; } = amount;

    public int GetFinalAmount() => Amount;
}
