/*
 * Handles a press on the episode button, whether a real click or a virtual one from the broker,
 * through the same Start. Continue then tries the answers in a fixed order: a feature's case, the
 * open tasks, the note for when no episode follows, and last the next episode. EpisodeClaimStarted
 * is published only once that episode's asset request has succeeded.
 */
using Kelbrine.Economy;
using Kelbrine.Meta.Episodes;
using Kelbrine.UI;

namespace Kelbrine.Meta.MainMenu;

/// <summary>What the episode button does: it leads to the open tasks, or on to the next episode.</summary>
public sealed class EpisodeAction(
    MainSceneController menu,
    EpisodeManager episodes,
    RemoteAssetManager remoteAssets,
    PopupManager popups,
    MenuNotes notes,
    IEnumerable<IHomeButtonCase> cases)
    : IMenuFeature
{
    private readonly List<IHomeButtonCase> _cases = [.. cases.OrderBy(entry => entry.Priority)];

    private const float NoteOffset = -MainHudController.NoteOffset;

    private KBRButton Button => menu.MainHudController.EpisodeButton;

    public Task Activate(CancellationToken token)
    {
        Button.Clicked += Start;
        Broker.Subscribe<VirtualClickEvent>(click =>
        {
            if (click.Type == VirtualClickType.EpisodeButton)
            {
                Start();
            }
        }).AddTo(menu);
        return Task.CompletedTask;
    }

    /// <summary>What the button does, also when another part of the home screen asks for it.</summary>
    public void Start() => Continue(menu.SceneVisibleToken).Forget();

    private async Task Continue(CancellationToken token)
    {
        // Any stops at the first case that returns true, so with priorities 1 and 5 the second is
        // not asked once the first has answered.
        if (_cases.Any(entry => entry.TryEpisode(token)))
        {
            return;
        }

        if (!episodes.IsEpisodeTasksComplete(episodes.GetActiveEpisode()))
        {
            await popups.Open(new StoryPopupData(), PopupShowActions.CloseAll, token);
        }
        else if (episodes.GetNextEpisode() is not { } next)
        {
            notes.ShowVersionPopupOrComingSoon(Button, NoteOffset, token);
        }
        else if (await remoteAssets.RequestRemoteAsset(
            next.Prefab, false, token, () => notes.ShowCheckYourConnection(Button, NoteOffset)))
        {
            // A failed request skips both calls, so it is neither reported as a click nor starts
            // the claim.
            AnalyticsManager.SendAction(EventIdConstants.ClickNewStoryButton);
            Broker.Publish(new EpisodeClaimStarted());
        }
    }
}
