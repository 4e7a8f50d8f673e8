using Kelbrine.Foundation;

namespace Kelbrine.Gameplay;

/// <summary>The base of the boosters' views. They reach beyond the board, so they are drawn over the HUD.</summary>
public abstract class BoosterMonoView : Node, IBoosterView
{
    protected BoosterMonoView() => SortingLayer = LayerConstants.FlyingCollectables;

    protected GameSession Session { get; private set; } = null!;

    public void Initialize(GameSession session) => Session = session;

    public virtual void Activate() => Active = true;

    public void Deactivate() => Active = false;

    /// <summary>At once, so that a run under way cannot call back into the next level.</summary>
    public void Dispose() => DestroyNow();
}

/// <summary>A booster that winds up, acts and leaves. Its clips say when the wind-up and the leaving are over.</summary>
public abstract class CharacterBoosterMonoView : BoosterMonoView
{
    private readonly Animator _animator;
    private bool _boosterClickedAnimationFinished;
    private bool _boosterEndAnimationFinished;

    protected CharacterBoosterMonoView() => _animator = AddComponent<Animator>().State("Rest");

    public override void Activate()
    {
        _boosterClickedAnimationFinished = _boosterEndAnimationFinished = false;
        base.Activate();
    }

    public void OnBoosterClickedAnimationFinished() => _boosterClickedAnimationFinished = true;

    public void OnBoosterEndAnimationFinished() => _boosterEndAnimationFinished = true;

    protected void SetClips(Clip windUp, Clip act, Clip end) => _animator
        .State(AnimationConstants.BoosterClickedAnimation, windUp.AtEnd(OnBoosterClickedAnimationFinished))
        .State(AnimationConstants.BoosterAnimation, act)
        .State(AnimationConstants.BoosterEndAnimation, end.AtEnd(OnBoosterEndAnimationFinished));

    /// <summary>Plays the wind-up, and starts the clip of the act when it is over.</summary>
    protected async Task WindUp()
    {
        _animator.SetTrigger(AnimationConstants.BoosterClickedAnimation);
        await Wait.Until(() => _boosterClickedAnimationFinished, DestroyToken);
        _animator.SetTrigger(AnimationConstants.BoosterAnimation);
    }

    protected void StartEnding() => _animator.SetTrigger(AnimationConstants.BoosterEndAnimation);

    protected Task WaitForEnding() => Wait.Until(() => _boosterEndAnimationFinished, DestroyToken);
}
