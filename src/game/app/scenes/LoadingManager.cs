/*
 * Changes scenes one at a time and restarts the game. LoadScene waits its turn and locks input,
 * then ChangeScene covers, unloads, activates and uncovers, with LoadedScenes doing the work on
 * each scene. RestartGame shuts out scene changes through a static flag, swaps everything for the
 * restart scene and lets that scene rebuild the game. Subscribers get SceneChangeStarting before a
 * change and SceneChangeCompleted after it.
 */
using Kelbrine.Foundation;
using Kelbrine.Services;
using Kelbrine.UI;

namespace Kelbrine.App;

/// <inheritdoc cref="ILoadingManager"/>
public sealed class LoadingManager(Func<RestartSceneController> createRestartScene) : Manager, ILoadingManager
{
    private const string InputLockId = "SceneLoading";

    private static readonly IKelbrineLogger Logger = KelbrineLogger.GetLogger<LoadingManager>();

    /// <summary>The scene that covers a change. Other changes show the new scene over the old.</summary>
    private static readonly Dictionary<(string From, string To), string> LoadingScenes = new()
    {
        [(ILoadingManager.SceneMain, ILoadingManager.SceneLevelScene)] = ILoadingManager.SceneLoading,
        [(ILoadingManager.SceneLevelScene, ILoadingManager.SceneMain)] = ILoadingManager.SceneLoading,
        [(ILoadingManager.SceneMain, ILoadingManager.SceneMain)] = ILoadingManager.SceneLoading,
    };

    // Static, because the manager that begins a restart is replaced in the middle of it.
    private static bool _isRestarting;

    private readonly LoadedScenes _scenes = new();
    private bool _isLoadingAnyScene;

    static LoadingManager() => Runtime.Stopped += () => _isRestarting = false;

    public static bool IsRestarting => _isRestarting;

    public override bool IsCore => true;

    public bool IsMainScene { get; private set; }

    public bool IsGameScene { get; private set; }

    public bool IsLoadingAnyScene => _isLoadingAnyScene;

    public async Task LoadLevelScene()
    {
        // The old flag falls before the change and the new one rises only after it, so between
        // menu and level both are false. If the load fails or is cancelled, IsGameScene is not
        // set.
        IsMainScene = false;
        await LoadScene(ILoadingManager.SceneLevelScene);
        IsGameScene = true;
    }

    public async Task LoadMainScene()
    {
        IsGameScene = false;
        await LoadScene(ILoadingManager.SceneMain);
        IsMainScene = true;
    }

    public Task LoadEmptyScene() => LoadScene(ILoadingManager.EmptyScene);

    /// <summary>Waits for a change that is under way. A change that meets a restart never happens, and ends cancelled.</summary>
    public async Task LoadScene(string toSceneName)
    {
        using var input = KBRButton.IsInputLocked.Hold(InputLockId);
        // Checked again after each frame, because another waiting caller may have begun its own
        // change first.
        while (_isLoadingAnyScene || _isRestarting)
        {
            await Wait.NextFrame(DisposeToken);
        }

        // A call that never entered the loop has not looked at the token yet, and must not begin a
        // change on a disposed manager.
        DisposeToken.ThrowIfCancellationRequested();
        _isLoadingAnyScene = true;
        try
        {
            await ChangeScene(LoadedScenes.GetSceneController(Stage.ActiveScene), toSceneName, DisposeToken);
        }
        finally
        {
            // Also cleared on failure; otherwise later changes, and a restart, would wait for
            // ever.
            _isLoadingAnyScene = false;
        }
    }

    public void TriggerRestart() => RestartGame().Forget();

    /// <summary>Cannot be cancelled: it goes on after this manager has been disposed.</summary>
    public async Task RestartGame()
    {
        if (_isRestarting || DisposeToken.IsCancellationRequested)
        {
            Logger.Error(_isRestarting ? "Already Restarting game" : "Cannot Restart game. LoadingManager is already disposed");
            return;
        }

        _isRestarting = true;
        try
        {
            Logger.Debug("Restarting game");
            var (fromSceneName, restart) = await EnterRestartScene();
            await restart.Restart(CancellationToken.None);
            Broker.Publish(new SceneChangeCompleted(fromSceneName, ILoadingManager.RestartScene));
        }
        finally
        {
            // Cleared even if the restart fails, so that it can be tried again and waiting scene
            // changes can end.
            _isRestarting = false;
        }

        Logger.Debug("Game restarted");
    }

