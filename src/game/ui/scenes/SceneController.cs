using Autofac;
using Kelbrine.Foundation;

using Kelbrine.Services;

namespace Kelbrine.UI;

/// <summary>Where the camera stands while a scene is shown.</summary>
public readonly record struct SceneCamera(Vector2 Position, float HalfHeight);

/// <summary>The root of a scene, through which every scene change is driven. Only the active scene takes touches.</summary>
public abstract class SceneController(string name) : Scene(name), IDisposable
{
    /// <summary>Null for a scene that lies over another and leaves the camera to it.</summary>
    public SceneCamera? SceneCamera { get; protected set; } = new(Vector2.Zero, Camera.DefaultHalfHeight);

    /// <summary>The scope that the scene was built in. It ends with the scene.</summary>
    public ILifetimeScope? Scope { get; internal set; }

    /// <summary>Called when the scene is unloaded.</summary>
    public virtual void Dispose()
    {
    }

    /// <summary>Shows the scene and announces its UI root.</summary>
    public virtual Task Activate(CancellationToken cancellation)
    {
        Visible = true;
        if (SceneCamera is { } camera)
        {
            (Camera.Position, Camera.HalfHeight) = camera;
        }

        this.Find<UIContainer>()?.Activate();
        return Task.CompletedTask;
    }

    /// <summary>The change has ended and nothing covers the scene any more.</summary>
    public virtual void SceneVisible()
    {
    }

    public virtual void SceneInvisible()
    {
    }

    public virtual void SceneWillBeDeactivated()
    {
    }

    public virtual Task Deactivate(CancellationToken cancellation)
    {
        Visible = false;
        return Task.CompletedTask;
    }

    public virtual bool KeepSceneLoaded() => false;

    /// <summary>A scene that reacts to the back button subscribes this to the message itself.</summary>
    public virtual void OnApplicationGoBack(ApplicationGoBack message)
    {
    }

    /// <summary>An override must call this.</summary>
    protected override void OnCreate()
    {
        FollowActiveScene(null, Stage.ActiveScene);
        Stage.ActiveSceneChanged += FollowActiveScene;
    }

    protected sealed override void OnDestroy()
    {
        Log.Guard(Dispose);
        Log.Guard(static scope => scope?.Dispose(), Scope);
        Stage.ActiveSceneChanged -= FollowActiveScene;
    }

    private void FollowActiveScene(Scene? previous, Scene? active) => IgnoresInput = active != this;
}

/// <summary>A scene with nothing in it.</summary>
public sealed class EmptySceneController() : SceneController(ILoadingManager.EmptyScene);
