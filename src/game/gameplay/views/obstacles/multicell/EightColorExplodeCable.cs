/*
 * Draws one cable as an intact picture over a stub, so that the stub is left when the picture
 * falls away. Initialize sets the colour and decides whether the cable starts cut; BreakCable
 * marks it cut and plays the fall through the animator proxy. The bomb reads Color and Broke to
 * choose which cable to cut next.
 */
using Kelbrine.Foundation;

namespace Kelbrine.Gameplay;

/// <summary>One cable of the time bomb.</summary>
internal sealed class EightColorExplodeCable : Node
{
    private readonly Sprite _intact = ObstacleArt.Picture("cable-red");

    public EightColorExplodeCable()
    {
        var sparks = Debris.Sparks.Emitter();
        this.With(ObstacleArt.Picture("cable-stub"), _intact, sparks);
        var animator = AddComponent(new Animator().State(AnimationConstants.Idle).State(AnimationConstants.Destroy, new Clip()
            .MoveY(_intact, (0, 0), (0.12f, 0.25f, Ease.OutQuad), (0.4f, -0.5f, Ease.InQuad))
            .Rotate(_intact, (0, 0), (0.4f, 200, Ease.Linear))
            .Fade(_intact, (0.25f, 1), (0.4f, 0))
            .At(0, sparks.Play)));
        AnimatorProxy = AddComponent(new EightColorExplodeCableAnimatorProxy(animator));
    }

    public EightColorExplodeCableAnimatorProxy AnimatorProxy { get; }

    public Color Color { get; private set; }

    public bool Broke { get; private set; }

    /// <summary>Without a colour, the cable is cut from the start.</summary>
    public void Initialize(Color color)
    {
        Color = color;
        Broke = color == Color.None;
        // A null key leaves the intact sprite without a picture, so the stub shows alone.
        _intact.Key = Broke ? null : ObstacleArt.Key("cable-" + CubeLook.Name(color));
    }

    public void BreakCable()
    {
        // The flag is set before the clip runs, so a further hit of the same colour passes over
        // this cable even while it is still falling.
        Broke = true;
        AnimatorProxy.SetAnimationTrigger(AnimationConstants.Destroy);
    }
}

/// <summary>Holds the animator of one cable.</summary>
internal sealed class EightColorExplodeCableAnimatorProxy(Animator animator) : Component
{
    public Animator Animator => animator;

    public void SetAnimationTrigger(string trigger) => animator.SetTrigger(trigger);
}
