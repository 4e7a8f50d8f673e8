/*
 * Runs a position tween and a rotation tween side by side on one node and keeps both in a list
 * until the next Stop. Play stops the previous pair first, and disabling the component stops them
 * too. The position returns to a remembered rest position, the rotation to the value passed to
 * Play.
 */
namespace Kelbrine.Gameplay;

/// <summary>How something is shaken. The vibrato is swings a second, the randomness is in degrees.</summary>
public readonly record struct ShakeSettings(float Duration, float Strength, int Vibrato = 10, float Randomness = 90);

/// <summary>Shakes one part of a view in position and rotation, and always leaves it where it was.</summary>
public sealed class BoardItemShakeComponent(Node animationNode) : Component
{
    private readonly List<Tween> _runningTweeners = [];
    private Vector2 _initialAnimationNodePosition = animationNode.Position;

    public Node AnimationNode => animationNode;

    public bool PlayOnAwake { get; init; }

    /// <summary>
    /// With these defaults the node makes about 4 swings, 40 a second for 0.1 seconds.
    /// </summary>
    public ShakeSettings PositionShake { get; init; } = new(0.1f, 0.04f, Vibrato: 40);

    public ShakeSettings RotationShake { get; init; } = new(0.15f, 5, Vibrato: 30);

    /// <summary>
    /// Call it after the node has been moved and while it is not shaking, or a displaced position
    /// becomes the one it returns to.
    /// </summary>
    public void Initialize() => _initialAnimationNodePosition = animationNode.Position;

    public void Play(float defaultRotation = 0) => Play(PositionShake, RotationShake, defaultRotation);

    public void Play(ShakeSettings position, ShakeSettings rotation, float defaultRotation = 0)
    {
        Stop();
        _runningTweeners.Add(animationNode
            .ShakePosition(position.Duration, new Vector2(position.Strength), position.Vibrato, position.Randomness)
            .OnComplete(() => animationNode.Position = _initialAnimationNodePosition));
        _runningTweeners.Add(animationNode
            .ShakeRotation(rotation.Duration, rotation.Strength, rotation.Vibrato, rotation.Randomness)
            .OnComplete(() => animationNode.Rotation = defaultRotation));
    }

    public void Stop()
    {
        for (var i = _runningTweeners.Count - 1; i >= 0; i--)
        {
            // Completes the tweens instead of just dropping them, so that their OnComplete
            // handlers restore the position and rotation.
            _runningTweeners[i].Kill(complete: true);
        }

        _runningTweeners.Clear();
    }

    protected override void OnEnable()
    {
        // Applies each time the component is enabled, not only the first.
        if (PlayOnAwake)
        {
            Play();
        }
    }

    protected override void OnDisable() => Stop();
}
