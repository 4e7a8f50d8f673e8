namespace Kelbrine.Services;

/// <summary>A scene that has been built beside the open ones and is off the stage until it is activated.</summary>
public sealed class SceneInstance(Scene scene)
{
    public Scene Scene => scene;

    public void Activate()
    {
        if (scene.Parent is null)
        {
            Stage.Load(scene, additive: true);
        }
    }
}
