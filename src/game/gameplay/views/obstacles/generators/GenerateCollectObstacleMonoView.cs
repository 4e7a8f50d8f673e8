/*
 * Shows a bird house that lets a bird out for each goal collected and can close. CollectGoal
 * queues a release for its bird, and the Generate clip runs while any are queued;
 * OnGenerateCompleted then lets them all go. The closing clip starts only from rest and with an
 * empty queue, so waiting birds leave before the door shuts.
 */
using Kelbrine.Audio;
using Kelbrine.Foundation;
using Kelbrine.Services;

namespace Kelbrine.Gameplay;

/// <summary>The bird house.</summary>
public sealed class GenerateCollectObstacleMonoView : ObstacleMonoView, IGenerateCollectObstacleView
{
    private static readonly Vector2 BirdSpawnPoint = ObstacleArt.Point(0, -6);

    private readonly Queue<Action> _pendingFlights = [];
    private bool _active;

    public GenerateCollectObstacleMonoView()
        : base("birdhouse", Debris.Feathers) => ItemAnimator
        .Unbroken(AnimationConstants.Generate, Figure.Squish(0.2f, 0.3f).At(0.14f, OnGenerateCompleted))
        .State(AnimationConstants.Close, Figure.Squish(0.15f, 0.3f).At(0.08f, ShowDoor), then: AnimationConstants.IdleClose)
        .State(AnimationConstants.IdleClose, new Clip().At(0, ShowDoor))
        .When(() => _pendingFlights.Count > 0, AnimationConstants.Generate)
        .OnTrigger(AnimationConstants.Close, AnimationConstants.Close, ObstacleFigure.Rest, () => _pendingFlights.Count == 0);

    public override void Initialize(GameSession session, IBoardItem item, GamePlayCube template)
    {
        base.Initialize(session, item, template);
        _active = true;
    }

    public override void RefreshView() => ShowDoor();

    public override IGoalTweenSourceData CollectGoal()
    {
        IncreaseIntAnimationWithEnabling(AnimationConstants.Generate);
        TriggerDamageSfX(false);
        // Each call has its own isOut. The flight polls it through the last argument and isn't
        // ready until the clip runs the queued action.
        var isOut = false;
        _pendingFlights.Enqueue(() => isOut = true);
        return FlyFrom(ToWorld(BirdSpawnPoint), PoolKey.GCCollectedObject, () => isOut);
    }

    /// <summary>Lets out every bird that has been waiting for the clip.</summary>
    public void OnGenerateCompleted()
    {
        ThrowDebris();
        SetIntAnimationWithEnabling(AnimationConstants.Generate, 0);
        while (_pendingFlights.TryDequeue(out var release))
        {
            release();
        }
    }

    /// <summary>
    /// Closes without clip or sound. It has to follow Initialize, which opens the house again.
    /// </summary>
    public void StartClosed()
    {
        _active = false;
        ShowDoor();
    }

    public void Close()
    {
        TriggerAnimationWithEnabling(AnimationConstants.Close);
        // Must come before _active is cleared, because a closed house has no sound. The picture
        // changes later, when the clip calls ShowDoor.
        TriggerDamageSfX(true);
        _active = false;
    }

    public override void Dispose()
    {
        // Releases dropped here never run, so their flights don't become ready.
        _pendingFlights.Clear();
        base.Dispose();
    }

    protected override uint GetDamageSfxByObjectType(bool isGettingDestroyed) =>
        !_active
            ? 0
            : isGettingDestroyed ? SoundEffects.PlaySfxObstacleBirdhouseClose : SoundEffects.PlaySfxObstacleBirdhouseBirdFly;

    private void ShowDoor() => ShowPicture(_active ? "birdhouse" : "birdhouse-closed");
}
