using Kelbrine.UI;

namespace Kelbrine.App;

/// <summary>A scene that covers a change between two others. It stays loaded for the next change.</summary>
public class LoadingSceneController : SceneController
{
    public LoadingSceneController()
        : this("LoadingScene", new LevelTransitionEffect()) => SceneCamera = null;

    protected LoadingSceneController(string name, TransitionEffect effect)
        : base(name) => TransitionEffect = Add(effect);

    public TransitionEffect TransitionEffect { get; }

    public override bool KeepSceneLoaded() => true;

    public virtual Task ShowEffect(CancellationToken cancellation) => TransitionEffect.ShowEffect(cancellation);

    public virtual Task HideEffect(CancellationToken cancellation) => TransitionEffect.HideEffect(cancellation);
}
