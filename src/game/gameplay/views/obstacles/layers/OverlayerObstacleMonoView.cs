/*
 * Shows a bubble, with one squish for its arrival and an opposite one for damage that it ignores.
 * MarkAsGenerated flies it from the view that made it and triggers the Create squish after
 * landing.
 */
using Kelbrine.Audio;
using Kelbrine.Foundation;

namespace Kelbrine.Gameplay;

/// <summary>The bubble.</summary>
public sealed class OverlayerObstacleMonoView : ObstacleMonoView, IOverlayerObstacleView
{
    private const float GeneratorTravelDuration = 0.5f;
    private const float AdditionalVariation = 0.1f;
    private const float StartScale = 0.4f;

    public OverlayerObstacleMonoView()
        : base("bubble", Debris.Suds)
    {
        Figure.SortingLayer = LayerConstants.LevelItemsBubble;
        ItemAnimator
            .State(AnimationConstants.Create, Figure.Squish(0.12f, 0.3f), then: ObstacleFigure.Rest)
            .State(AnimationConstants.IgnoreDamage, Figure.Squish(-0.1f, 0.3f), then: ObstacleFigure.Rest);
    }

    public async Task MarkAsGenerated(IBoardItemView sourceItemView)
    {
        // The start is set in world space, while the move ends at zero, the origin of the bubble's
        // own parent.
        WorldPosition = sourceItemView.ViewCenter;
        Scale = new Vector2(StartScale);
        // The flight takes 0.5 to 0.6 seconds, and moving and growing share the drawn value so
        // that they end together.
        var duration = GeneratorTravelDuration + Rng.Range(0, AdditionalVariation);
        await new Sequence().Append(this.MoveTo(Vector2.Zero, duration)).Join(this.ScaleTo(1, duration))
            .WaitAsync(CancellationToken);
        TriggerAnimationWithEnabling(AnimationConstants.Create);
    }

    public void AnimateDamageIgnored(Damage damage)
    {
        if (damage.DamageType.IsSpecialItem() || damage.DamageType.IsSpecialItemCombo())
        {
            TriggerAnimationWithEnabling(AnimationConstants.IgnoreDamage);
        }
    }

    protected override uint GetDamageSfxByObjectType(bool isGettingDestroyed) => SoundEffects.PlaySfxObstacleBubbleDestroy;
}
