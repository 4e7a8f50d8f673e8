/*
 * Shows the obstacle's health as a rack of tubes that share one liquid colour. SetInitialState
 * sets that colour without a fade, and ChangeColor fades from the remembered colour to the next. A
 * hit breaks the tube whose index equals the health left and rattles those below it, while
 * RefreshView shows the same state without animation. Dispose passes on to the tubes, since they
 * hold tweens of their own.
 */
using Kelbrine.Audio;
using Kelbrine.Services;

namespace Kelbrine.Gameplay;

/// <summary>The rack of six test tubes.</summary>
public sealed class ThreeByThreeColorChangeMainMonoView : MultiCellMainMonoView
{
    public const int BottleCount = 6;

    private const float ColorChangeDuration = 0.35f;
    private const float LongestShakeDelay = 0.2f;

    /// <summary>
    /// Gives neighbouring tubes different rattles; each index from 0 to 5 occurs once.
    /// </summary>
    private static readonly int[] BottleShakeIndexes = [2, 5, 1, 0, 3, 4];

    /// <summary>Tube i breaks when the health falls to i.</summary>
    private readonly ThreeByThreeBottle[] _bottles;
    private Color _color;

    public ThreeByThreeColorChangeMainMonoView()
        : base("tube-rack", Debris.Wood, cells: 3)
    {
        // Tubes 0 to 2 fill the lower row and 3 to 5 the upper one, from left to right, so the
        // upper row breaks first.
        _bottles = [.. BottleShakeIndexes.Select(
            (shakeIndex, i) => new ThreeByThreeBottle(shakeIndex).At(ObstacleArt.Point(108 * ((i % 3) - 1), i < 3 ? -84 : 84)))];
        Figure.Parts.With(_bottles).Add(ObstacleArt.Picture("tube-rack-front"));
    }

    public void SetInitialState(Color color)
    {
        _color = color;
        Array.ForEach(_bottles, bottle => bottle.Initialize(color));
    }

    public void ChangeColor(Color color)
    {
        foreach (var bottle in _bottles)
        {
            // Hiding comes first: if the new colour equals the old one, the show ends that fade
            // and the liquid comes back.
            bottle.HideBottle(_color, ColorChangeDuration);
            bottle.ShowBottle(color, ColorChangeDuration);
        }

        _color = color;
        AudioManager.PlayFx(SoundEffects.PlaySfxObstacleTestTubesColor);
    }

    public override void RefreshView()
    {
        base.RefreshView();
        foreach (var (index, bottle) in _bottles.Index())
        {
            bottle.Visible = index < Health;
        }
    }

    public override void OnDamaged(Damage damage)
    {
        base.OnDamaged(damage);
        // Health must already be the count left after the hit, from 0 to 5. At 4, tube 4 breaks
        // and tubes 0 to 3 rattle.
        _bottles[Health].Break(Session.RequireSystem<IIndependentParticleSystem>(), _color, CalculateEffectSortingOrder());
        foreach (var bottle in _bottles[..Health])
        {
            // The delay is bound to the tube, so disposing of the tube also drops a rattle that
            // hasn't begun.
            Tween.After(Rng.Effects.Range(0, LongestShakeDelay), bottle.Shake).For(bottle);
        }
    }

    public override void AnimateNonInteraction()
    {
        base.AnimateNonInteraction();
        Array.ForEach(_bottles[..Health], bottle => bottle.Shake());
    }

    public override Task AnimateDestroy(Action? onUnlock, Action? onComplete)
    {
        StartEffect(PoolKey.ObstacleThreeByThreeDestroyParticle);
        return base.AnimateDestroy(onUnlock, onComplete);
    }

    public override void Dispose()
    {
        Array.ForEach(_bottles, bottle => bottle.Dispose());
        base.Dispose();
    }

    protected override void OnHitShown()
    {
    }

    protected override uint GetDamageSfxByObjectType(bool isGettingDestroyed) =>
        isGettingDestroyed ? SoundEffects.PlaySfxObstacleTestTubesDestroy : SoundEffects.PlaySfxObstacleTestTubesHit;
}
