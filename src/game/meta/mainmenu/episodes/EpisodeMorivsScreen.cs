/*
 * Fills the episode list at start-up, then redraws and refocuses it as events report progress.
 * Events that only alter a card refresh the view, while a new scene or a completed episode also
 * moves the focus. A tap on a finished episode first makes sure that its asset is on the device
 * and then publishes the start of a preview, and the flag for a running preview holds the list
 * still until the end event arrives.
 */
using Kelbrine.Foundation;
using Kelbrine.Meta.Episodes;
using Kelbrine.Meta.Events;
using Kelbrine.UI;

namespace Kelbrine.Meta.MainMenu;

/// <summary>The episode list takes no parameters.</summary>
public sealed class EpisodeMorivsScreenData : MetaScreenData;

/// <summary>Keeps the episode list on the current episode, and replays the finished ones.</summary>
public sealed class EpisodeMorivsScreen(
    EpisodeManager episodes,
    EpisodeMorivItemFactory items,
    RemoteAssetManager remoteAssets,
    PopupManager popups,
    MenuNotes notes,
    IEnumerable<IHomeButtonCase> cases,
    IChampionsLeagueManager? league = null)
    : MetaScreen<EpisodeMorivsScreenView, EpisodeMorivsScreenData>
{
    /// <summary>
    /// Set when a preview starts and cleared by EpisodePreviewEnd. In between it blocks both
    /// refocusing and a second preview.
    /// </summary>
    private bool _isPreviewing;

    public override async Task Initialize(EpisodeMorivsScreenView view, CancellationToken cancellationToken)
    {
        await base.Initialize(view, cancellationToken);
        // Orders start at 1, and the list stops at the highest episode number allowed. It is made
        // a real list because the league's card is added below and takes its order from the count:
        // after 12 episodes it gets 13.
        var story = episodes.GetEpisodeDatas().Take(episodes.GetMaximumEpisodeNumber()).Select(
            (episode, index) => items.Create(new EpisodeMorivData(episode, index + 1, item => Preview(item).Forget()))).ToList();
        if (league is not null)
        {
            // The league's card stands above the last episode, and leads where the episode button does in league time.
            story.Add(items.Create(new EpisodeMorivData(episodes.GetChampionsLeagueEpisode(), story.Count + 1, _ => OpenLeague())
            {
                IsChampionsLeague = true,
            }));
        }

        view.Initialize(story);
        // Comes after the view has its entries, as the focus is looked for among them.
        FocusOnItem();
        Broker.Subscribe<ChampionsLeagueStateChangedEvent>(_ => view.Refresh()).AddTo(DisposeToken);

        Broker.Subscribe<EpisodeTaskCompleted>(_ => view.Refresh()).AddTo(DisposeToken);
        Broker.Subscribe<EpisodeClaimStarted>(_ => view.Refresh()).AddTo(DisposeToken);
        Broker.Subscribe<EpisodeSceneChanged>(_ => RefreshAndFocus()).AddTo(DisposeToken);
        Broker.Subscribe<EpisodeCompleted>(_ => RefreshAndFocus()).AddTo(DisposeToken);
        Broker.Subscribe<EpisodePreviewEnd>(_ => _isPreviewing = false).AddTo(DisposeToken);
    }

    /// <summary>During a preview the list stays where the player left it. In the league, the league's card is in focus.</summary>
    public void FocusOnItem()
    {
        if (!_isPreviewing)
        {
            // The league needs both to be in its event and to be ready; otherwise, or without a
            // league manager, the active episode is focused.
            View.FocusOnItem(league is { IsInEvent: true, ManagerState: ManagerState.Ready }
                ? episodes.GetChampionsLeagueEpisode()
                : episodes.GetActiveEpisode());
        }
    }

    private void OpenLeague()
    {
        // Cases are asked from the lowest priority value up, and the first that accepts ends the
        // search. If none does, the tap has no effect.
        foreach (var entry in cases.OrderBy(entry => entry.Priority))
        {
            if (entry.TryEpisode(DisposeToken))
            {
                return;
            }
        }
    }

    /// <summary>
    /// Refocusing while the screen is out of sight spares the player the jump, and the list is in
    /// place at the next visit.
    /// </summary>
    protected override void OnBecameInvisible() => FocusOnItem();

    private void RefreshAndFocus()
    {
        View.Refresh();
        FocusOnItem();
    }

    private async Task Preview(EpisodeMorivItem item)
    {
        var episode = item.Data.EpisodeData;
        var isOnDevice = await remoteAssets.RequestRemoteAsset(
            episode.Prefab, false, DisposeToken, () => notes.ShowCheckYourConnection(item.View!), popups);
        // The flag is checked after the wait, because several taps can be waiting for assets at
        // once. The first to finish starts its preview and the others are dropped.
        if (isOnDevice && !_isPreviewing)
        {
            // Set before the event goes out, so that a refocus caused by a subscriber already
            // leaves the list alone.
            _isPreviewing = true;
            Broker.Publish(new EpisodePreviewStart(episode));
        }
    }
}
