/*
 * Replays an episode for viewing and then puts the active one back. Play hides the HUD, loads the
 * scene, presents the tasks in order and waits until EpisodePreviewEnd cancels the preview's own
 * token source. That source also marks a running preview for both Play and the end handler.
 * Loading and restoring use the outer token, so a player who leaves early cuts short only the
 * presentation.
 */
using Kelbrine.Audio;
using Kelbrine.Foundation;
using Kelbrine.Meta.MainMenu;
using Kelbrine.UI;

namespace Kelbrine.Meta.Episodes;

/// <summary>
/// Plays all the tasks of an episode again, and stays there until the player closes it. It changes no progress.
/// </summary>
public sealed class EpisodePreviewSequence(MainSceneController menu, EpisodeSceneController controller)
    : EpisodeSequence<EpisodePreviewStart>(menu, PreviewLock)
{
    private const string PreviewLock = "EpisodeSceneController.EpisodePreview";
    private const string EndedLock = "EpisodeSceneController.PreviewEnded";
    private const float EpisodeCompleteHideItemDelay = 0.25f;
    private const float EpisodeCompleteShowItemDelay = 0.5f;
    private const float ScreenMoveSeconds = 0.25f;

    /// <summary>
    /// Null except while Play is running a preview.
    /// </summary>
    private CancellationTokenSource? _preview;

    public override Task Activate(CancellationToken token)
    {
        // Lasts as long as the scene is visible, not for one preview. Between previews the handler
        // finds no source and does nothing.
        Broker.Subscribe<EpisodePreviewEnd>(_ => OnEpisodePreviewEnd()).AddTo(Menu.SceneVisibleToken);
        return base.Activate(token);
    }

    protected override async Task Play(EpisodePreviewStart message, CancellationToken token)
    {
        if (_preview is not null)
        {
            return;
        }

        using var preview = _preview = CancellationTokenSource.CreateLinkedTokenSource(token);
        // Disposed before the source declared above it, so the field is null again by the time the
        // source is disposed and the end handler cannot cancel a disposed one.
        using var running = new Disposable(() => _preview = null);
        AudioManager.SetState(States.MenuGroup, States.MainView);
        using (BackButtonLockUtility.IsInputLocked.Hold(PreviewLock))
        {
            await Ui.Hide(token);
            await PreviewEpisode(message.EpisodeData, token);
            Ui.BottomHudController.ShowHome(isForced: true);
            await Ui.ShowPreviewMode(token);
        }

        // Leaving cancels this midway. That must not end Play, which still has to bring back the
        // active episode.
        await PresentEpisode(message.EpisodeData, preview.Token).WasCancelled();
        // PreviewEpisode turned taps off for the presentation; they come back once it is over or
        // cut short.
        controller.Narrative.IsTapDialoguesEnabled = true;
        // Having presented the last task does not end the preview. If the player has already left,
        // this passes at once.
        await Wait.Until(() => preview.IsCancellationRequested, token);

        using var buttons = KBRButton.IsInputLocked.Hold(EndedLock);
        // Takes the outer token, because the preview's own is already cancelled here.
        await Ui.HidePreviewMode(token);
        Ui.BottomHudController.ShowEpisodeMorivs(isForced: true);
        await Wait.Seconds(ScreenMoveSeconds, token);
        await controller.LoadActiveEpisode(token);
        await Ui.Show(token);
    }

    private void OnEpisodePreviewEnd()
    {
        // A second end message finds the source cancelled and leaves the audio state alone.
        if (_preview is { IsCancellationRequested: false })
        {
            _preview.Cancel();
            AudioManager.SetState(States.MenuGroup, States.OtherView);
        }
    }

    private async Task PreviewEpisode(EpisodeData episode, CancellationToken token)
    {
        await controller.LoadEpisodeScene(episode, token);
        controller.EpisodeDisplay.Refresh();
        Broker.Publish(new EpisodeSceneChanged(episode));
        (controller.Scene.IsPreview, controller.Narrative.IsTapDialoguesEnabled) = (true, false);
    }

    private async Task PresentEpisode(EpisodeData episode, CancellationToken token)
    {
        var scene = controller.Scene;
        // Adds up to 0.75 s before the first task.
        await Wait.Seconds(EpisodeCompleteHideItemDelay + EpisodeCompleteShowItemDelay, token);
        foreach (var task in episode.Tasks)
        {
            await scene.Present(task, completeAllMode: true, token);
        }

        scene.Play(isAlsoPlayingStart: false, isPreview: true, token);
    }
}
