/*
 * Holds what the special items' views share: the animator states for forming, moving and
 * converting, the nudge of a refused swipe, and the preparation for firing. Forming, conversion
 * and destruction exclude one another through _isCreating, _isConverting and the animator's
 * Destroying flag, which the animating methods check first. Callers may be waiting on a callback,
 * so an interrupted creation or nudge is completed, not dropped. Subclasses add their own firing
 * states, call BeginFiring or BeginFiringInPlace before playing them, and clear their state in
 * OnDispose.
 */
using Kelbrine.Audio;
using Kelbrine.Foundation;

namespace Kelbrine.Gameplay;

/// <summary>The base of the special items' views: forming, conversion, and the refusal of a swipe.</summary>
public abstract class SpecialItemMonoView : BoardItemMonoView, ISpecialItemView
{
    private const float CantSwipeDuration = 0.3f;
    private const float CantSwipeScale = 0.14f;
    private const int ConversionSortingOrder = 500;
    private const int FiringSortingOrder = 5000;

    /// <summary>Lights the cell, so that the item holds its own among the solid cubes.</summary>
    private readonly Sprite _aura = new(SpecialArt.Glow, 1.45f, 1.45f) { Tint = SpecialArt.Sky };

    private Action? _creationCallback;
    private Sequence? _cantSwipeSequence;
    private bool _isCreating;
    private bool _isConverting;

    protected SpecialItemMonoView()
    {
        Body.Add(_aura);
        var shine = Add(SpecialEffects.Shine(2.4f));
        // A function and not a shared clip, so that Create and PurchaseCreation each get their
        // own.
        Clip Create() => new Clip()
            .Scale(Body, (0, 0.3f), (0.12f, 1.45f, Ease.OutQuad), (0.23f, 0.92f), (0.32f, 1))
            .Rotate(Body, (0, -25), (0.14f, 8, Ease.OutQuad), (0.32f, 0))
            .At(0, shine.Play)
            .AtEnd(OnAnimateCreated);
        var convert = new Clip().Scale(Body, (0, 0.5f), (0.09f, 1.35f, Ease.OutQuad), (0.22f, 1)).AtEnd(OnConversionCompleted);

        ItemAnimator.State(AnimationConstants.Idle)
            .State(AnimationConstants.Fall)
            .State(AnimationConstants.Land, ItemClips.Land(Body))
            .State(AnimationConstants.Create, Create())
            .State(AnimationConstants.PurchaseCreation, Create())
            .State(AnimationConstants.Convert, convert)
            .State(AnimationConstants.Destroy, ItemClips.Pop(Body).AtEnd(OnAnimateDestroyed), isFinal: true);
    }

    protected virtual DrawLayer FiringLayer => LayerConstants.LevelEffectsSpecialItem;

    /// <summary>
    /// Set by BeginFiring; from then on creation, conversion, falling and landing no longer play.
    /// </summary>
    private bool IsDestroying => ItemAnimator.GetBool(AnimationConstants.Destroying);

    public bool IsAnimationCreating() => _isCreating;

    /// <summary>
    /// An item being destroyed makes no sound and no animation here, but its callback still runs,
    /// through PlayCreation.
    /// </summary>
    public void AnimateCreation(Action? callback, bool muteFormingSound, bool preLevel)
    {
        if (!IsDestroying && !muteFormingSound)
        {
            AudioManager.PlayFx(preLevel ? SoundEffects.PlaySfxUIRemainingMoveLand : GetSIFormingSound());
        }

        PlayCreation(AnimationConstants.Create, callback);
    }

    public void AnimatePurchaseCreation(Action? callback) => PlayCreation(AnimationConstants.PurchaseCreation, callback);

    public void AnimateConversion()
    {
        // A repeat during a conversion would raise the sorting order by 500 again, while the
        // clip's end takes it back once.
        if (!IsDestroying && !_isConverting)
        {
            CancelCantSwipeAnimation();
            _isConverting = true;
            IncreaseAdditionalSortingOrder(ConversionSortingOrder);
            PlayAnimationWithEnabling(AnimationConstants.Convert);
        }
    }

    public void AnimateComboMerge() => AnimateSwipe();

    public void AnimateSwipe()
    {
        CancelCantSwipeAnimation();
        PlayAnimationWithEnabling(AnimationConstants.Idle);
    }

