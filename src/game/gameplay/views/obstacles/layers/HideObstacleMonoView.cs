/*
 * Draws an ivy cover in one of two pictures and makes it rustle on request. AnimateItemPassTrough
 * sets a rustle number and raises a flag in the animator; the rest state then gives way to the
 * rustle whose number matches. That clip lowers the flag as it starts, so one request does not
 * keep the ivy rustling.
 */
using Kelbrine.Audio;
using Kelbrine.Foundation;

namespace Kelbrine.Gameplay;

/// <summary>The ivy, in one of two looks. It rustles when something moves beneath it.</summary>
public sealed class HideObstacleMonoView : ObstacleMonoView, IHideObstacleView
{
    private const float ItemPassTroughAnimationCooldown = 0.016f;

    private static readonly float[] RustleDegrees = [4, -4, 2.5f];

    private IHideObstacleSystem.HideVariation _variation;
    private double _lastPassThroughTime;

    public HideObstacleMonoView()
        : base("ivy-a", Debris.Leaves)
    {
        Figure.SortingLayer = LayerConstants.LevelItemsHide;
        foreach (var (index, degrees) in RustleDegrees.Index())
        {
            var state = AnimationConstants.ItemPassTrough + index;
            // State names count from 0 but the Variation values count from 1: index 1 wobbles by
            // -4 degrees and is due when Variation is 2.
            ItemAnimator
                .State(state, Figure.Wobble(degrees, 0.3f).At(0, OnItemPassTroughStarted), then: ObstacleFigure.Rest)
                .When(() => IsRustleDue(index + 1), state, from: ObstacleFigure.Rest);
        }
    }

    public void SetVariation(IHideObstacleSystem.HideVariation variation)
    {
        _variation = variation;
        ShowPicture(variation == IHideObstacleSystem.HideVariation.H1 ? "ivy-a" : "ivy-b");
        // The variation adds to the sorting order, so the order is worked out again after the
        // field is set.
        UpdateSortingOrder();
    }

    public void AnimateItemPassTrough()
    {
        // A request within 0.016 seconds of the last accepted one is dropped, and does not push
        // the time forward.
        if (Time.Now < _lastPassThroughTime + ItemPassTroughAnimationCooldown)
        {
            return;
        }

        _lastPassThroughTime = Time.Now;
        SetIntAnimationWithEnabling(AnimationConstants.Variation, Rng.Effects.Range(1, RustleDegrees.Length + 1));
        SetBoolAnimationWithEnabling(AnimationConstants.ItemPassTrough, true);
    }

    public override void AnimateNonInteraction()
    {
        base.AnimateNonInteraction();
        // Lowering the flag withdraws a rustle that was asked for but has not started.
        OnItemPassTroughStarted();
    }

    public void OnItemPassTroughStarted() => SetBoolAnimationWithEnabling(AnimationConstants.ItemPassTrough, false);

    /// <summary>The leaves overhang their cell, and those of a lower row lie over the row above.</summary>
    protected override int CalculateSortingOrder() =>
        BoardSortingOrders.GetCellReverseSortingOrder(Coordinate.X, Coordinate.Y, 0)
        + (_variation == IHideObstacleSystem.HideVariation.H1 ? 2 : 0);

    protected override uint GetDamageSfxByObjectType(bool isGettingDestroyed) => SoundEffects.PlaySfxObstacleIvyDestroy;

    private bool IsRustleDue(int variation) =>
        ItemAnimator.GetBool(AnimationConstants.ItemPassTrough) && ItemAnimator.GetInt(AnimationConstants.Variation) == variation;
}
