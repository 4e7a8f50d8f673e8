/*
 * Swings the node's scale between two values with one endlessly looped tween, started by OnStart
 * and killed by OnDestroy; Initialize may be called again to restart it.
 */
namespace Kelbrine.Gameplay;

/// <summary>Pulses a node's scale for ever.</summary>
public sealed class SimpleScaleInAndOut : Component, IDisposable
{
    private Sequence? _sequence;

    public float ScaleIn { get; init; } = 0.9f;

    public float ScaleOut { get; init; } = 1.1f;

    /// <summary>Seconds for one whole cycle, out and back.</summary>
    public float ScaleInDuration { get; init; } = 2;

    public Ease AnimationEase { get; init; } = Ease.InOutSine;

    public void Initialize()
    {
        // Kills the earlier sequence, so that two never drive the same scale.
        Dispose();
        Node.Scale = new Vector2(ScaleIn);
        // One leg takes half the cycle: with the defaults, 1 second from 0.9 up to 1.1 and 1
        // second back.
        _sequence = new Sequence().Append(Node.ScaleTo(ScaleOut, ScaleInDuration / 2).Eased(AnimationEase)).Looped(yoyo: true);
    }

    public void Dispose() => _sequence?.Kill();

    protected override void OnStart() => Initialize();

    protected override void OnDestroy() => Dispose();
}
