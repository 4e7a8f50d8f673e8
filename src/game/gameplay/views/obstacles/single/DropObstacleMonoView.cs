using Kelbrine.Foundation;
using Kelbrine.Services;

namespace Kelbrine.Gameplay;

/// <summary>A roly-poly toy, on the board or on its seat in the toy maker.</summary>
public sealed class DropObstacleMonoView : ObstacleMonoView, IDropObstacleView
{
    private const int MaxLandingVariation = 2;

    private readonly PoolKey _goalPoolKey;

    public DropObstacleMonoView(string picture, PoolKey goalPoolKey)
        : base(picture, Debris.Sparks)
    {
        _goalPoolKey = goalPoolKey;
        AddRocking(AnimationConstants.Land, AnimationConstants.LandVariation, 11);
        AddRocking(AnimationConstants.HeadShake, AnimationConstants.HeadShakeVariation, 16);
    }

    public override void RefreshView() => ChooseLanding();

    public override void AnimateLand()
    {
        ChooseLanding();
        base.AnimateLand();
    }

    public override IGoalTweenSourceData CollectGoal() => FlyFrom(ViewCenter, _goalPoolKey);

    public void ShakeHead(int variation)
    {
        SetIntAnimationWithEnabling(AnimationConstants.HeadShakeVariation, variation);
        TriggerAnimationWithEnabling(AnimationConstants.HeadShake);
    }

    /// <summary>Never the same twice running.</summary>
    private void ChooseLanding() => SetIntAnimationWithEnabling(
        AnimationConstants.LandVariation,
        (ItemAnimator.GetInt(AnimationConstants.LandVariation) + Rng.Effects.Range(1, MaxLandingVariation))
        % MaxLandingVariation);

    /// <summary>Rocks to the left first for an even variation, and to the right for an odd one.</summary>
    private void AddRocking(string trigger, string variation, float degrees) => ItemAnimator
        .State(trigger + "Left", Figure.Wobble(degrees, 0.6f), then: ObstacleFigure.Rest)
        .State(trigger + "Right", Figure.Wobble(-degrees, 0.6f), then: ObstacleFigure.Rest)
        .OnTrigger(trigger, trigger + "Left", when: () => ItemAnimator.GetInt(variation) % 2 == 0)
        .OnTrigger(trigger, trigger + "Right");
}
