using Kelbrine.Meta.Episodes;
using Kelbrine.UI;

namespace Kelbrine.Meta.MainMenu;

/// <summary>The episode list takes no parameters.</summary>
public sealed class EpisodeMorivsScreenData : MetaScreenData;

/// <summary>Keeps the episode list on the current episode, and replays the finished ones.</summary>
public sealed class EpisodeMorivsScreen(
    EpisodeManager episodes, EpisodeMorivItemFactory items, RemoteAssetManager remoteAssets, PopupManager popups, MenuNotes notes)
    : MetaScreen<EpisodeMorivsScreenView, EpisodeMorivsScreenData>
{
    private bool _isPreviewing;

    public override async Task Initialize(EpisodeMorivsScreenView view, CancellationToken cancellationToken)
    {
        await base.Initialize(view, cancellationToken);
        view.Initialize(episodes.GetEpisodeDatas().Take(episodes.GetMaximumEpisodeNumber()).Select(
            (episode, index) => items.Create(new EpisodeMorivData(episode, index + 1, item => Preview(item).Forget()))));
        FocusOnItem();

        Broker.Subscribe<EpisodeTaskCompleted>(_ => view.Refresh()).AddTo(DisposeToken);
        Broker.Subscribe<EpisodeClaimStarted>(_ => view.Refresh()).AddTo(DisposeToken);
        Broker.Subscribe<EpisodeSceneChanged>(_ => RefreshAndFocus()).AddTo(DisposeToken);
        Broker.Subscribe<EpisodeCompleted>(_ => RefreshAndFocus()).AddTo(DisposeToken);
        Broker.Subscribe<EpisodePreviewEnd>(_ => _isPreviewing = false).AddTo(DisposeToken);
    }

    /// <summary>During a preview the list stays where the player left it.</summary>
    public void FocusOnItem()
    {
        if (!_isPreviewing)
        {
            View.FocusOnItem(episodes.GetActiveEpisode());
        }
    }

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
        if (isOnDevice && !_isPreviewing)
        {
            _isPreviewing = true;
            Broker.Publish(new EpisodePreviewStart(episode));
        }
    }
}
