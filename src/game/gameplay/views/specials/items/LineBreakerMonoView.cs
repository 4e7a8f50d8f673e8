/*
 * Fires a rocket along its row or column: the item squeezes together, vanishes and sends out two
 * arrows, while the cells are hit in step with their flight. Explode chooses a clip by damage type
 * and starts an async routine, which waits for the flag set at the clip's end. FireArrows then
 * fills the ArrowVolley, whose Sweep deals the damage, unlocks and puts the arrows away. The two
 * subclasses supply the art, the arrow types and the wait before unlocking.
 */
using Kelbrine.Audio;
using Kelbrine.Foundation;
using Kelbrine.Services;

namespace Kelbrine.Gameplay;

/// <summary>A line breaker: it draws in, splits, and sends an arrow to each end of its line.</summary>
public abstract class LineBreakerMonoView : SpecialItemMonoView, ISpecialLineBreakerView
{
    /// <summary>
    /// Cells an arrow flies on past the last affected one.
    /// </summary>
    private const int OutOfScreenMargin = 10;
    private const float WindUp = 0.07f;

    private readonly ArrowVolley _arrows = new();
    private readonly PoolKey[] _arrowTypes;
    private bool _isExploded;

    protected LineBreakerMonoView(string art, PoolKey firstArrow, PoolKey secondArrow)
    {
        _arrowTypes = [firstArrow, secondArrow];
        var rocket = Body.Add(Sprite.World(art, 1.06f));
        var ignition = Add(SpecialEffects.Pop(1.8f));
        // The first arrow alone decides the axis, so both arrow types must lie on the same line.
        // An up arrow has X 0 and gives the squeeze (1.3, 0.7): flatter along the line of flight,
        // wider across it.
        var isVertical = LineSpecialItemArrowScript.DirectionOf(firstArrow).X == 0;
        var squeeze = isVertical ? new Vector2(1.3f, 0.7f) : new Vector2(0.7f, 1.3f);
        rocket.AddComponent(new ClipPlayer
        {
            AutoPlay = new Clip(2.6f).Flash(rocket, (1.2f, 0), (1.4f, 0.3f), (1.7f, 0)).Loop(),
        });

        Clip Explode(float seconds) => new Clip()
            .Squash(Body, (0, 1, 1), (seconds, squeeze.X, squeeze.Y, Ease.OutQuad))
            .AtEnd(OnAnimateExploded);

        // A colour bomb sets off many at once; without their bursts the board stays readable.
        ItemAnimator.State(AnimationConstants.ExplodeSingle, Explode(WindUp).AtEnd(ignition.Play))
            .State(AnimationConstants.ExplodeCTCombo, Explode(WindUp))
            .State(AnimationConstants.ExplodeJetCourier, Explode(WindUp / 2))
            .State(AnimationConstants.Destroy, Vanish(ignition.Duration), isFinal: true);
    }

    public void Explode(
        DamageType damageType,
        IReadOnlyList<ICell> affectedCells,
        Action<ICell> damageCallback,
        Action unlockCallback,
        Action finishedCallback)
    {
        VibrationManager.Vibrate(VibrationType.InGameSuccess);
        AudioManager.PlayFx(SoundEffects.PlaySfxSpecialItemUseRocket);
        BeginFiringInPlace();
        // LineBombCombo and LineColorBombCombo get the clip without the ignition burst, and
        // PlusLineCombo winds up in 0.035 seconds instead of 0.07. Whichever plays, its end sets
        // _isExploded and Destroy follows.
        TriggerAnimationWithEnabling(damageType switch
        {
            DamageType.LineBombCombo or DamageType.LineColorBombCombo => AnimationConstants.ExplodeCTCombo,
            DamageType.PlusLineCombo => AnimationConstants.ExplodeJetCourier,
            _ => AnimationConstants.ExplodeSingle,
        });
        Play(CancellationToken).Forget();

        async Task Play(CancellationToken token)
        {
            await Wait.Until(() => _isExploded, token);
            TriggerAnimationWithEnabling(AnimationConstants.Destroy);
            FireArrows(affectedCells);
            // The arrows must already be in the volley, since Sweep takes an empty one as started
            // and completed. It returns when both have flown out.
            await _arrows.Sweep(affectedCells, Coordinate, GetUnlockWaitDuration(), damageCallback, unlockCallback, token);
            await Wait.Until(() => IsDestroyAnimationOver, token);
            finishedCallback();
        }
    }

    /// <summary>
    /// Seconds between the end of the damage sequence and the unlock callback, passed on to Sweep.
    /// </summary>
    protected abstract float GetUnlockWaitDuration();

    protected override uint GetSIFormingSound() => SoundEffects.PlaySfxSpecialItemFormRocket;

    protected override void OnDispose()
    {
        _isExploded = false;
        // Puts away arrows that are still flying when the view goes before Sweep has ended; after
        // a full sweep the list is empty and nothing happens.
        _arrows.Dispose();
    }

    private void FireArrows(IReadOnlyList<ICell> cells)
    {
        foreach (var arrowType in _arrowTypes)
        {
            var direction = LineSpecialItemArrowScript.DirectionOf(arrowType);
            // Projects each cell's offset onto the arrow's direction and takes the farthest. For a
            // breaker at X 3 in a row from 0 to 8, the left arrow reaches 3 and the right one 5,
            // so they fly 13 and 15 cells. Max throws on an empty list, so there must be at least
            // one cell.
            var reach = cells.Select(cell => cell.Coordinate - Coordinate)
                .Max(step => (step.X * direction.X) + (step.Y * direction.Y));
            _arrows.SpawnAndFireArrows(arrowType, Coordinate, reach + OutOfScreenMargin);
        }
    }

    private void OnAnimateExploded() => _isExploded = true;
}

/// <summary>The line breaker that clears a row.</summary>
public sealed class HorizontalLineBreakerMonoView()
    : LineBreakerMonoView(SpecialArt.RocketHorizontal, PoolKey.SI_LineArrowLeft, PoolKey.SI_LineArrowRight),
        ISpecialHorizontalLineBreakerView
{
    protected override float GetUnlockWaitDuration() => GameConfiguration.WAIT_AFTER_HORIZONTAL_FINISHED;
}

/// <summary>The line breaker that clears a column.</summary>
public sealed class VerticalLineBreakerMonoView()
    : LineBreakerMonoView(SpecialArt.RocketVertical, PoolKey.SI_LineArrowUp, PoolKey.SI_LineArrowDown),
        ISpecialVerticalLineBreakerView
{
    protected override float GetUnlockWaitDuration() => GameConfiguration.WAIT_AFTER_VERTICAL_FINISHED;
}
