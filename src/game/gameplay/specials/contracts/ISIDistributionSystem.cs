using Kelbrine.Config;

namespace Kelbrine.Gameplay;

/// <summary>Places special items that come from outside play: boosters, streak rewards, offers and leftover moves.</summary>
public interface ISIDistributionSystem : IGameSystem, IBoardSummaryFiller
{
    /// <summary>The plan for the leftover moves, made at the moment of the win.</summary>
    RemainingMoves? LastCalculatedRemainingMoves { get; }

    bool IsDistributing { get; }

    /// <summary>Places the items owed at the start of the level; a dry run only answers whether the board has room.</summary>
    bool DistributePurchasedAndRewardedSIItems(bool isDryRun);

    /// <summary>Turns the leftover moves into special items and sets them off. Cancelling skips the rest of the show.</summary>
    Task DistributeRemainingMoves(CancellationToken cancellationToken);

    Task DistributeItems(IReadOnlyList<SIDistributableData> items, bool ignoreSIGroups);
}

/// <summary>The cells and kinds that the leftover moves of a won level will turn into.</summary>
public sealed class RemainingMoves(IEnumerable<ICell> cells, Queue<SIDistributable> randomSpecialItems)
{
    public Dictionary<BoardCoordinate, ICell> CellsByCoordinate { get; } = cells.ToDictionary(cell => cell.Coordinate);

    public Queue<SIDistributable> RandomSpecialItems { get; } = randomSpecialItems;
}
