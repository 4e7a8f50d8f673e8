using Kelbrine.Audio;
using Kelbrine.Economy;
using Kelbrine.Meta.Events;
using Kelbrine.Meta.MainMenu;
using Kelbrine.Services;
using Kelbrine.UI;

namespace Kelbrine.Meta.Episodes;

/// <summary>
/// Shows the story behind the main menu. It owns the scene that is on show; the sequences beside it say what happens there.
/// </summary>
public sealed class EpisodeSceneController(
    MainSceneController menu,
    EpisodeManager episodeManager,
    EpisodeWarmUpManager warmUp,
    EpisodePreparations preparations,
    EpisodeRewards rewards,
    RemoteAssetManager remoteAssets,
    NarrativeDialogueController narrative,
    EpisodeDisplay episodeDisplay,
    IChampionsLeagueManager? championsLeague = null) : IMenuFeature, IDisposable
{
    private EpisodeSceneRoot? _shownScene;
    private EpisodeSceneRoot? _loadedAsset;
    private List<TaskData> _completedTasks = [];
    private string? _loadedSoundBank;

    /// <summary>The episode that the home screen is about, also while a preview shows another.</summary>
    public EpisodeData EpisodeData { get; private set; } = null!;

    /// <summary>An episode's scene, or the transition while that plays.</summary>
    public EpisodeSceneRoot Scene => _shownScene ?? throw new InvalidOperationException("No episode is shown.");

    public NarrativeDialogueController Narrative => narrative;

    public EpisodeDisplay EpisodeDisplay => episodeDisplay;

    Task IMenuFeature.Activate(CancellationToken token) => Initialize(token);

    public async Task Initialize(CancellationToken token)
    {
        menu.Container.Add(narrative).SendToBack();
        menu.MainHudController.EpisodeButton.With(episodeDisplay).Active = true;
        menu.MainSceneUIController.BottomHudController.UpdateChampionsView(championsLeague?.IsInEvent == true);
        SetData();
        await LoadActiveEpisode(token);
        preparations.Start(EpisodeData);
        VexilBenchmarkManager.Run(EpisodeData.Name);
    }

    public bool IsPreview() => Scene.IsPreview;

    public Node GetEpisodeCamera() => Scene.CameraSetup.GetEpisodeCamera();

    public Node? GetNarrativeNode(NarrativeNodeId nodeId) => Scene.GetNarrativeRoot(nodeId);

    public void SetItemVisible(string itemName, bool isVisible) => Scene.GetSceneItem(itemName).SetVisible(isVisible);

    public void ReloadEpisodeCameraSettings() => Scene.UpdateEpisodeEnvironmentSettings();

    /// <inheritdoc cref="EpisodeRewards.ClaimNewStoryRewards"/>
    public Task<Signal> ClaimNewStoryRewards(CancellationToken token) => rewards.ClaimNewStoryRewards(token);

    /// <summary>
    /// Reads the progress anew. During the champions league the home screen shows that scene, which has no tasks.
    /// </summary>
    public void SetData()
    {
        var isInLeague = championsLeague?.IsInEvent == true;
        EpisodeData = isInLeague ? episodeManager.GetChampionsLeagueEpisode() : episodeManager.GetActiveEpisode();
        _completedTasks = isInLeague ? [] : [.. episodeManager.GetCompletedEpisodeTasks().OrderBy(task => task.Order)];
    }

    /// <summary>Tells the scene which tasks are done, and so which of its clips may play.</summary>
    public void SetAnimationFilters() => Scene.SetTaskIds(_completedTasks.ConvertAll(task => task.Id));

    /// <summary>
    /// Replaces whatever is shown by a new scene of <see cref="EpisodeData"/>, as far as the player has built it.
    /// </summary>
    public async Task LoadActiveEpisode(CancellationToken token)
    {
        await LoadEpisodeScene(EpisodeData, token);
        await InitializeAnimations(token);
    }

    /// <summary>Shows an episode as it is before its first task.</summary>
    public async Task LoadEpisodeScene(EpisodeData episode, CancellationToken token)
    {
        await remoteAssets.RequestRemoteAsset(episode.Prefab, tryWaitUntilDownloaded: true, token);
        LoadCurrentEpisodeScene(
            await warmUp.WarmUpEpisode(episode, menu.EpisodeSceneRoot, token, waitForShaderPreload: true)
                ?? throw new InvalidOperationException($"The scene of the episode {episode.Name} could not be loaded."),
            episode);
    }

    /// <summary>Takes over a scene that was prepared ahead, and shows it.</summary>
    public async Task ChangeCurrentEpisode(EpisodeSceneRoot scene, EpisodeData episode, CancellationToken token)
    {
        LoadCurrentEpisodeScene(scene, episode);
        episodeDisplay.Refresh();
        await InitializeAnimations(token);
        Broker.Publish(new EpisodeSceneChanged(episode));
    }

    /// <summary>
    /// Shows a scene in place of the present one. A scene that is only lent is switched off, and not released, after
    /// its turn.
    /// </summary>
    public void SetUpSceneRoot(EpisodeSceneRoot scene)
    {
        narrative.Dispose();
        _shownScene?.Dispose();
        _shownScene?.Active = false;
        AddressableWrapper.ReleaseInstance(_loadedAsset);
        (_shownScene, _loadedAsset, scene.Active) = (scene, null, true);
        scene.CameraSetup.FixCamera(menu.Container);
        scene.Initialize();
    }

    public void Dispose()
    {
        AddressableWrapper.ReleaseInstance(_loadedAsset);
        _loadedAsset = null;
        AudioManager.UnloadSoundBank(_loadedSoundBank);
        narrative.Dispose();
    }

    private void LoadCurrentEpisodeScene(EpisodeSceneRoot scene, EpisodeData episode)
    {
        AudioManager.UnloadSoundBank(_loadedSoundBank);
        AudioManager.LoadSoundBank(_loadedSoundBank = episode.SoundbankKey);
        SetUpSceneRoot(scene);
        _loadedAsset = scene;
        scene.PreloadEpisode(scene.DestroyToken);
        scene.SetNarrativeController(narrative);
        narrative.Initialize(episode, scene);
    }

    private async Task InitializeAnimations(CancellationToken token)
    {
        SetAnimationFilters();
        await Scene.Restore(_completedTasks, Scene.DestroyToken);
        Scene.Play(isAlsoPlayingStart: true, isPreview: false, menu.SceneVisibleToken);
        await Wait.EndOfFrame(token);
    }
}
