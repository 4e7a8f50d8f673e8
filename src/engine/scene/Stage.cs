namespace Kelbrine.Engine;

/// <summary>The root of one screen of the game; unloading it destroys everything in it.</summary>
public class Scene(string name) : Node(name);

/// <summary>The tree of everything that is live: the loaded scenes, and the nodes that outlast them.</summary>
public static class Stage
{
    private static Scene? _activeScene;

    public static event Action<Scene>? SceneLoaded;

    public static event Action<Scene>? SceneUnloaded;

    /// <summary>Raised with the previous scene, if it still exists, and the new one.</summary>
    public static event Action<Scene?, Scene>? ActiveSceneChanged;

    public static Node Root { get; private set; } = new("Stage");

    public static IEnumerable<Scene> Scenes => Root.Children.OfType<Scene>();

    /// <summary>The scene that <see cref="Add"/> puts nodes in.</summary>
    public static Scene? ActiveScene
    {
        get => _activeScene.IsAlive() ? _activeScene : null;
        set
        {
            var previous = ActiveScene;
            _activeScene = value;
            if (value is not null && value != previous)
            {
                ActiveSceneChanged?.Invoke(previous, value);
            }
        }
    }

    /// <summary>Where a node with no other parent belongs: the active scene, or the root while there is none.</summary>
    public static Node World => ActiveScene ?? Root;

    /// <summary>Puts a node at the top of the active scene, where it is on screen now.</summary>
    public static T Add<T>(T node) where T : Node
    {
        node.SetParent(World, keepWorld: node.Parent is not null);
        return node;
    }

    /// <summary>Puts a node outside every scene, so that it survives scene changes.</summary>
    public static T Keep<T>(T node) where T : Node
    {
        node.SetParent(Root, keepWorld: node.Parent is not null);
        return node;
    }

    /// <summary>Shows a scene. Unless it is additive, it replaces all the others and gets a fresh camera.</summary>
    public static T Load<T>(T scene, bool additive = false) where T : Scene
    {
        if (!additive)
        {
            Scenes.ToList().ForEach(Unload);
            Camera.Reset();
        }

        ActiveScene ??= scene;
        Root.Add(scene);
        SceneLoaded?.Invoke(scene);
        return scene;
    }

    public static void Unload(Scene scene)
    {
        scene.DestroyNow();
        Renderer.ForgetFleetingCopies();
        ActiveScene ??= Scenes.LastOrDefault();
        SceneUnloaded?.Invoke(scene);
    }

    internal static void Reset()
    {
        Root = new Node("Stage");
        Root.RefreshLive();
        Screen.Reset();
        Camera.Reset();
    }

    internal static void Clear()
    {
        Root.DestroyNow();
        (_activeScene, SceneLoaded, SceneUnloaded, ActiveSceneChanged) = (null, null, null, null);
    }
}
