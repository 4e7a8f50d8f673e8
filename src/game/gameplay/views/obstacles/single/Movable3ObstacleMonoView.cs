/*
 * Shows an egg in three stages and keeps it stirring while it rests. The idle cycle runs through
 * the animator: the end of the Rest clip draws a variation and starts the timer, the timer fires
 * the Idle trigger, and the variation that matches the draw plays and leads back to Rest.
 */
using Kelbrine.Audio;
using Kelbrine.Foundation;
using Kelbrine.Services;

namespace Kelbrine.Gameplay;

/// <summary>The dinosaur egg. It stirs now and then, and what hatches flies to the goal.</summary>
public sealed class Movable3ObstacleMonoView : StagedObstacleMonoView, IMovable3ObstacleView
{
    private const int IdleCooldownMinTime = 3;
    private const int IdleCooldownMaxTime = 9;

    private readonly BoardItemShakeComponent _itemShake;
    private readonly IdleTimer _idleTimer;
    private readonly int _idleVariationCount;

    public Movable3ObstacleMonoView()
        : base("egg", 3, Debris.Shell)
    {
        _itemShake = Figure.Parts.AddShake(degrees: 6, distance: 0.02f);
        _idleTimer = new IdleTimer(
            IdleCooldownMinTime, IdleCooldownMaxTime, () => TriggerAnimationWithEnabling(AnimationConstants.Idle));
        // The clip is empty and serves for its end callback, which sets up the next idle
        // animation.
        ItemAnimator.State(ObstacleFigure.Rest, new Clip().AtEnd(OnIdleAnimationFinished));

        Clip[] variations = [Figure.Wobble(10, 0.7f), Figure.Squish(0.1f, 0.4f).At(0.15f, OnItemShake)];
        _idleVariationCount = variations.Length;
        foreach (var (index, clip) in variations.Index())
        {
            // States are numbered from 0 but Variation from 1, so a draw of 1 plays the wobble and
            // 2 the squish.
            var state = AnimationConstants.Idle + index;
            ItemAnimator.State(state, clip, then: ObstacleFigure.Rest).OnTrigger(
                AnimationConstants.Idle, state, ObstacleFigure.Rest,
                () => ItemAnimator.GetInt(AnimationConstants.Variation) == index + 1);
        }
    }

    public override void AnimateLand()
    {
        base.AnimateLand();
        OnItemShake();
    }

    public override IGoalTweenSourceData CollectGoal() => FlyFrom(ViewCenter, PoolKey.CollectedObjectMoveable3);

    public void OnItemShake() => _itemShake.Play();

    public void OnIdleAnimationFinished()
    {
        // The upper bound is exclusive, hence the + 1. The draw comes before the timer starts, so
        // the trigger finds a variation already chosen.
        SetIntAnimationWithEnabling(AnimationConstants.Variation, Rng.Effects.Range(1, _idleVariationCount + 1));
        _idleTimer.Start();
    }

    protected override void OnDisable()
    {
        // Stopped first, so that the timer fires no trigger on a disabled view.
        _idleTimer.Stop();
        base.OnDisable();
    }

    protected override uint GetDamageSfxByObjectType(bool isGettingDestroyed) => Health switch
    {
        0 => SoundEffects.PlaySfxObstacleDinoEggDestroy,
        1 => SoundEffects.PlaySfxObstacleDinoEggB,
        2 => SoundEffects.PlaySfxObstacleDinoEggA,
        _ => 0,
    };
}
