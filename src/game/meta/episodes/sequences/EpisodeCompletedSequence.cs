/*
 * Answers a claimed episode by moving the player on to the next one. Play hides the HUD, shows the
 * transition scene if there is one, swaps in the next scene, and then brings back the HUD and
 * claims new story rewards. Both scenes come from EpisodePreparations, which may have built them
 * ahead; Get waits for one still in the making. Buttons are locked before and after the transition
 * scene, but not by this sequence while it is on show.
 */
using Kelbrine.Economy;
using Kelbrine.Foundation;
using Kelbrine.Meta.MainMenu;
using Kelbrine.UI;

namespace Kelbrine.Meta.Episodes;

/// <summary>Leads from a finished episode through the transition to the next. The save changes only once that is ready.</summary>
public sealed class EpisodeCompletedSequence(
    MainSceneController menu,
    EpisodeSceneController controller,
    EpisodeManager episodes,
    EpisodePreparations preparations,
    PopupManager popups) : EpisodeSequence<EpisodeClaimStarted>(menu, Lock)
{
    private const string Lock = "EpisodeSceneController.EpisodeCompleted";
    private const float EpisodeCompleteHudHideDelay = 0.1f;
    private const float EpisodeCompleteHudShowDelay = 0.5f;
    private const float EpisodeCompleteLockRemoveDelay = 0.5f;
    private const float TransitionCloseDelay = 0.2f;
    private const int WarmUpAttempts = 5;

    private bool _isPlaying;

    protected override async Task Play(EpisodeClaimStarted message, CancellationToken token)
    {
        // A message that arrives during a run, or when no episode follows, is dropped.
        if (_isPlaying || episodes.GetNextEpisode() is not { } next)
        {
            return;
        }

        _isPlaying = true;
        // Clears the flag also when a step throws or is cancelled, so that a later claim can run.
        using var playing = new Disposable(() => _isPlaying = false);
        using (popups.HoldQueue(Lock))
        {
            await ShowTransitionEpisode(next, token);
            // ShowTransitionEpisode has released its own lock by now. This one lasts to the end of
            // the block and goes before the popup queue is let go.
            using var buttons = KBRButton.IsInputLocked.Hold(Lock);
            await ChangeEpisode(next, token);
            await popups.Close(typeof(StoryPopup));
            // The 0.5 s before the HUD returns is split in two, so the stars start 0.25 s in, with
            // 0.25 s left.
            await Wait.Seconds(EpisodeCompleteHudShowDelay / 2, token);
            PlayAfterTransitionEffect();
            await Wait.Seconds(EpisodeCompleteHudShowDelay / 2, token);
            await Ui.Show(token);
            await (episodes.HasPendingNewStoryRewardTokens()
                ? controller.ClaimNewStoryRewards(token)
                : Wait.Seconds(EpisodeCompleteLockRemoveDelay, token));
        }
    }

    private async Task ShowTransitionEpisode(EpisodeData next, CancellationToken token)
    {
        EpisodeSceneRoot? transition;
        using (KBRButton.IsInputLocked.Hold(Lock))
        {
            await controller.Narrative.CloseAll();
            controller.Narrative.Dispose();
            await Wait.Seconds(EpisodeCompleteHudHideDelay, token);
            await Ui.Hide(token);
            transition = await preparations.Transition.Get(token);
        }

        // Without a transition scene, or a view in it, the step is left out and the sequence goes
        // straight on to ChangeEpisode.
        if (transition?.Find<EpisodeTransitionView>() is { } view)
        {
            using var back = BackButtonLockUtility.IsInputLocked.Hold(Lock);
            Menu.KillAnimations();
            AnalyticsManager.SendAction(EventIdConstants.ShowStoryTransitionScreen);
            controller.SetUpSceneRoot(transition);
            Flash();
            await transition.PresentTransitionEpisode(view, episodes.GetEpisodeTitles(), next, token);
            await Wait.Seconds(TransitionCloseDelay, token);
        }
    }

    /// <summary>When the next scene cannot be had, the finished one comes back, and the player can try again.</summary>
    private async Task ChangeEpisode(EpisodeData next, CancellationToken token)
    {
        // Get starts a new build when the last one gave nothing, so each round is a fresh try, up
        // to five, with a frame between them.
        for (var attempt = 0; attempt < WarmUpAttempts; attempt++)
        {
            // The next episode is asked for again after the wait, since it may have changed
            // meanwhile.
            if (await preparations.NextEpisode.Get(token) is { } scene && episodes.GetNextEpisode() == next)
            {
                // Must come before the scene goes on show: a later Release of the preparations
                // would otherwise release the scene in use.
                preparations.NextEpisode.HandOver();
                episodes.CompleteEpisode(episodes.GetActiveEpisode());
                controller.SetData();
                Flash();
                await controller.ChangeCurrentEpisode(scene, next, token);
                return;
            }

            await Wait.NextFrame(token);
        }

        await controller.LoadActiveEpisode(token);
    }

    /// <summary>Hides the cut from one scene to another.</summary>
    private void Flash()
    {
        var flash = Menu.Container.Add(new Box(Palette.Cream.Light) { SortingOrder = UiOrder.AboveHud + 1 }.Stretched());
        // The fade is not awaited, so the scene changes beneath it, and the box removes itself
        // after 0.45 s.
        flash.FadeTo(0, 0.45f).OnComplete(flash.Destroy);
    }

    private void PlayAfterTransitionEffect()
    {
        var stars = Menu.Container.Add(SceneEmitters.Arrival(Menu.Container.Size, count: 48));
        // Attached before Play, so that the end cannot be missed and the stars are removed.
        stars.Stopped += stars.Destroy;
        stars.Play();
    }
}
