/*
 * Runs once per chain of completed tasks: Play queues each message, and the first one drives
 * PlayChain until the queue is empty. The HUD is hidden for the chain and comes back at the end of
 * Play, after FinishEpisode has shown the celebration and the claim if no task is left. Each phase
 * takes its own button lock, while the popup queue is held across all of them. The queue of
 * messages is the shared state that tells a running chain from a new one.
 */
using Kelbrine.Economy;
using Kelbrine.Gameplay;
using Kelbrine.Meta.MainMenu;
using Kelbrine.UI;

namespace Kelbrine.Meta.Episodes;

/// <summary>
/// Plays out a task that has been paid for, pays for and plays the rest of its batch, and celebrates if the episode is finished.
/// </summary>
public sealed class TaskCompletedSequence(
    MainSceneController menu,
    EpisodeSceneController controller,
    EpisodeManager episodes,
    EpisodePreparations preparations,
    EpisodeRewards rewards,
    LevelSceneManager levels,
    PopupManager popups) : EpisodeSequence<EpisodeTaskCompleted>(menu, TaskCompletedLock)
{
    /// <summary>
    /// Also the id the base class locks menu swiping under; the popup queue and the buttons are
    /// held under it too.
    /// </summary>
    private const string TaskCompletedLock = "EpisodeSceneController.TaskCompleted";
    private const string TutorialLock = "EpisodeSceneController.WaitForNextTutorialTrigger";
    private const string CelebrationLock = "EpisodeSceneController.EpisodeFinished.Celebration";
    private const string ClaimLock = "EpisodeSceneController.ClaimEpisodeRewards.BeforePopUp";
    private const float TaskCompleteHudHideDelay = 0.1f;
    private const float TaskCompleteHideItemDelay = 0.25f;
    private const float TaskCompleteShowItemDelay = 0.5f;
    private const float EpisodeCompleteDelayBeforeAnimation = 1;
    private const int StoryTutorialLevel = 2;

    /// <summary>Not empty while a chain runs. Its first is the task that is being shown.</summary>
    private readonly Queue<EpisodeTaskCompleted> _chain = [];

    protected override async Task Play(EpisodeTaskCompleted message, CancellationToken token)
    {
        // Completing a task publishes at once, so the next of a batch arrives here from inside the running chain.
        _chain.Enqueue(message);
        // The running chain picks the queued message up itself; going on here would play a second
        // chain over the first.
        if (_chain.Count > 1)
        {
            return;
        }

        using var queue = popups.HoldQueue(TaskCompletedLock);
        try
        {
            // Taken from the first message and kept for the whole chain, because the last task of
            // a batch has nothing after it and would look like a single one. A null or empty list
            // gives false.
            var last = await PlayChain(isBatch: message.TasksToCompleteAfter is [_, ..], token);
            if (episodes.IsEpisodeTasksComplete(controller.EpisodeData))
            {
                preparations.WarmupNextEpisode(controller.EpisodeData);
                await FinishEpisode(last.EpisodeCompleteRewardsTokens ?? [], token);
            }

            // The tutorial goes on when the HUD is back, and nothing may be tapped before it does.
            using var tutorial =
                levels.GetActiveLevel() == StoryTutorialLevel ? KBRButton.IsInputLocked.Hold(TutorialLock) : null;
            await Ui.Show(token);
        }
        finally
        {
            // PlayChain turns tap dialogues off; they stay off through the celebration and claim,
            // and come back even on failure or cancellation.
            controller.Narrative.IsTapDialoguesEnabled = true;
        }
    }

    private async Task<EpisodeTaskCompleted> PlayChain(bool isBatch, CancellationToken token)
    {
        using var buttons = KBRButton.IsInputLocked.Hold(TaskCompletedLock);
        try
        {
            controller.Scene.Stop();
            await popups.Close(typeof(StoryPopup));
            await Wait.Seconds(TaskCompleteHudHideDelay, token);
            await Wait.While(() => Menu.IsRewardSequencePlaying, token);
            controller.Narrative.IsTapDialoguesEnabled = false;
            await Ui.Hide(token);

            EpisodeTaskCompleted current;
            do
            {
                // The task stays at the head while it plays and while the next is bought, so the
                // message published by that purchase finds the queue occupied and only joins it.
                // For A followed by [B, C]: A plays, B is bought with [C] left, A is removed, B
                // plays, C is bought with nothing left, and the loop ends after C. If a purchase
                // publishes nothing, the chain ends with the current task.
                await PlayTaskCompletedSequence(current = _chain.Peek(), isBatch, token);
                if (current.TasksToCompleteAfter is [var next, ..] rest)
                {
                    episodes.TryBuyTask(next, [.. rest.Skip(1)]);
                }

                _chain.Dequeue();
            }
            while (_chain.Count > 0);

            controller.SetAnimationFilters();
            controller.Scene.Play(isAlsoPlayingStart: false, isPreview: false, token);
            return current;
        }
        finally
        {
            // Matters when a step throws or is cancelled: a message left behind would make every
            // later one return early in Play.
            _chain.Clear();
        }
    }

    private async Task PlayTaskCompletedSequence(EpisodeTaskCompleted message, bool isBatch, CancellationToken token)
    {
        var task = message.Task;
        controller.SetData();
        controller.EpisodeDisplay.Refresh();
        if (task.HiddenItems.Count + task.ShownItems.Count > 0)
        {
            // Hidden items take precedence: a task that both hides and shows items waits 0.25
            // seconds, one that only shows items 0.5, and one with neither does not wait.
            await Wait.Seconds(task.HiddenItems.Count > 0 ? TaskCompleteHideItemDelay : TaskCompleteShowItemDelay, token);
        }

        // The dialogues are not awaited, so they run beside the scene's presentation below; a
        // multi-task message shows none.
        foreach (var line in message.IsMultiTask ? [] : task.AppearNarratives)
        {
            controller.Narrative.ShowTaskDialogue(line, onClose: null, token).Forget();
        }

        await controller.Scene.Present(task, isBatch, token);
    }

    private async Task FinishEpisode(IReadOnlyList<InventoryTransactionToken> tokens, CancellationToken token)
    {
        var view = await preparations.FinishedView.Get(token);
        var background = Menu.Container.Add(new EpisodeFinishedBackground());
        try
        {
            // Without a view the celebration is skipped, but the rewards are still claimed.
            if (view is not null)
            {
                await ShowEpisodeFinishedCelebration(view, background, token);
            }

            // The claim's own buttons are not silenced by this lock.
            using var buttons = KBRButton.IsInputLocked.Hold(ClaimLock);
            // This returns once the popup is open, so the background is switched off only behind
            // it; the second wait lasts until the player confirms.
            var confirmed = await rewards.ClaimEpisodeRewards(tokens, token);
            background.Active = false;
            await confirmed.WaitAsync(token);
            controller.ReloadEpisodeCameraSettings();
        }
        finally
        {
            ClearEpisodeFinishedScreen(view, background);
        }
    }

    private void ClearEpisodeFinishedScreen(EpisodeFinishedView? view, Node background)
    {
        background.Destroy();
        view?.KillParticleIfAlive();
        preparations.FinishedView.Release();
    }

    private async Task ShowEpisodeFinishedCelebration(
        EpisodeFinishedView view, EpisodeFinishedBackground background, CancellationToken token)
    {
        using var buttons = KBRButton.IsInputLocked.Hold(CelebrationLock);
        // The camera must not move to the celebration while items of the last task are still
        // appearing.
        await Wait.Until(controller.Scene.AllAppearsHasFinished, token);
        controller.Scene.CameraSetup.AddCamera(view.EpisodeFinishedCamera);
        AnalyticsManager.SendAction(EventIdConstants.StartStoryCompleteCelebration);
        await Wait.Seconds(EpisodeCompleteDelayBeforeAnimation, token);
        background.FadeIn();
        view.Initialize();
        await view.Show(token);
        AnalyticsManager.SendAction(EventIdConstants.FinishStoryCompleteCelebration);
    }
}