    public void AnimateCantSwipe(Vector2Int dir, Action completed)
    {
        // A nudge is already playing, so the new request is answered at once and its caller isn't
        // left waiting.
        if (_cantSwipeSequence is not null)
        {
            completed();
            return;
        }

        // For a swipe to the right the nudge is (0.14, 0), with 0.075 seconds out and 0.075 back.
        // The punch uses the absolute value, so the item shrinks along the swipe whichever way it
        // goes.
        var nudge = new Vector2(dir.X, dir.Y) * CantSwipeScale;
        SetSortingGroup(1);
        _cantSwipeSequence = new Sequence()
            .Insert(0, this.PunchScale(-Vector2.Abs(nudge), CantSwipeDuration, vibrato: 1))
            .Insert(0, this.MoveTo(nudge, CantSwipeDuration / 4).Looped(2, yoyo: true))
            .OnComplete(() =>
            {
                (Scale, _cantSwipeSequence) = (Vector2.One, null);
                SetSortingGroup(0);
                completed();
            });
    }

    public override void RefreshView()
    {
    }

    /// <summary>A special item never wobbles: every tap on it does something.</summary>
    public override void AnimateNonInteraction()
    {
    }

    public override void AnimateFall() => AnimateMove(AnimationConstants.Fall);

    public override void AnimateLand() => AnimateMove(AnimationConstants.Land);

    public override Task AnimateDestroy(Action? onUnlock, Action? onComplete)
    {
        CancelCantSwipeAnimation();
        return base.AnimateDestroy(onUnlock, onComplete);
    }

    // Hiding stops the clip, whose end would otherwise be waited for in vain.
    public override void HideGameObject()
    {
        OnAnimateCreated();
        base.HideGameObject();
    }

    public override void Dispose()
    {
        // The pending callbacks run first, then the subclass clears its firing state, and the base
        // class comes last, while the guard makes a repeated call harmless.
        if (!IsDisposed)
        {
            CancelCantSwipeAnimation();
            OnAnimateCreated();
            (_isConverting, _aura.Visible) = (false, true);
            OnDispose();
            base.Dispose();
        }
    }

    protected abstract uint GetSIFormingSound();

    /// <summary>Clears what a firing has left behind.</summary>
    protected abstract void OnDispose();

    /// <summary>Ends whatever the item was playing and lifts it above the board.</summary>
    protected void BeginFiring()
    {
        // A hit can reach an item that is hidden for a moment, and a hidden view plays no clips.
        Active = true;
        _aura.Visible = false;
        // Idle cuts off a creation clip, whose end would have run the callback, so the next line
        // runs it instead.
        AnimateSwipe();
        OnAnimateCreated();
        // A fall or landing still waiting as a trigger could otherwise take over from the explode
        // clip.
        ItemAnimator.ResetTrigger(AnimationConstants.Fall);
        ItemAnimator.ResetTrigger(AnimationConstants.Land);
        ItemAnimator.SetBool(AnimationConstants.Destroying, true);
        GroupUpdater.ResetSpriteMaskInteraction();
        GroupUpdater.ResetSortingLayers();
        GroupUpdater.ChangeSortingLayer(LayerConstants.LevelItems, FiringLayer);
    }

    /// <summary>A destroy clip that hides the item at once and lasts while its effects play.</summary>
    protected Clip Vanish(float seconds) => new Clip(seconds).Show(Body, -1, 0).AtEnd(OnAnimateDestroyed);

    /// <summary>Like <see cref="BeginFiring"/>, for an item that goes off in its cell.</summary>
    protected void BeginFiringInPlace()
    {
        BeginFiring();
        SetAdditionalSortingOrder(FiringSortingOrder);
        // The item may be hit while it is still moving, and the blast has to start from the centre
        // of its cell.
        WorldPosition = Coordinate.GetCellWorldPosition();
    }

    private void AnimateMove(string trigger)
    {
        // A refused swipe is ended even when the fall or landing itself is then skipped.
        CancelCantSwipeAnimation();
        if (!_isCreating && !_isConverting && !IsDestroying)
        {
            TriggerAnimationWithEnabling(trigger);
        }
    }

    private void PlayCreation(string state, Action? callback)
    {
        // Nothing will play, so the callback is run now and the caller can go on.
        if (IsDestroying || !IsLive)
        {
            callback?.Invoke();
            return;
        }

        CancelCantSwipeAnimation();
        (_creationCallback, _isCreating) = (callback, true);
        PlayAnimationWithEnabling(state);
    }

    private void OnAnimateCreated()
    {
        // Cleared before it is called, so it runs once, and a callback that starts another
        // creation doesn't have its new state wiped.
        var callback = _creationCallback;
        (_creationCallback, _isCreating) = (null, false);
        callback?.Invoke();
    }

    private void OnConversionCompleted()
    {
        _isConverting = false;
        DecreaseAdditionalSortingOrder(ConversionSortingOrder);
    }

    /// <summary>
    /// Completing the sequence runs its OnComplete, which restores the scale and sorting group,
    /// empties the field and tells the caller.
    /// </summary>
    private void CancelCantSwipeAnimation() => _cantSwipeSequence?.Kill(complete: true);
}
