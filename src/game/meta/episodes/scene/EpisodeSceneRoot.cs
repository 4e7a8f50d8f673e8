using Kelbrine.Audio;
using Kelbrine.Foundation;
using Sounds = Kelbrine.Audio.Episodes;

namespace Kelbrine.Meta.Episodes;

/// <summary>A timeline of a scene, and the tasks between which it may play.</summary>
public sealed class ClipData(Timeline timelineData) : IWeighted
{
    public Timeline TimelineData => timelineData;

    public IReadOnlyList<int> TaskIdsForActivation { get; init; } = [];

    public IReadOnlyList<int> TaskIdsForDeactivation { get; init; } = [];

    public int Weight { get; init; } = 1;

    public int GetWeight() => Weight;

    public bool IsPlayable(Func<int, bool> isCompleted) =>
        TaskIdsForActivation.All(isCompleted) && (TaskIdsForDeactivation.Count == 0 || !TaskIdsForDeactivation.All(isCompleted));
}

/// <summary>An episode's scene. It covers the screen, knows its items by name, and keeps itself alive with clips.</summary>
public sealed class EpisodeSceneRoot : Node, IDisposable
{
    private const float SettleSeconds = 0.1f;

    private readonly List<ClipData> _lastPlayedClips = [];

    // Reused by each choice of a clip, which comes every few seconds for as long as the scene is shown.
    private readonly List<ClipData> _candidates = [];
    private readonly List<ClipData> _unplayed = [];
    private IReadOnlyList<int> _completedTaskIds = [];
    private NarrativeDialogueController? _narrativeController;
    private CancellationTokenSource? _clipLoop;
    private bool _disposed;

    public EpisodeSceneRoot(string name) : base(name)
    {
        var camera = Add(new Node("Camera") { Size = EpisodeStage.Size });
        CameraSetup = camera.AddComponent<EpisodeCameraSetup>();
        CameraShake = camera.AddComponent(new CameraShakeComponent(0) { ShakeStrength = 8, ShakeVibrato = 20 });
        (StaticItemsRoot, DynamicItemsRoot) = (Layer("StaticItems"), Layer("DynamicItems"));
        (NarrativeNodesRoot, EnvironmentSettingsObject) = (Layer("NarrativeNodes"), Layer("Environment"));
        PlayableDirector = AddComponent<PlayableDirector>();
        AddComponent(new ImageFullscreenScaler(EpisodeStage.Size));

        Node Layer(string layer) => camera.Add(new Node(layer).Stretched());
    }

    public EpisodeCameraSetup CameraSetup { get; }

    public CameraShakeComponent CameraShake { get; }

    public Node StaticItemsRoot { get; }

    public Node DynamicItemsRoot { get; }

    public Node NarrativeNodesRoot { get; }

    public Node EnvironmentSettingsObject { get; }

    public PlayableDirector PlayableDirector { get; }

    public IReadOnlyList<BaseEpisodeSceneItem> SceneItems { get; private set; } = [];

    public List<ClipData> StartClipData { get; } = [];

    public List<ClipData> IdleClipData { get; } = [];

    /// <summary>The milliseconds to wait when no clip may play.</summary>
    public int NoClipTimeout { get; init; } = 500;

    public bool IsPreview { get; set; }

    /// <summary>Call it once the items have been added.</summary>
    public void CollectItems() => SceneItems = [.. this.FindAll<BaseEpisodeSceneItem>()];

    public void Initialize()
    {
        UpdateEpisodeEnvironmentSettings();
        SceneItems.ForEach(item => item.HasFinishedAppear = true);
    }

    /// <summary>Puts every item as it is before any task.</summary>
    public void PreloadEpisode(CancellationToken token)
    {
        foreach (var item in SceneItems)
        {
            item.SetVisible(item.StartEnabled);
            if (item.StartEnabled)
            {
                item.Show(isImmediate: true, completeAllMode: false, token).Forget();
            }
        }
    }

    /// <summary>Puts the items as the tasks have left them, without animation.</summary>
    public async Task Restore(IEnumerable<TaskData> completedTasks, CancellationToken token)
    {
        foreach (var task in completedTasks)
        {
            await Task.WhenAll(task.ShownItems.Select(name => Reveal(name).Show(true, false, token)));
            await Task.WhenAll(
                task.ReactionItems.Select(it => Reveal(it.ItemName).ChangeState(it.ReactionId, true, false, token)));
            await Task.WhenAll(task.HiddenItems.Select(name => GetSceneItem(name).Hide(true, false, token)));
        }
    }

