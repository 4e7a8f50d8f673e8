/*
 * Asks the popup steps in two rounds per visit. WillShowEventPopup makes the dry run before the
 * visit's first step; its answer travels in MenuVisit, where it decides WillInterrupt and whether
 * Run locks the buttons. Run then asks for real, and afterwards listens for the connection to come
 * back, to ask the steps that opt in again.
 */
using Kelbrine.Meta.Account;
using Kelbrine.Services;
using Kelbrine.UI;

namespace Kelbrine.Meta.MainMenu;

/// <summary>Asks the features for their home-screen popups: dry before the rewards, and for real after them.</summary>
public sealed class EventPopupQueue(
    IEnumerable<IEventPopupStep> steps, ForcedUpdateManager forcedUpdate, MainSceneController menu) : ISceneVisibleStep
{
    private const string DryRunLockId = "SceneBecomingVisible";
    private const string FullRunLockId = "RunQueueingEventPopups";

    private readonly List<IEventPopupStep> _steps = [.. steps.OrderBy(step => step.Priority)];
    private readonly List<IEventPopupStep> _dryRunSteps = [.. steps.Where(step => step.JoinsDryRun).OrderBy(step => step.DryRunPriority)];

    public SceneVisibleStage Stage => SceneVisibleStage.EventPopups;

    /// <summary>Every step is asked, whatever the earlier ones answered: the asking may end an event whose time is up.</summary>
    public async Task<bool> WillShowEventPopup(CancellationToken token)
    {
        await forcedUpdate.DoSoftCheck();
        token.ThrowIfCancellationRequested();

        using var buttons = KBRButton.IsInputLocked.Hold(DryRunLockId);
        var willShow = false;
        foreach (var step in _dryRunSteps)
        {
            // The operator |= does not short-circuit as || would: after a true, the next step is
            // still called, and its false leaves the result true.
            willShow |= await step.Queue(dryRun: true, token);
        }

        return willShow;
    }

    public bool WillInterrupt(MenuVisit visit) => visit.WillShowEventPopup;

    public async Task Run(MenuVisit visit, CancellationToken token)
    {
        visit.SignalToConsumeSupportMessages.TrySetResult();
        await QueueEventPopups(visit.WillShowEventPopup, token);
        // Subscribed only once the queueing is over, so a reconnect during it does not ask the
        // same steps in parallel. A cancelled run never gets here.
        Broker.Subscribe<ConnectionStatusChanged>(OnConnectionStatusChanged).AddTo(token);
    }

    private async Task QueueEventPopups(bool willShowEventPopup, CancellationToken token)
    {
        // A using accepts null, so nothing is locked when the dry run found no popup.
        using var buttons = willShowEventPopup ? KBRButton.IsInputLocked.Hold(FullRunLockId) : null;
        try
        {
            foreach (var step in _steps)
            {
                await step.Queue(dryRun: false, token);
            }
        }
        catch (Exception error) when (error is not OperationCanceledException)
        {
            MainSceneController.Logger.Error($"QueueEventPopups error: {error.Message}");
        }
    }

    private void OnConnectionStatusChanged(ConnectionStatusChanged message)
    {
        if (message.Status != ConnectionStatus.Connected || !menu.ReactsToEventChanges)
        {
            return;
        }

        foreach (var step in _steps.Where(step => step.RunsOnReconnect))
        {
            // Not awaited, so Priority sets only the order in which these steps start, not that in
            // which they finish.
            step.Queue(dryRun: false, menu.DestroyToken).Forget();
        }
    }
}
