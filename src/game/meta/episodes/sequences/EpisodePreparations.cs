using Kelbrine.Config;
using Kelbrine.Economy;
using Kelbrine.Meta.MainMenu;
using Kelbrine.Services;

namespace Kelbrine.Meta.Episodes;

/// <summary>
/// Builds what the end of an episode needs as soon as that end is in reach, and at the latest when it is asked
/// for.
/// </summary>
public sealed class EpisodePreparations : IDisposable
{
    private readonly EpisodeManager _episodes;
    private readonly InventoryManager _inventory;
    private readonly CancellationToken _token;

    public EpisodePreparations(
        MainSceneController menu, EpisodeManager episodes, InventoryManager inventory, EpisodeWarmUpManager warmUp)
    {
        (_episodes, _inventory, _token) = (episodes, inventory, menu.SceneVisibleToken);
        Transition = new(() => WarmUp(episodes.GetTransitionEpisodeData()));
        NextEpisode = new(() => WarmUp(episodes.GetNextEpisode()));
        FinishedView = new(async () =>
            (await AddressableWrapper.InstantiateAssetAsync<EpisodeFinishedView>(
                nameof(EpisodeFinishedView), menu.Container, _token))
            ?.Inactive());

        async Task<EpisodeSceneRoot?> WarmUp(EpisodeData? episode) =>
            episode is null ? null
                : await warmUp.WarmUpEpisode(episode, menu.EpisodeSceneRoot, _token, waitForShaderPreload: false);
    }

    public Preparation<EpisodeSceneRoot> Transition { get; }

    public Preparation<EpisodeSceneRoot> NextEpisode { get; }

    public Preparation<EpisodeFinishedView> FinishedView { get; }

    public void Start(EpisodeData shown)
    {
        Broker.Subscribe<InventoryChanged>(OnInventoryChanged).AddTo(_token);
        LoadEndingObjects(starAddedNow: false);
        WarmupNextEpisode(shown);
    }

    /// <param name="starAddedNow">Counts one star more than the balance, since one may be on its way.</param>
    public bool CanCompleteAllEpisodeTasks(bool starAddedNow) =>
        _episodes.GetAvailableEpisodeTasks(ignoreRequiredTasks: true).Sum(task => task.CompletionResource.Value)
        <= _inventory.GetValue(ResourceType.Star) + (starAddedNow ? 1 : 0);

    public void WarmupNextEpisode(EpisodeData shown)
    {
        if (_episodes.IsEpisodeTasksComplete(shown))
        {
            NextEpisode.Start();
        }
    }

    public void Dispose()
    {
        Transition.Release();
        NextEpisode.Release();
        FinishedView.Release();
    }

    private void OnInventoryChanged(InventoryChanged message)
    {
        if (message.Type == ResourceType.Star)
        {
            LoadEndingObjects(starAddedNow: true);
        }
    }

    private void LoadEndingObjects(bool starAddedNow)
    {
        if (CanCompleteAllEpisodeTasks(starAddedNow))
        {
            Transition.Start();
            FinishedView.Start();
        }
    }
}

/// <summary>An instance that is made once, ahead of its use, and kept until it is taken or released.</summary>
/// <param name="make">Gives null when it cannot be made now; it is then tried again at the next call.</param>
public sealed class Preparation<T>(Func<Task<T?>> make)
    where T : Node
{
    private T? _instance;
    private bool _isRunning;

    public void Start()
    {
        if (_instance is null && !_isRunning)
        {
            Run().Forget();
        }
    }

    public async Task<T?> Get(CancellationToken token)
    {
        Start();
        if (_isRunning)
        {
            await Wait.While(() => _isRunning, token);
        }

        return _instance;
    }

    /// <summary>Whoever got the instance owns it from now on.</summary>
    public void HandOver() => _instance = null;

    public void Release()
    {
        AddressableWrapper.ReleaseInstance(_instance);
        _instance = null;
    }

    private async Task Run()
    {
        _isRunning = true;
        try
        {
            _instance = await make();
        }
        finally
        {
            _isRunning = false;
        }
    }
}
