/*
 * Drives one visit to the menu. It takes the event popups' dry run, puts the answer in a
 * MenuVisit, asks the steps whether they will interrupt, and then awaits them one by one in the
 * order of their Stage. A failing step is logged and passed over, while cancellation ends the
 * visit; the level result is settled either way.
 */
using Core.Services.Inbox.Protos;
using Kelbrine.Gameplay;
using Kelbrine.Server;
using Kelbrine.UI;

namespace Kelbrine.Meta.MainMenu;

/// <summary>Runs the rewards, tutorials and popups of a visit one after another.</summary>
public sealed class SceneVisibleSequence(
    IReadOnlyList<ISceneVisibleStep> steps,
    EventPopupQueue eventPopups,
    LevelRewardSequence levelRewards,
    LevelExchangeManager levels,
    InboxManager inbox,
    PopupManager popups)
{
    public async Task Run(CancellationToken token)
    {
        var result = levels.LevelResultData;
        try
        {
            var willShowEventPopup = false;
            // If the dry run throws, the answer stays false and the visit goes on.
            await Contain(async () => willShowEventPopup = await eventPopups.WillShowEventPopup(token));

            var visit = new MenuVisit(result, willShowEventPopup, popups.State);
            foreach (var step in steps)
            {
                // An earlier true is kept and later steps are still asked, which StoryPopupStep
                // needs: its Run relies on what its WillInterrupt stored.
                Log.Guard(() => visit.IsRewardSequenceMandatory |= step.WillInterrupt(visit));
            }

            // Not awaited, because the signal passed here is completed only by
            // EventPopupQueue.Run, in the loop below.
            inbox.CheckAndHandleAllEnvelopeOfType(
                token, visit.SignalToConsumeSupportMessages, EnvelopeType.SupportRewards, EnvelopeType.Unregister).Forget();

            foreach (var step in steps.OrderBy(step => step.Stage))
            {
                token.ThrowIfCancellationRequested();
                await Contain(() => step.Run(visit, token));
            }
        }
        finally
        {
            // The player may have left before the rewards had their turn.
            levelRewards.Settle(result);
        }
    }

    /// <summary>One broken step must not cost the player the steps after it.</summary>
    private static async Task Contain(Func<Task> step)
    {
        try
        {
            await step();
        }
        catch (Exception error) when (error is not OperationCanceledException)
        {
            MainSceneController.Logger.Error($"{error.Message} {error.StackTrace}", nameof(SceneVisibleSequence));
        }
    }
}
