using Kelbrine.Data;
using Kelbrine.Economy;
using Kelbrine.Meta.LevelFlow;
using Kelbrine.UI;

namespace Kelbrine.Meta.Events;

/// <summary>What a claim of a timed event answered, as its rank popup reads it.</summary>
public interface IEventClaimResult
{
    bool ClaimedSuccessfully { get; }

    bool FailedDueToNetwork { get; }

    /// <summary>The pending gains of the reward; none when nothing was granted.</summary>
    List<InventoryTransactionToken>? CommitIds { get; }
}

/// <summary>
/// What the events' rank popups do alike at a claim: one claim at a time, the checks before it with a floating note that
/// says why it cannot go ahead, the note of a refused claim, and the hand-over of the gains to the reward claim popup.
/// </summary>
public abstract class EventPopup<TView, TData>(TextTweenManager textTweens) : Popup<TView, TData>
    where TView : PopupView
    where TData : PopupData
{
    private bool _isClaiming;

    /// <summary>The place was claimed on the player's behalf on opening: the claim button then only closes the popup.</summary>
    protected bool AutoClaimed { get; set; }

    /// <summary>A floating note over a button of the popup; a button already gone shows nothing.</summary>
    protected Task ShowText(string key, Node button) =>
        button.IsAlive()
            ? textTweens.ShowText(Localizer.Localize(key), button, new Vector2(0, 1), overrideSorting: true, sortingOrder: 100, desiredWidth: 380)
            : Task.CompletedTask;

    /// <summary>Runs a claim unless one runs already: a second press meanwhile does nothing, so the reward is paid once.</summary>
    protected async Task ClaimOnce(Func<Task> claim)
    {
        if (_isClaiming)
        {
            return;
        }

        _isClaiming = true;
        try
        {
            await claim();
        }
        finally
        {
            _isClaiming = false;
        }
    }

    /// <summary>
    /// The claim of the player's place, one at a time: the checks before it, the claim on the server, and then the popup's
    /// own handling of the gains. A refusal shows its note over the offline button unless the popup handles it itself.
    /// </summary>
    /// <param name="notFinishedAt">The button over which the note stands that the event has not ended yet.</param>
    /// <param name="offlineAt">The button over which the offline note and the note of a refusal stand.</param>
    /// <param name="beforeClose">What the popup does as it closes after a claim made on opening.</param>
    protected Task Claim<TResult>(
        EventManager manager,
        Func<Task<TResult>> claimRewards,
        Node notFinishedAt,
        Node offlineAt,
        string offlineKey,
        Func<TResult, Task> onClaimed,
        Func<TResult, Task>? onRefused = null,
        Action? beforeClose = null)
        where TResult : IEventClaimResult => ClaimOnce(async () =>
    {
        if (!await MayClaim(manager, notFinishedAt, offlineAt, offlineKey, beforeClose))
        {
            return;
        }

        var result = await claimRewards();
        if (result.ClaimedSuccessfully)
        {
            await onClaimed(result);
        }
        else
        {
            await (onRefused?.Invoke(result) ?? ShowText(RefusalKey(result, offlineKey), offlineAt));
        }
    });

    /// <summary>
    /// Whether a claim may go to the server. After a claim made on opening the popup closes instead; before the event's
    /// end, or offline, a note says why over the button given.
    /// </summary>
    /// <param name="beforeClose">What the popup does as it closes after a claim made on opening.</param>
    protected async Task<bool> MayClaim(
        EventManager manager, Node notFinishedAt, Node offlineAt, string offlineKey, Action? beforeClose = null)
    {
        if (AutoClaimed)
        {
            beforeClose?.Invoke();
            await PopupManager.Close(this);
            return false;
        }

        if (manager.GetStatus() != EventStatus.Completed)
        {
            await ShowText("event.not.finished.yet", notFinishedAt);
            return false;
        }

        if (!manager.IsConnected())
        {
            await ShowText(offlineKey, offlineAt);
            return false;
        }

        return true;
    }

    /// <summary>The note of a refused claim: the offline note when the network failed it, else the general one.</summary>
    protected static string RefusalKey(IEventClaimResult result, string offlineKey) =>
        result.FailedDueToNetwork ? offlineKey : "temp.comm.error";

    /// <summary>
    /// Closes the popup and, for gains, opens the reward claim popup that hands them over, after the player's final rank
    /// is known. The popup queue waits under the lock meanwhile, so that nothing comes between.
    /// </summary>
    /// <param name="tokens">The gains to hand over; none closes the popup only.</param>
    /// <param name="rewardPopup">The reward claim popup of the gains, with the event's own texts.</param>
    protected async Task CloseAndOpenRewards(
        EventManager manager,
        string queueLock,
        IReadOnlyList<InventoryTransactionToken>? tokens,
        Func<IReadOnlyList<InventoryTransactionToken>, RewardClaimPopupData> rewardPopup,
        Action? beforeClose = null)
    {
        PopupManager.PauseQueue(queueLock);
        try
        {
            beforeClose?.Invoke();
            await PopupManager.Close(this);
            if (tokens is null)
            {
                return;
            }

            await manager.GetLatestRank();
            await PopupManager.Open(rewardPopup(tokens), PopupShowActions.DoNothing);
        }
        finally
        {
            PopupManager.ResumeQueue(queueLock);
        }
    }
}
