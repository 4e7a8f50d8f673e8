using Kelbrine.Foundation;

namespace Kelbrine.Gameplay;

/// <summary>The charge, the hum and the burst of a colour bomb, alone or in a combo, with the lights that they need.</summary>
public sealed class ColorBombClips
{
    private const float ChargeTime = 0.2f;
    private const float BurstTime = 0.12f;
    private const float FullSpin = 900;

    private readonly Node _body;
    private readonly ColorBall _ball;
    private readonly float _size;
    private readonly Sprite _rays;
    private readonly Sprite _glow;
    private readonly BurstEffect _burst;

    /// <param name="view">Gets the lights and the burst.</param>
    /// <param name="body">The node that swells; it holds the ball.</param>
    /// <param name="ball">The ball that spins.</param>
    /// <param name="size">How large the body grows.</param>
    public ColorBombClips(Node view, Node body, ColorBall ball, float size)
    {
        (_body, _ball, _size) = (body, ball, size);
        var lights = view.Add(new Node().Sorted(LayerConstants.LevelEffectsPreExplosion));
        _rays = lights.Add(SpecialEffects.Halo(SpecialArt.Rays, SpecialArt.Gold, size * 2.6f));
        _glow = lights.Add(SpecialEffects.Halo(SpecialArt.Glow, Rgba.White, size * 1.9f));
        _burst = view.Add(SpecialEffects.RainbowBurst(size * 1.5f));
    }

    public Clip Charge(Action onBridgeStart) => new Clip()
        .Scale(_body, (0, 1), (0.07f, 0.82f), (ChargeTime, _size, Ease.OutBack))
        .Value(() => _ball.SpinSpeed, speed => _ball.SpinSpeed = speed, (0, 100), (ChargeTime, FullSpin))
        .Show(_rays, 0)
        .Show(_glow, 0)
        .Fade(_rays, (0, 0), (ChargeTime, 1))
        .Fade(_glow, (0, 0), (ChargeTime, 1))
        .AtEnd(onBridgeStart);

    public Clip Hum() => new Clip()
        .Scale(_body, (0, _size), (0.12f, _size * 1.09f), (0.24f, _size), (0.36f, _size * 1.09f), (0.48f, _size))
        .Rotate(_rays, (0, 0), (0.48f, -90, Ease.Linear))
        .Loop();

    public Clip Explode(Action onDamageItems, Action onCompleted) => new Clip(BurstTime + _burst.Duration)
        .Scale(_body, (0, _size), (BurstTime * 0.5f, _size * 0.75f), (BurstTime, _size * 1.3f, Ease.InQuad))
        .Flash(_ball.Ball, (0, 0), (BurstTime, 1))
        .Show(_body, 0, BurstTime)
        .Fade(_rays, (BurstTime, 1), (BurstTime + 0.05f, 0))
        .Fade(_glow, (BurstTime, 1), (BurstTime + 0.2f, 0))
        .At(BurstTime, _burst.Play)
        .At(BurstTime, onDamageItems)
        .AtEnd(onCompleted);
}
