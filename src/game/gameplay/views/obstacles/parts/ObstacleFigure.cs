using Kelbrine.Foundation;

namespace Kelbrine.Gameplay;

/// <summary>The part of an obstacle's view that squashes, wobbles and bursts, with the clips that all obstacles share.</summary>
public sealed class ObstacleFigure : Node
{
    /// <summary>The state that an obstacle's animator starts in and returns to.</summary>
    public const string Rest = "Rest";

    private const float BurstTime = 0.07f;

    private readonly float _halfHeight;

    /// <summary>A big obstacle moves as far as a small one, not as much.</summary>
    private readonly float _give;

    /// <param name="picture">The rearmost picture, and the one that flashes.</param>
    /// <param name="cells">The width of the square that the obstacle fills; the view stands on its top-left cell.</param>
    public ObstacleFigure(Sprite picture, int cells = 1)
    {
        Picture = picture;
        Parts = Add(new Node("Parts").With(picture));
        Position = new Vector2(cells - 1, 1 - cells) / 2;
        _halfHeight = cells / 2f;
        _give = 1f / cells;
    }

    public Sprite Picture { get; }

    /// <summary>Holds the pictures. The shared clips leave it alone, so it is free for shakes and trembles.</summary>
    public Node Parts { get; }

    /// <summary>
    /// The states that answer a landing, an idle tap, a hit and the destruction. A kind adds or replaces states.
    /// </summary>
    public void AddStates(Animator animator, Action onHit, Action onBurst, Action onDestroyed) => animator
        .State(Rest)
        .State(AnimationConstants.Land, Squish(0.12f, 0.24f), then: Rest)
        .State(AnimationConstants.NonInteraction, Wobble(7, 0.34f), then: Rest)
        .State(AnimationConstants.Damage, Hit().At(0, onHit), then: Rest)
        .State(AnimationConstants.Destroy, Burst(onBurst).AtEnd(onDestroyed), isFinal: true);

    /// <summary>Flattens against the ground and springs back.</summary>
    public Clip Squish(float amount, float duration)
    {
        var (down, up) = (amount * _give, amount * _give * 0.4f);
        var (low, high) = (duration * 0.3f, duration * 0.65f);
        return new Clip()
            .Squash(this, (0, 1, 1), (low, 1 + down, 1 - down), (high, 1 - up, 1 + up), (duration, 1, 1))
            .MoveY(this, (0, 0), (low, -down * _halfHeight), (high, up * _halfHeight), (duration, 0));
    }

    public Clip Wobble(float degrees, float duration)
    {
        var (turn, step) = (degrees * _give, duration / 4);
        return new Clip().Rotate(this, (0, 0), (step, turn), (2 * step, -0.7f * turn), (3 * step, 0.35f * turn), (duration, 0));
    }

    public Clip Hit() => Wobble(6, 0.28f)
        .Scale(this, (0, 1), (0.06f, 1 + (0.14f * _give)), (0.24f, 1, Ease.OutBack))
        .Flash(Picture, (0, 0.65f), (0.2f, 0));

    /// <summary>Swells, bursts, and lasts until the debris has fallen.</summary>
    public Clip Burst(Action onBurst) => new Clip(BurstTime + Debris.Lifetime)
        .Scale(this, (0, 1), (BurstTime, 1 + (0.2f * _give), Ease.OutQuad), (0.16f, 0.6f, Ease.InQuad))
        .Fade(this, (BurstTime, 1), (0.16f, 0))
        .Flash(Picture, (0, 0.2f), (BurstTime, 0.8f))
        .At(BurstTime, onBurst);
}

/// <summary>Animator states and shakes that several obstacles use.</summary>
internal static class ObstacleMotion
{
    /// <summary>
    /// A state whose clip carries an event that the rules wait for, so that nothing but the destruction cuts it short.
    /// </summary>
    public static Animator Unbroken(this Animator animator, string state, Clip clip) => animator
        .State(state, clip, then: ObstacleFigure.Rest, isFinal: true)
        .OnTrigger(AnimationConstants.Destroy, AnimationConstants.Destroy)
        .OnTrigger(AnimationConstants.Destroy, AnimationConstants.Destroy, from: state);

    public static BoardItemShakeComponent AddShake(this Node node, float degrees, float distance) =>
        node.AddComponent(new BoardItemShakeComponent(node)
        {
            RotationShake = new ShakeSettings(0.3f, degrees, Vibrato: 14),
            PositionShake = new ShakeSettings(0.25f, distance, Vibrato: 18),
        });
}
