/*
 * Shows a television with one picture per health value and a flicker at random intervals. The idle
 * cycle drives itself: entering Rest starts the timer, the timer triggers Idle, and Idle plays the
 * flicker and shake before returning to Rest. A hit or a disabled view breaks the cycle by
 * stopping the timer.
 */
using Kelbrine.Audio;
using Kelbrine.Foundation;

namespace Kelbrine.Gameplay;

/// <summary>The television, whose picture jumps now and then.</summary>
public sealed class TwoByTwoSIOnlyMainMonoView : MultiCellMainMonoView, ITwoByTwoSIOnlyObstacleView
{
    private const int IdleCooldownMinTime = 4;
    private const int IdleCooldownMaxTime = 9;

    private readonly BoardItemShakeComponent _itemShake;
    private readonly IdleTimer _idleTimer;

    public TwoByTwoSIOnlyMainMonoView()
        : base("tv-3", Debris.Glass, cells: 2)
    {
        _itemShake = Figure.Parts.AddShake(degrees: 2, distance: 0.025f);
        _idleTimer = new IdleTimer(
            IdleCooldownMinTime, IdleCooldownMaxTime, () => TriggerAnimationWithEnabling(AnimationConstants.Idle));
        var flicker = new Clip().Flash(Figure.Picture, (0, 0), (0.05f, 0.25f), (0.12f, 0), (0.18f, 0.15f), (0.3f, 0))
            .At(0, OnItemShake);
        // The Rest clip has nothing to play but its end event, so each return to Rest begins a new
        // pause of 4 to 9 seconds.
        ItemAnimator
            .State(ObstacleFigure.Rest, new Clip().AtEnd(OnIdleAnimationFinished))
            .State(AnimationConstants.Idle, flicker, then: ObstacleFigure.Rest);
    }

    void ITwoByTwoSIOnlyObstacleView.SetHealth(int health)
    {
        SetHealth(health);
        // Setting the full health only updates the picture; anything lower counts as a hit.
        if (health < Item.GameplayObjectComponent.TotalHealth)
        {
            _idleTimer.Stop();
            // Clears an idle trigger that is still waiting, so that no flicker follows the hit at
            // once.
            ResetTriggerAnimationWithEnabling(AnimationConstants.Idle);
            TriggerAnimationWithEnabling(AnimationConstants.Damage);
            PlaySfx(health);
        }
    }

    public static void PlaySfx(int health) => AudioManager.PlayFx(health switch
    {
        0 => SoundEffects.PlaySfxObstacleTvDestroy,
        1 => SoundEffects.PlaySfxObstacleTvB,
        _ => SoundEffects.PlaySfxObstacleTvA,
    });

    public void OnItemShake() => _itemShake.Play();

    public void OnIdleAnimationFinished() => _idleTimer.Start();

    protected override void ShowHealth(int health) => ShowPicture($"tv-{health}");

    protected override void OnDisable()
    {
        // The pause isn't bound to any node, so it would run on and trigger the disabled view.
        _idleTimer.Stop();
        base.OnDisable();
    }
}
