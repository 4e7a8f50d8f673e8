/*
 * Blows up a bomb in its cell and spreads the damage over the affected cells in step with the
 * animation. The constructor registers three pairs of states on the inherited animator, an explode
 * clip and the destroy clip that follows it. Explode picks a pair from the damage type, starts the
 * first clip and leaves an async routine running. That routine polls a flag which the end of the
 * explode clip sets, then plays the destroy clip, deals the damage, unlocks and reports the
 * finish.
 */
using Kelbrine.Audio;
using Kelbrine.Foundation;

namespace Kelbrine.Gameplay;

/// <summary>A bundle of dynamite: it swells, flashes and blows, hitting ring after ring.</summary>
public sealed class BombMonoView : SpecialItemMonoView, ISpecialItemBombView
{
    private const float WindUp = 0.14f;
    private const float ShakeTime = 0.08f;
    private const float ShakeShare = 0.6f;

    private readonly BurstEffect _smallBlast;
    private readonly Sprite _ctExplosionVfx = SpecialEffects.Halo(SpecialArt.Glow, SpecialArt.Flame, 1.5f);
    /// <summary>
    /// Set by the end of the explode clip and polled by Play, so the blast can't start before the
    /// swelling is over.
    /// </summary>
    private bool _isExploded;

    public BombMonoView()
    {
        var bundle = Sprite.World(SpecialArt.Dynamite);
        var spark = new Sprite(SpecialArt.Spark, 0.34f, 0.34f) { Tint = SpecialArt.Cream }.At(SpecialArt.FuseTip);
        spark.AddComponent(new ClipPlayer
        {
            AutoPlay = new Clip()
                .Scale(spark, (0, 0.6f), (0.15f, 1.15f), (0.3f, 0.7f), (0.42f, 1), (0.6f, 0.6f))
                .Rotate(spark, (0, 0), (0.6f, 90, Ease.Linear))
                .Loop(),
        });
        Body.With(_ctExplosionVfx, bundle, spark);

        // A colour bomb sets off a dozen at once, so theirs is a smaller blast.
        var blast = Add(SpecialEffects.Explosion(2.5f));
        _smallBlast = Add(SpecialEffects.SmallExplosion());

        // Ties both clips of a pair to one effect: the destroy clip starts it and lasts for its
        // duration. With a wind-up of 0.14 the body is squashed at 0.049 seconds and reaches 1.55
        // times its size at 0.14.
        void AddStates(string explode, float windUp, string destroy, BurstEffect effect) => ItemAnimator
            .State(explode, new Clip()
                .Squash(Body, (0, 1, 1), (windUp * 0.35f, 1.15f, 0.85f), (windUp, 1.55f, 1.55f, Ease.OutQuad))
                .Flash(bundle, (0, 0), (windUp, 0.85f, Ease.InQuad))
                .AtEnd(OnAnimateExploded))
            .State(destroy, Vanish(effect.Duration).At(0, effect.Play), isFinal: true);

        AddStates(AnimationConstants.ExplodeSingle, WindUp, AnimationConstants.DestroySingle, blast);
        AddStates(AnimationConstants.ExplodeJetCourier, 0.03f, AnimationConstants.DestroyJetCourier, blast);
        AddStates(AnimationConstants.ExplodeCTCombo, 0.01f, AnimationConstants.DestroyCTCombo, _smallBlast);
    }

    public void ToggleCtExplosionVfx(bool enable)
    {
        _ctExplosionVfx.Active = enable;
        if (enable)
        {
            _smallBlast.Play();
        }
    }

    public void Explode(
        DamageType damageType,
        IReadOnlyList<ICell> affectedCells,
        Action<ICell> damageCallback,
        Action unlockCallback,
        Action finishedCallback)
    {
        // The pair decides the wind-up and the blast: 0.01 seconds and the small one for
        // BombColorBombCombo, 0.03 and the full one for PlusBombCombo, 0.14 and the full one
        // otherwise.
        var (explode, destroy) = damageType switch
        {
            DamageType.BombColorBombCombo => (AnimationConstants.ExplodeCTCombo, AnimationConstants.DestroyCTCombo),
            DamageType.PlusBombCombo => (AnimationConstants.ExplodeJetCourier, AnimationConstants.DestroyJetCourier),
            _ => (AnimationConstants.ExplodeSingle, AnimationConstants.DestroySingle),
        };
        AudioManager.PlayFx(SoundEffects.PlaySfxSpecialItemUseDynamite);
        VibrationManager.Vibrate(VibrationType.InGameSuccess);
        // Must come before the explode trigger, because it puts the animator back to Idle.
        BeginFiringInPlace();
        TriggerAnimationWithEnabling(explode);
        Play(CancellationToken).Forget();

        async Task Play(CancellationToken token)
        {
            await Wait.Until(() => _isExploded, token);
            TriggerAnimationWithEnabling(destroy);
            if (damageType != DamageType.BombColorBombCombo)
            {
                Session.Board.Shake(ShakeTime, ShakeShare);
            }

            var delayPerCell = GameConfiguration.BOMB_DELAY_BETWEEN_EACH_CELL;
            // Unlocking waits for the whole sequence and then for the destruction time, so the
            // cells stay held until their hits are done.
            await BlastTimeline.DamageSequence(affectedCells, Coordinate, delayPerCell, headStart: 0, damageCallback)
                .WaitAsync(token);
            await BlastTimeline.WaitForDestruction(GameConfiguration.WAIT_AFTER_BOMB_FINISHED, token);
            unlockCallback();
            await Wait.Until(() => IsDestroyAnimationOver, token);
            finishedCallback();
        }
    }

    protected override uint GetSIFormingSound() => SoundEffects.PlaySfxSpecialItemFormDynamite;

    /// <summary>
    /// Left set, the flag would let the next Explode go straight to its destroy clip.
    /// </summary>
    protected override void OnDispose() => _isExploded = false;

    private void OnAnimateExploded() => _isExploded = true;
}
