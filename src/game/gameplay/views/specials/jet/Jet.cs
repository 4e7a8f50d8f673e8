using Kelbrine.Audio;
using Kelbrine.Foundation;
using Kelbrine.Services;

namespace Kelbrine.Gameplay;

/// <summary>The aeroplane of a plus breaker or a courier: its picture, its take-off, its flight and its landing.</summary>
public sealed class Jet : Node
{
    private const float ArtNoseOffset = 63;
    private const float VanishDelay = 0.035f;

    private static readonly Vector2 ShadowOffset = new(0.3f, -0.55f);

    private readonly Animator _animator;
    private readonly Sprite _shadow = Sprite.World(SpecialArt.JetShadow).Inactive();
    private readonly ParticleEmitter _exhaust = SpecialEffects.Exhaust(0.28f).At(-0.6f, 0);
    private readonly Trail[] _trails;
    private bool _isDamageDue;
    private bool _isExploded;
    private bool _isAirborne;
    private float _waited;

    /// <param name="mover">The view that travels with the jet.</param>
    /// <param name="rotationOffset">How many degrees clockwise from up the nose points at rest.</param>
    /// <param name="windUp">Seconds of revving before the take-off blast.</param>
    /// <param name="aimAt">The world point of a target to fly to.</param>
    public Jet(Node mover, float rotationOffset, float windUp, Func<IBoardItemView, Vector2> aimAt)
    {
        Flight = new JetFlight(mover, this, rotationOffset, aimAt);
        Flight.DiveStarted += OnDiveStarted;

        // Inside the frame the nose points right.
        var picture = Sprite.World(SpecialArt.Jet).Rotated(ArtNoseOffset - 90);
        _shadow.Rotation = picture.Rotation;
        _trails = [WingTrail().At(-0.12f, 0.42f), WingTrail().At(-0.12f, -0.42f)];
        var flame = new Sprite(SpecialArt.Fire, 0.45f, 0.65f).Pivoted(0.5f, 0.1f).Rotated(90).At(-0.4f, 0).Inactive();
        var plane = new Node().With(flame, picture);
        Add(new Node().Rotated(90 - rotationOffset).With(_shadow, _trails[0], _trails[1], _exhaust, plane));

        var explode = new Clip()
            .Squash(plane, (0, 1, 1), (windUp * 0.6f, 1.45f, 1.45f, Ease.OutBack), (windUp, 0.95f, 1.25f))
            .Show(flame, 0)
            .At(windUp, OnGive4WayDamages)
            .At(windUp + 0.02f, OnAnimateExploded);
        var cruise = new Clip()
            .Show(flame, 0)
            .Squash(flame, (0, 1, 0.8f), (0.05f, 1, 1.25f), (0.1f, 1, 0.8f))
            .Loop();
        var dive = new Clip().Squash(plane, (0, 1, 1), (JetFlight.FinishAnimTime, 1.25f, 0.85f)).Show(flame, 0);
        _animator = AddComponent(new Animator()
            .State(AnimationConstants.Idle)
            .State(AnimationConstants.Explode, explode)
            .State(AnimationConstants.TakeOff, cruise)
            .State(AnimationConstants.Hit_Target, dive)
            .State(AnimationConstants.Invisible, new Clip().Fade(plane, (0, 0)).Fade(_shadow, (0, 0)), isFinal: true));
    }

    public JetFlight Flight { get; }

    /// <summary>Seconds to stay on the ground once ready, so that jets released together leave one by one.</summary>
    public float TakeOffDelay { get; set; }

    /// <summary>Hits the take-off cells and releases them. Without <paramref name="explodes"/> the jet just leaves.</summary>
    public async Task TakeOff(
        GameSession session,
        bool explodes,
        IReadOnlyList<ICell> cells,
        Action<ICell> damageCallback,
        Action unlockCallback,
        CancellationToken token)
    {
        _isDamageDue = _isExploded = !explodes;
        if (explodes)
        {
            _animator.SetTrigger(AnimationConstants.Explode);
        }

        await Wait.Until(() => _isDamageDue, token);
        if (explodes)
        {
            session.ShowEffect(PoolKey.JetExplodeIndependentParticle, WorldPosition);
        }

        HitAll(cells, damageCallback);
        await Wait.Until(() => _isExploded, token);
        await BlastTimeline.WaitForDestruction(GameConfiguration.WAIT_AFTER_PB_TAKEOFF, token);
        unlockCallback();
    }

    /// <summary>Hits the landing cells before it returns, then vanishes and releases them.</summary>
    public async Task Land(
        IReadOnlyList<ICell> cells, Action<ICell> damageCallback, Action unlockCallback, CancellationToken token)
    {
        Flight.Stop();
        _exhaust.Stop();
        HitAll(cells, damageCallback);
        VibrationManager.Vibrate(VibrationType.InGame);
        await Wait.Seconds(VanishDelay, token);
        _animator.SetTrigger(AnimationConstants.Invisible);
        await BlastTimeline.WaitForDestruction(GameConfiguration.WAIT_AFTER_PB_FINISHED, token);
        unlockCallback();
    }

    /// <summary>Puts the jet back on the ground, for the next use of its view.</summary>
    public void Park()
    {
        Flight.Reset();
        (_isDamageDue, _isExploded, _isAirborne, _shadow.Active) = (false, false, false, false);
        (TakeOffDelay, _waited, Rotation, Scale) = (0, 0, 0, Vector2.One);
        Array.ForEach(_trails, trail => trail.IsEmitting = false);
    }

    protected override void OnUpdate()
    {
        if (!_isExploded || !Flight.IsFlying || (_waited += Time.Delta) <= TakeOffDelay)
        {
            return;
        }

        if (!_isAirborne)
        {
            _isAirborne = _shadow.Active = true;
            Array.ForEach(_trails, trail => trail.IsEmitting = true);
            _exhaust.Play();
            VibrationManager.Vibrate(VibrationType.InGame);
        }

        if (!Flight.IsDiving && _animator.CurrentState != AnimationConstants.TakeOff)
        {
            _animator.Play(AnimationConstants.TakeOff);
        }

        Climb();
        Flight.Step(Time.Delta);
    }

    private static Trail WingTrail() => new(Rgba.White.WithAlpha(0.9f), 0.13f, 0.22f) { IsEmitting = false };

    private static void HitAll(IReadOnlyList<ICell> cells, Action<ICell> damageCallback)
    {
        foreach (var cell in cells)
        {
            damageCallback(cell);
        }
    }

    // Height is shown by size, and by how far the shadow falls.
    private void Climb()
    {
        var (big, small) = (GameConfiguration.JET_BIG_SCALE, GameConfiguration.JET_SMALL_SCALE);
        var size = Flight.IsDiving
            ? Maths.MoveTowards(Scale.X, small, (big - small) * Time.Delta / JetFlight.FinishAnimTime)
            : Maths.MoveTowards(Scale.X, big, Math.Abs(big - 1) * Time.Delta / GameConfiguration.JET_BIG_SCALE_TIME);
        Scale = new Vector2(size);
        _shadow.WorldPosition = WorldPosition + (ShadowOffset * Maths.InverseLerp(1, big, size));
    }

    private void OnDiveStarted(float remaining) =>
        _animator.Play(AnimationConstants.Hit_Target, 1 - (remaining / JetFlight.FinishAnimTime));

    private void OnGive4WayDamages() => _isDamageDue = true;

    private void OnAnimateExploded() => _isExploded = true;
}
