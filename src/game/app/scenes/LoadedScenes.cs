using Kelbrine.Services;
using Kelbrine.UI;

namespace Kelbrine.App;

/// <summary>Loads, activates and unloads scenes by name.</summary>
internal sealed class LoadedScenes
{
    private readonly Dictionary<string, SceneInstance> _sceneInstances = [];

    public IReadOnlyDictionary<string, AssetReference> References { get; set; } = new Dictionary<string, AssetReference>();

    public static SceneController GetSceneController(Scene? scene) => scene as SceneController ?? throw new InvalidOperationException(
        string.IsNullOrEmpty(scene?.Name)
            ? "The scene provided does not have a SceneController. Did you forget to open an existing scene?"
            : $"{scene.Name} does not have a SceneController. All scenes must have one.");

    public async Task<SceneController> ActivateScene(string name, CancellationToken cancellation)
    {
        if (!_sceneInstances.TryGetValue(name, out var instance))
        {
            _sceneInstances[name] = instance = await AddressableWrapper.LoadSceneAdditive(References[name], cancellation);
        }

        instance.Activate();
        var controller = GetSceneController(instance.Scene);
        Stage.ActiveScene = controller;
        await controller.Activate(cancellation);
        return controller;
    }

    /// <param name="force">Unloads even a scene that asks to stay.</param>
    public async Task UnloadScene(SceneController controller, bool force, CancellationToken cancellation)
    {
        await controller.Deactivate(cancellation);
        if (!force && controller.KeepSceneLoaded())
        {
            return;
        }

        if (_sceneInstances.Remove(controller.Name, out var instance))
        {
            await AddressableWrapper.UnloadScene(instance, cancellation);
        }
        else
        {
            Stage.Unload(controller);
        }

        // Nobody is playing now, so this is the moment for the collection that would otherwise interrupt a level. It also
        // hands back the room that the collector keeps committed for the last scene's objects, which the next one may not need.
        if (Host.ShowsFrames)
        {
            GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        }
    }
}
