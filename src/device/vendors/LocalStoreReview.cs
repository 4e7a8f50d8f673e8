/*
 * Journals both steps of a review request and shows a plain message in place of the store's sheet.
 * The request step completes at once, while the launch step waits for the message.
 */
using Kelbrine.Meta.Account;
using Quorvane.Platform.Basics;

namespace Kelbrine.Device;

/// <summary>Stands in for the store's review sheet, and says so.</summary>
public sealed class LocalStoreReview(VendorJournal journal) : IStoreReview
{
    private const string Vendor = "review";

    public Task<ReviewErrorCode> RequestReviewFlow(CancellationToken cancellation)
    {
        journal.Record(Vendor);
        return Task.FromResult(ReviewErrorCode.NoError);
    }

    public async Task<ReviewErrorCode> LaunchReviewFlow(CancellationToken cancellation)
    {
        journal.Record(Vendor);
        var closed = new Signal();
        NativePopups.ShowMessage(
            "Enjoying Orvasta?", "On a phone, the store would ask for your rating now. Nothing is sent from here.", "OK", _ => closed.Set());
        // Holds the caller until the message's callback sets the signal or the token cancels the
        // wait.
        await closed.WaitAsync(cancellation);
        return ReviewErrorCode.NoError;
    }
}