    /// <summary>Plays what a task changes: first what leaves, then what comes, then the reactions.</summary>
    public async Task Present(TaskData task, bool completeAllMode, CancellationToken token)
    {
        AudioManager.PlayFx(task.PlayPortalSfx ? Sounds.PLAY_ZID_EP_PORTAL : 0);
        AudioManager.PlayFx(task.AudioKey.Value);
        VibrationManager.Vibrate(VibrationType.EpisodeTaskItem);
        await Task.WhenAll(task.HiddenItems.Select(name => GetSceneItem(name).Hide(false, completeAllMode, token)));
        await Task.WhenAll(task.ShownItems.Select(name => Reveal(name).Show(false, completeAllMode, token)));
        await Task.WhenAll(
            task.ReactionItems.Select(it => Reveal(it.ItemName).ChangeState(it.ReactionId, false, completeAllMode, token)));
    }

    /// <summary>The finished tasks decide which clips may play.</summary>
    public void SetTaskIds(IReadOnlyList<int> completedTaskIds) => _completedTaskIds = completedTaskIds;

    /// <summary>Starts the endless round of clips anew. In a preview every task counts as done.</summary>
    public void Play(bool isAlsoPlayingStart, bool isPreview, CancellationToken token)
    {
        Stop();
        _clipLoop = CancellationTokenSource.CreateLinkedTokenSource(token);
        ClipRoutine(isAlsoPlayingStart, isPreview, _clipLoop.Token).Forget();
    }

    public void Stop()
    {
        if (_clipLoop is not null)
        {
            ResetPlayableDirector();
            _clipLoop.Cancel();
            _clipLoop.Dispose();
            _clipLoop = null;
        }
    }

    /// <summary>Ends the present clip, and sends the items that it moves back to their idle.</summary>
    public void ResetPlayableDirector()
    {
        // By index: a loop over the tracks as a read-only list would box its enumerator at every clip.
        var tracks = PlayableDirector.PlayableAsset?.Tracks ?? [];
        for (var i = 0; i < tracks.Count; i++)
        {
            var track = tracks[i];
            if (track.Binding is null)
            {
                Log.Error($"[EpisodeSceneRoot] Couldn't find a scene object for track object = {track.Name}");
            }

            track.Binding?.Get<BaseEpisodeSceneItem>()?.SetDefault(DestroyToken);
        }

        PlayableDirector.Stop();
    }

    public bool AllAppearsHasFinished() => SceneItems.All(item => item.HasFinishedAppear);

    public List<BaseEpisodeSceneItem> GetSceneItems() => [.. SceneItems];

    public List<BaseEpisodeSceneItem> GetActiveSceneItems() => [.. SceneItems.Where(item => item.IsActive())];

    public BaseEpisodeSceneItem GetSceneItem(string showItem) => SceneItems.FirstOrDefault(item => item.TemplateName == showItem)
        ?? throw new KeyNotFoundException($"[EpisodeSceneRoot] Couldn't find an object with template name = {showItem}");

    public Node? GetNarrativeRoot(NarrativeNodeId nodeId) =>
        NarrativeNodesRoot.Children.FirstOrDefault(anchor => anchor.Name == nodeId.ToNodeIdString());

    public void SetNarrativeController(NarrativeDialogueController controller) => _narrativeController = controller;

    public void ShowTimelineNarrative(NarrativeData line) => _narrativeController?.ShowTimelineDialogue(line).Forget();

    public void UpdateEpisodeEnvironmentSettings() => EnvironmentSettings().ForEach(setting => setting.UpdateSetting());

