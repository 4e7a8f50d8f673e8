/*
 * Serves as both the level picker and the episode picker of one debug view, which Activate builds
 * and hangs under the HUD's top bars. The level members pass straight through to the level
 * manager, while the episode members read the episode list afresh on each call. TryShow switches
 * the running scene to a chosen episode, and EpisodeCompleted relays the broker's message to the
 * view.
 */
using Kelbrine.Gameplay;
using Kelbrine.Meta.Episodes;
using Kelbrine.Server;
using Kelbrine.UI;

namespace Kelbrine.Meta.MainMenu;

/// <summary>Puts the testers' panel on the home screen, and lets it pick the level and the episode.</summary>
public sealed class MenuDebugPanel(
    MainSceneController menu,
    LevelSceneManager levels,
    LevelWarmUpManager warmUp,
    EpisodeManager episodes,
    EpisodeSceneController episodeScene,
    RemoteAssetManager remoteAssets,
    MaintenanceManager maintenance,
    PopupManager popups) : IMenuFeature, IDebugLevelPicker, IDebugEpisodePicker
{
    public event Action? EpisodeCompleted;

    public bool IsReady => levels.IsReady() && warmUp.IsReady();

    public bool IsInChampionsLeague => false;

    public IReadOnlyList<string> CollectionNames => [.. Collections.Select(collection => collection.Name)];

    /// <summary>
    /// Index 0 is the default collection and the dev collections follow it, so 3 here is dev
    /// collection 2; hence the minus one in the setter. Reads -1 when the selected collection is
    /// not in the list.
    /// </summary>
    public int SelectedCollection
    {
        get => Collections.IndexOf(levels.SelectedCollection);
        set
        {
            if (value == 0)
            {
                levels.ResetSelectedCollectionToDefault();
            }
            else
            {
                levels.SelectDevLevelCollection(value - 1);
            }
        }
    }

    public int LevelCount => levels.SelectedCollection.LevelMetadata.Count;

    public int ActiveLevel
    {
        get => levels.GetActiveLevel();
        set => levels.SetActiveLevel(value);
    }

    public IReadOnlyList<(int Order, string TitleKey)> Episodes =>
        [.. episodes.GetEpisodeDatas().Select(episode => (episode.Order, episode.Title))];

    /// <summary>
    /// Counts in the same order as Episodes and TryShow, and is -1 when the active episode is not
    /// listed.
    /// </summary>
    public int ActiveIndex => episodes.GetEpisodeDatas().ToList().FindIndex(episode => episode == episodes.GetActiveEpisode());

    public string UnreachableTextKey => maintenance.GetLocKeyBasedOnMaintenanceStatus("check.your.connection");

    private List<LevelCollection> Collections => [levels.DefaultLevelCollection, .. levels.DevLevelCollections ?? []];

    public Task Activate(CancellationToken token)
    {
        var panel = new MainMenuDebugView(this, this);
        var below = MenuLayout.TopBarHeight + MenuLayout.GoalBarHeight;
        menu.MainHudController.Add(new Column { new VersionDebugView(panel), panel }.Pinned(Anchor.Top, 0, -below));
        Broker.Subscribe<EpisodeCompleted>(_ => EpisodeCompleted?.Invoke()).AddTo(menu);
        return Task.CompletedTask;
    }

    public async Task<bool> TryShow(int index, CancellationToken token)
    {
        var episode = episodes.GetEpisodeDatas()[index];
        // Requested before anything changes, so a false result leaves the active episode as it
        // was.
        if (!await remoteAssets.RequestRemoteAsset(episode.Prefab, false, token, popupManager: popups))
        {
            return false;
        }

        episodes.SetEpisode(episode);
        episodeScene.SetData();
        // Runs on without being awaited and without the caller's token: true means that loading
        // has begun, not that it has finished.
        episodeScene.LoadActiveEpisode(default).Forget();
        return true;
    }
}
