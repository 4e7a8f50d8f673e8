using Kelbrine.Foundation;

namespace Kelbrine.Meta.Account;

/// <summary>Why the store could not ask for a review.</summary>
public enum ReviewErrorCode
{
    NoError,
    ErrorRequestingFlow,
    ErrorLaunchingFlow,
    StoreNotFound,
}

/// <summary>The store's own review sheet. The store decides whether to show it, and tells the game nothing of the rating.</summary>
public interface IStoreReview
{
    Task<ReviewErrorCode> RequestReviewFlow(CancellationToken cancellation);

    Task<ReviewErrorCode> LaunchReviewFlow(CancellationToken cancellation);
}

/// <summary>The help desk: its help centre and the form for a new ticket.</summary>
public interface ISupportManager : IManager
{
    /// <summary>True when the help centre opened; it waits a few seconds for the help desk to start.</summary>
    Task<bool> ShowHelpCenter(CancellationToken cancellation);

    /// <summary>True when the form opened; it too waits a few seconds for a help desk that is starting.</summary>
    Task<bool> CreateAndShowTicket(CancellationToken cancellation);
}
