/*
 * Fires a colour bomb: bridges go out to the cubes registered with AddItem, and then all of them
 * are damaged by a single callback. StartBridging starts the charge clip and an async routine. The
 * clips report their progress by setting flags, which that routine polls in turn: bridge start,
 * damage, end of explosion. The caller hears back in a fixed order: all bridged, damage, unlock,
 * finished. Disposal drops the bridge controller and clears the flags for the next use.
 */
using Kelbrine.Audio;
using Kelbrine.Foundation;
using Kelbrine.Services;

namespace Kelbrine.Gameplay;

/// <summary>A colour bomb: it charges, bridges to each of its cubes, and bursts together with them.</summary>
public sealed class ColorBombMonoView : SpecialItemMonoView, ISpecialItemColorBombView
{
    private const string Humming = "Humming";

    /// <summary>
    /// Made by the first use of BridgeController and null again after disposal, so bridges of one
    /// firing don't carry over into the next.
    /// </summary>
    private ColorBombBridgeController? _bridgeController;
    private bool _isBridgeStartCalled;
    private bool _isDamageCalled;
    private bool _isExplodeCompleted;

    public ColorBombMonoView(bool isSuper)
    {
        OverridePoolKey = isSuper ? PoolKey.SI_SuperColorBomb : PoolKey.None;
        var clips = new ColorBombClips(this, Body, Body.Add(new ColorBall(isSuper)), size: 1.45f);
        // The charge runs on into the hum, which fills the time the bridges take, however many
        // there are. Play ends it by triggering Explode.
        ItemAnimator.State(AnimationConstants.Bridge, clips.Charge(OnBridgeStart), then: Humming)
            .State(Humming, clips.Hum())
            .State(AnimationConstants.Explode, clips.Explode(OnDamageItems, OnExplodeCompleted), isFinal: true);
    }

    private ColorBombBridgeController BridgeController => _bridgeController ??= new(this, GameConfiguration.CB_CHANGE_DELAY);

    /// <summary>
    /// The wrapped callback runs when the cube has been bridged. An item that is no IZezurView, or
    /// an empty container, skips the pre-explosion but still reports onBridged.
    /// </summary>
    public void AddItem(IContainerView container, Color color, Action onBridging, Action? onBridged) =>
        BridgeController.Add(container, color, onBridging, () =>
        {
            VibrationManager.Vibrate(VibrationType.InGame);
            (container.Item as IZezurView)?.AnimateCTPreExplosion();
            onBridged?.Invoke();
        });

    /// <summary>
    /// Goes through the field and not the property, so that removing from a bomb without bridges
    /// doesn't create a controller.
    /// </summary>
    public void RemoveItem(IContainerView container) => _bridgeController?.Remove(container);

    public void StartBridging(Action allBridgedCallback, Action damageCallback, Action unlockCallback, Action finishedCallback)
    {
        VibrationManager.Vibrate(VibrationType.InGame);
        AudioManager.PlayFx(SoundEffects.PlaySfxSpecialItemUseColor);
        BeginFiringInPlace();
        TriggerAnimationWithEnabling(AnimationConstants.Bridge);
        Play(CancellationToken).Forget();

        async Task Play(CancellationToken token)
        {
            await Wait.Until(() => _isBridgeStartCalled, token);
            // Explode is triggered after this returns. If bridging throws, the routine ends here
            // and the later callbacks don't run.
            await Bridge();
            allBridgedCallback();
            TriggerAnimationWithEnabling(AnimationConstants.Explode);
            AudioManager.PlayFx(SoundEffects.StopSfxSpecialItemUseColor);
            AudioManager.PlayFx(SoundEffects.PlaySfxSpecialItemUseColorExplode);

            await Wait.Until(() => _isDamageCalled, token);
            damageCallback();
            VibrationManager.Vibrate(VibrationType.InGameSuccess);
            await BlastTimeline.WaitForDestruction(GameConfiguration.WAIT_AFTER_CB_FINISHED, token);
            unlockCallback();
            await Wait.Until(() => _isExplodeCompleted, token);
            finishedCallback();
        }
    }

    protected override uint GetSIFormingSound() => SoundEffects.PlaySfxSpecialItemFormColor;

    protected override void OnDispose()
    {
        _bridgeController?.Dispose();
        (_bridgeController, _isBridgeStartCalled, _isDamageCalled, _isExplodeCompleted) = (null, false, false, false);
    }

    // The one-hour event holds its display while the bridges fly, and must get it back however they end.
    private async Task Bridge()
    {
        // Read once, so that the lock and the unlock request carry the same position.
        var source = WorldPosition;
        Broker.Publish(new OneHourRewardAppearRequest(Increase: 0, source, ShouldLock: true));
        try
        {
            await BridgeController.Begin();
        }
        finally
        {
            Broker.Publish(new OneHourRewardAppearRequest(Increase: 0, source, ShouldLock: false));
        }
    }

    private void OnBridgeStart() => _isBridgeStartCalled = true;

    private void OnDamageItems() => _isDamageCalled = true;

    private void OnExplodeCompleted() => _isExplodeCompleted = true;
}