    protected override Task Initialize(CancellationToken cancellation)
    {
        var controller = LoadedScenes.GetSceneController(Stage.ActiveScene);
        // Not awaited: the preloader's activation may wait for the player's consent, and this core
        // manager must become ready without that.
        controller.Activate(cancellation).Forget();
        // The preloader carries the asset references by which LoadedScenes finds scenes. Started
        // from another scene, the table stays empty.
        if (controller.Name == ILoadingManager.ScenePreloader)
        {
            _scenes.References = ((PreloaderSceneController)controller).SceneReferences;
        }

        SetReady();
        return Task.CompletedTask;
    }

    private async Task ChangeScene(SceneController from, string toSceneName, CancellationToken cancellation)
    {
        Broker.Publish(new SceneChangeStarting(from.Name, toSceneName));
        from.SceneWillBeDeactivated();

        // The preloader is a loading scene and so covers its own exit. Otherwise the cover comes
        // from LoadingScenes, and is null for pairs not listed there.
        var cover = from as LoadingSceneController ?? await ShowLoadingScene(from.Name, toSceneName, cancellation);
        // From menu to level the cover is up, so the menu is unloaded before the level loads. From
        // the preloader, cover equals from, so it stays until the end. Without a cover the old
        // scene also stays beneath the new one, unless both have the same name: instances are kept
        // by name, and the old one would be found again instead of a fresh load.
        if (cover != from && (cover is not null || from.Name == toSceneName))
        {
            await _scenes.UnloadScene(from, force: false, cancellation);
        }

        var target = await _scenes.ActivateScene(toSceneName, cancellation);
        if (cover is not null)
        {
            await cover.HideEffect(cancellation);
        }

        target.SceneVisible();
        // What is left is the cover or, without one, the old scene. One that was already destroyed
        // above is skipped.
        if ((cover ?? from) is { IsDestroyed: false } left)
        {
            await _scenes.UnloadScene(left, force: false, cancellation);
        }

        Broker.Publish(new SceneChangeCompleted(from.Name, toSceneName));
    }

    private async Task<LoadingSceneController?> ShowLoadingScene(string from, string to, CancellationToken cancellation)
    {
        if (!LoadingScenes.TryGetValue((from, to), out var name))
        {
            return null;
        }

        // This makes the cover the active scene, which is why ChangeScene holds on to the old
        // scene itself.
        var cover = (LoadingSceneController)await _scenes.ActivateScene(name, cancellation);
        await cover.ShowEffect(cancellation);
        return cover;
    }

    private async Task<(string FromSceneName, RestartSceneController Restart)> EnterRestartScene()
    {
        using var input = KBRButton.IsInputLocked.Hold(InputLockId);

        // Always a frame later: the caller may be in the middle of something that belongs to the old scene.
        await Wait.While(() => _isLoadingAnyScene);
        // Read only after the wait, because the change that was under way may have replaced the
        // active scene.
        var from = LoadedScenes.GetSceneController(Stage.ActiveScene);
        // A pause or slow motion in the old game must not carry over into the restart.
        Time.Scale = 1;

        // A restart is the way out of a broken state, so nothing that the old game does on its way out may stop it.
        Log.Guard(() => Broker.Publish(new SceneChangeStarting(from.Name, ILoadingManager.RestartScene)));
        Log.Guard(from.SceneWillBeDeactivated);
        await LoadingPanel.Show(CancellationToken.None).Reported();
        // Loaded beside the old scene and under the loading panel, so the old scene can go without
        // leaving the stage empty.
        var restart = Stage.Load(createRestartScene(), additive: true);
        restart.SceneVisible();
        LoadingPanel.Hide();

        await _scenes.UnloadScene(from, force: true, CancellationToken.None).Reported();
        // Removes scenes that had asked to stay loaded, which is why force is true. ToList takes a
        // copy, since unloading changes the stage's scenes during the loop.
        foreach (var kept in Stage.Scenes.OfType<SceneController>().Where(scene => scene != restart).ToList())
        {
            Log.Warning($"Kept scene: {kept.Name}");
            await _scenes.UnloadScene(kept, force: true, CancellationToken.None).Reported();
        }

        return (from.Name, restart);
    }
}
