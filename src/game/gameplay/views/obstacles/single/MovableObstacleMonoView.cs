/*
 * Serves several movable obstacles with one two-stage view; the constructor's family and debris
 * set their look, and the item's ObjectID their sounds. Bounce turns an animation into a task: it
 * fires the trigger and waits for the flag that the clip's end callback raises.
 */
using Kelbrine.Audio;
using Kelbrine.Config;
using Kelbrine.Foundation;

namespace Kelbrine.Gameplay;

/// <summary>The donut box, the iced donuts and the snow globe.</summary>
public sealed class MovableObstacleMonoView : StagedObstacleMonoView, IMovableObstacleView
{
    private bool _hasBounced;

    public MovableObstacleMonoView(string family, ParticleSettings debris)
        : base(family, 2, debris) => ItemAnimator
        .State(
            AnimationConstants.Generate, new Clip().Scale(Figure, (0, 0.3f), (0.3f, 1, Ease.OutBack)), then: ObstacleFigure.Rest)
        .Unbroken(AnimationConstants.Bounce, Figure.Squish(0.25f, 0.3f).AtEnd(OnBounceCompleted));

    public override void RefreshView()
    {
        base.RefreshView();
        if (MoveType == MoveType.SpawnGenerator && Item.Cell is null)
        {
            TriggerAnimationWithEnabling(AnimationConstants.Generate);
        }
    }

    public Task Bounce()
    {
        // Cleared before the trigger, or the flag left by an earlier bounce would end the wait at
        // once.
        _hasBounced = false;
        TriggerAnimationWithEnabling(AnimationConstants.Bounce);
        // A view that stops being live may never reach the end of its clip, so that ends the wait
        // too.
        return Wait.Until(() => _hasBounced || !IsLive, CancellationToken);
    }

    public void OnBounceCompleted() => _hasBounced = true;

    protected override uint GetDamageSfxByObjectType(bool isGettingDestroyed) => Item.ObjectID switch
    {
        ObjectIDs.ObstacleMoveable or ObjectIDs.ObstacleColorDonut =>
            isGettingDestroyed ? SoundEffects.PlaySfxObstacleBoxDonutDestroy : SoundEffects.PlaySfxObstacleDonutLayerDestroy,
        ObjectIDs.ObstacleMoveable2 =>
            isGettingDestroyed ? SoundEffects.PlaySfxObstacleSnowglobeDestroy : SoundEffects.PlaySfxObstacleSnowglobeLight,
        _ => 0,
    };
}
