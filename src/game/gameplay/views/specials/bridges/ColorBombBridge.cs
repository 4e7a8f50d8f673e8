/*
 * Shoots a pooled beam from a source node to a target container and reports when it connects and
 * when it has faded. The order is Create, Init, Connect, Dispose: Init stores the target and
 * callbacks and makes a fresh cancellation source, Connect runs the flight under that token, and
 * Dispose cancels it and returns the node to the pool. Every animated frame goes through Show,
 * which lays out ray, bolts and head from a length and a strength.
 */
using Kelbrine.Foundation;
using Kelbrine.Services;

namespace Kelbrine.Gameplay;

/// <summary>One bolt of light from a colour bomb to a cube.</summary>
public sealed class ColorBombBridge : Node, IDisposable
{
    private const float Speed = 70;
    private const float CollapseDuration = 0.1f;
    private const float BeamWidth = 0.62f;
    private const float BoltLength = 2.2f;
    private const int MostBolts = 6;

    private readonly Sprite _beam = new Sprite(SpecialArt.Beam, 1, BeamWidth).Pivoted(0, 0.5f);
    private readonly Sprite[] _bolts =
        [.. Enumerable.Range(0, MostBolts).Select(_ => new Sprite(SpecialArt.Bolt).Pivoted(0, 0.5f))];
    /// <summary>
    /// Holds beam and bolts together, so that one scale thins them all as the strength falls.
    /// </summary>
    private readonly Node _ray = new();
    private readonly Sprite _glow = new(SpecialArt.Glow, 1.6f, 1.6f) { Blend = Blend.Additive };
    private readonly Node _head = new();
    private CancellationTokenSource? _cancellation;
    private Node _source = null!;
    private Action? _onConnecting;
    private Action? _onConnected;

    public ColorBombBridge()
    {
        SortingLayer = LayerConstants.LevelEffectsLineBreaker;
        this.With(_ray.With(_beam).With(_bolts), _head.With(_glow, new Sprite(SpecialArt.Spark, 0.95f, 0.95f)));
    }

    public IContainerView Target { get; private set; } = null!;

    public Color Color { get; private set; }

    public static ColorBombBridge Create() => PoolManager.Instance.GetGameObject<ColorBombBridge>(PoolKey.ColorBombBridge);

    public void Init(Node parent, IContainerView target, Color color, Action? onConnecting, Action? onConnected)
    {
        (_source, Target, _onConnecting, _onConnected) = (parent, target, onConnecting, onConnected);
        _cancellation = new CancellationTokenSource();
        // A pooled bridge stays hidden until Connect has placed and turned it.
        Active = false;
        SetTrailColor(color);
    }

    /// <summary>Flies to the target once that stands still, then fades. Disposal ends it without further calls.</summary>
    public async Task Connect(Action onCompleted)
    {
        var token = _cancellation!.Token;
        _onConnecting?.Invoke();
        // A target whose movement is paused is not waited for, as it may not come to rest by
        // itself.
        while (Target is { MoveType: not MoveType.Stable, IsMovementPaused: false })
        {
            await Wait.NextFrame(token);
        }

        // With a resting target no wait has looked at the token yet, and the connecting callback
        // may already have disposed this bridge.
        token.ThrowIfCancellationRequested();
        WorldPosition = _source.WorldPosition;
        var span = Target.Node.WorldPosition - WorldPosition;
        (Rotation, Active) = (Maths.Angle(span), true);
        Show(length: 0, strength: 1);
        Broker.Publish(new ColorBombBridgeStarting(WorldPosition));

        var length = span.Length();
        // The tip travels at constant speed: 7 units take 0.1 seconds.
        await Tween.To(0, length, length / Speed, reach => Show(reach, strength: 1)).Eased(Ease.Linear).WaitAsync(token);
        _onConnected?.Invoke();
        await Tween.To(1, 0, CollapseDuration, strength => Show(length, strength)).Eased(Ease.InQuad).WaitAsync(token);
        onCompleted();
    }

    public void Dispose()
    {
        // Cancelling comes before the release, so a running Connect cannot go on animating a node
        // that the pool may hand out again.
        _cancellation?.Cancel();
        (_onConnecting, _onConnected) = (null, null);
        PoolManager.SafeReleaseObject(PoolKey.ColorBombBridge, this);
    }

    // Bridges without a colour of their own take any, which makes a rainbow of the fan.
    private void SetTrailColor(Color cubeColor)
    {
        Color = cubeColor;
        // Colours count from one after None, so number 3 reads index 2.
        var index = cubeColor == Color.None ? Rng.Effects.Range(0, SpecialArt.Rainbow.Count) : (int)cubeColor - 1;
        _beam.Tint = _glow.Tint = SpecialArt.Rainbow[index];
    }

    private void Show(float length, float strength)
    {
        // The beam's pivot is its left end, so a greater length extends it towards the target
        // only.
        _beam.Size = new Vector2(length, BeamWidth);
        _ray.Scale = new Vector2(1, strength);
        _head.Position = new Vector2(length, 0);
        _head.Scale = new Vector2(strength);
        _head.Rotation = strength * 90;

        // The bolts flip at random, so the beam crackles.
        var count = Math.Clamp((int)MathF.Round(length / BoltLength), 1, MostBolts);
        // A length of 7 gives round(3.18) = 3 bolts, placed 2.33 apart and 2.47 long; the 6%
        // overlap hides the seams. The rest stay invisible.
        for (var i = 0; i < _bolts.Length; i++)
        {
            _bolts[i].Visible = i < count;
            _bolts[i].FlipY = Rng.Effects.NextFloat() < 0.5f;
            _bolts[i].At(length * i / count, 0).Sized(length / count * 1.06f, 0.7f);
        }
    }
}
