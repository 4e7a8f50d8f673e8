using Kelbrine.Config;

namespace Kelbrine.Gameplay;

/// <summary>A cell and the special item that is to appear in it.</summary>
public readonly record struct DistributionTarget(ICell Cell, SIDistributable Kind);

/// <summary>Shows special items arriving on the board, and calls back to create each as it lands.</summary>
public interface ISIDistributionView : IDisposable
{
    Task DistributeRemainingMoves(
        IReadOnlyList<DistributionTarget> targets,
        Func<DistributionTarget, ISpecialItemView> createSpecialItem,
        CancellationToken cancellationToken);

    /// <summary>With <paramref name="dependOnExternalAnimation"/>, the win-streak popup brings each item to its cell.</summary>
    Task DistributePurchasedSpecialItems(
        IReadOnlyList<DistributionTarget> targets,
        Func<DistributionTarget, ISpecialItemView> createSpecialItem,
        bool dependOnExternalAnimation,
        CancellationToken cancellationToken);
}

/// <summary>Opens the popup that throws the gifts of a win streak onto the board.</summary>
public interface IConsecutiveWinRewardsPresenter
{
    /// <summary>Opens the popup, and fails when it cannot.</summary>
    /// <param name="completionSource">Completed once the items are placed; the popup closes then.</param>
    /// <param name="distributeCallback">To be called when the popup's animation releases the items.</param>
    /// <param name="hasSuperCT">Whether the level is played with the super colour twist.</param>
    Task Open(TaskCompletionSource<bool> completionSource, Action distributeCallback, bool hasSuperCT);
}