    /// <summary>Plays this scene as the transition: its items come in, and leave once the reel has landed.</summary>
    public async Task PresentTransitionEpisode(
        EpisodeTransitionView view, IReadOnlyList<string> titleKeys, EpisodeData nextEpisode, CancellationToken token)
    {
        view.Initialize(titleKeys, nextEpisode, token).Forget();
        SceneItems.ForEach(item => item.SetVisible(true));
        var shown = Task.WhenAll(SceneItems.Select(item => item.Show(false, false, token)));
        AudioManager.SetState(States.MenuGroup, States.TransitionView);
        AudioManager.PlayFx(Sounds.PLAY_ZID_EP_ZERO_TRANSITION_START);
        AudioManager.PlayFx(Sounds.PLAY_ZID_EP_ZERO_TRANSITION_LOOP);
        try
        {
            await shown;
            await Wait.Until(() => view.RedButtonClicked, token);
            VibrationManager.Vibrate(VibrationType.EpisodeTaskItem);
            await Task.WhenAll(SceneItems.Select(item => item.Hide(false, false, token)));
        }
        finally
        {
            AudioManager.PlayFx(Sounds.STOP_ZID_EP_ZERO_TRANSITION_LOOP);
            AudioManager.SetState(States.MenuGroup, States.MainView);
            view.Clear();
            view.Dispose();
        }
    }

    public void Dispose()
    {
        if (!_disposed)
        {
            EnvironmentSettings().ForEach(setting => setting.Dispose());
            Stop();
            _disposed = true;
        }
    }

    protected override void OnDestroy() => Dispose();

    private List<EpisodeEnvironmentSettingsBase> EnvironmentSettings() =>
        [.. EnvironmentSettingsObject.FindAll<EpisodeEnvironmentSettingsBase>()];

    private BaseEpisodeSceneItem Reveal(string name)
    {
        var item = GetSceneItem(name);
        item.SetVisible(true);
        return item;
    }

    private async Task ClipRoutine(bool isAlsoPlayingStart, bool isPreview, CancellationToken token)
    {
        if (!AllAppearsHasFinished())
        {
            await Wait.Until(AllAppearsHasFinished, token);
            await Wait.Seconds(SettleSeconds, token);
        }

        // Made once for the routine, so that the pause after each clip allocates nothing; a routine that is stopped and started
        // again has a new one, as the stopped one may not have been polled to its end yet.
        var betweenClips = new RepeatingWait();
        for (var isStart = isAlsoPlayingStart; !_disposed; isStart = false)
        {
            ResetPlayableDirector();
            if (ChooseClip(isStart, isPreview) is { } clip)
            {
                _lastPlayedClips.Add(clip);
                PlayableDirector.Play(clip.TimelineData);
                await betweenClips.Seconds(clip.TimelineData.Duration, token);
            }
            else
            {
                _lastPlayedClips.Clear();
                await betweenClips.Seconds(NoClipTimeout / 1000.0, token);
            }
        }
    }

    /// <summary>An idle clip does not come again until about as many have played as there are to choose from.</summary>
    private ClipData? ChooseClip(bool isStart, bool isPreview)
    {
        _candidates.Clear();
        foreach (var clip in isStart ? StartClipData : IdleClipData)
        {
            if (IsPlayable(clip, isPreview))
            {
                _candidates.Add(clip);
            }
        }

        if (isStart)
        {
            return _candidates.GetWeightedRandom();
        }

        if (_lastPlayedClips.Count >= _candidates.Count)
        {
            _lastPlayedClips.Clear();
        }

        _unplayed.Clear();
        foreach (var clip in _candidates)
        {
            if (!_lastPlayedClips.Contains(clip) && !_unplayed.Contains(clip))
            {
                _unplayed.Add(clip);
            }
        }

        return _unplayed.GetWeightedRandom();
    }

    /// <summary>What <see cref="ClipData.IsPlayable"/> answers for the tasks that are done, without a delegate or an enumerator.</summary>
    private bool IsPlayable(ClipData clip, bool isPreview)
    {
        for (var i = 0; i < clip.TaskIdsForActivation.Count; i++)
        {
            if (!isPreview && !IsCompleted(clip.TaskIdsForActivation[i]))
            {
                return false;
            }
        }

        var deactivation = clip.TaskIdsForDeactivation;
        if (deactivation.Count == 0)
        {
            return true;
        }

        for (var i = 0; i < deactivation.Count; i++)
        {
            if (!isPreview && !IsCompleted(deactivation[i]))
            {
                return true;
            }
        }

        return false;
    }

    private bool IsCompleted(int taskId)
    {
        for (var i = 0; i < _completedTaskIds.Count; i++)
        {
            if (_completedTaskIds[i] == taskId)
            {
                return true;
            }
        }

        return false;
    }
}
