using Kelbrine.Economy;
using Kelbrine.UI;

namespace Kelbrine.Meta.Shop;

/// <summary>The two ways in which the committed rewards of a purchase reach the balances.</summary>
public sealed class PurchaseHandOver(InventoryManager inventory, PopupManager popups)
{
    private const string QueueLock = "paymentAnimation";
    private const float AcceptSeconds = 0.2f;

    public async Task Directly(List<InventoryTransactionToken> tokens)
    {
        await popups.Close(typeof(PurchaseSuccessPopup));
        Submit(tokens);
    }

    /// <summary>Offers the rewards to whoever wants to animate them, and submits them itself when nobody does.</summary>
    public async Task ThroughScene(List<InventoryTransactionToken> tokens, CancellationToken cancellation)
    {
        var request = new SceneSpecificPurchaseAnimationRequest(tokens);
        var (accepted, deadline) = (request.AnimationRequestAccepted, Time.Now + AcceptSeconds);
        using (popups.HoldQueue(QueueLock))
        {
            Log.Guard(Broker.Publish, request);
            if (!accepted.Task.IsCompleted)
            {
                await Wait.Until(() => accepted.Task.IsCompleted || Time.Now >= deadline, cancellation);
            }

            // Answering it here makes a late subscriber leave the request alone.
            var isUnanswered = accepted.TrySetResult(true);
            if (!isUnanswered && await accepted.Task)
            {
                await request.AnimationCompletionsSource.Task;
            }
            else
            {
                Submit(tokens);
            }
        }

        // A popup that closed while the queue was paused has left the one below it hidden.
        if (popups.DisplayedPopups is [.., { View.Active: false }])
        {
            popups.OpenNextIfHiddenOrFromQueue();
        }
    }

    private void Submit(List<InventoryTransactionToken> tokens) => tokens.ForEach(token => inventory.Submit(token));
}
