/*
 * Plays the combo in two halves that the caller links through callbacks. Bridges are queued with
 * AddItem; StartBridging charges the ball, lets the bridge controller run until no bridge is left,
 * reports that, then explodes and calls back at the blast. TriggerItems is the second half: a
 * subclass's Trigger sets off the coordinates and decides how long to wait before the unlock.
 * Clips and timelines meet only through flags, which the clips set and the waits poll. The flags
 * and the controller belong to one use of the pooled view and are reset on disposal.
 */
using Kelbrine.Audio;
using Kelbrine.Foundation;
using Kelbrine.Services;

namespace Kelbrine.Gameplay;

/// <summary>A colour bomb circled by its partner: it bridges to the cubes, bursts, and lets the new items go off.</summary>
public abstract class ColorBombComboMonoView : ComboMonoView, IComboColorBombView
{
    private const int OrbitingItems = 3;
    private const string Humming = "Humming";

    private readonly Sprite _superRays = Sprite.World(SpecialArt.ColorBombRays, 1.1f);
    /// <summary>
    /// Made on first need by BridgeController and dropped in OnDispose. A disposed controller keeps
    /// its cancelled token, so the next combo needs a new one.
    /// </summary>
    private ColorBombBridgeController? _bridgeController;
    private bool _isBridgeStartCalled;
    private bool _isTriggerUnlocked;

    protected ColorBombComboMonoView(PoolKey poolKey, string partnerArt) : base(poolKey)
    {
        var ball = new ColorBall(isSuper: false);
        var orbit = new Node();
        for (var i = 0; i < OrbitingItems; i++)
        {
            // Three items stand at 0, 120 and 240 degrees, and their pictures are turned by -90,
            // 30 and 150.
            var angle = 360f * i / OrbitingItems;
            orbit.Add(Sprite.World(partnerArt, 0.52f).At(Maths.Direction(angle) * 0.74f).Rotated(angle - 90));
        }

        orbit.AddComponent(new ClipPlayer { AutoPlay = new Clip().Rotate(orbit, (0, 0), (0.9f, -360, Ease.Linear)).Loop() });
        Body.With(_superRays.Inactive(), ball, orbit);

        var clips = new ColorBombClips(this, Body, ball, size: 1.65f);
        Animator.State(AnimationConstants.Bridge, clips.Charge(OnBridgeStart), then: Humming)
            .State(AnimationConstants.BridgeSuperCT, clips.Charge(OnBridgeStart).Show(_superRays, 0), then: Humming)
            .State(Humming, clips.Hum())
            .State(AnimationConstants.Explode, clips.Explode(OnDamageItems, OnExplodeCompleted));
    }

    /// <summary>Seconds from one bridge to the next.</summary>
    protected abstract float ChangeDelay { get; }

    private ColorBombBridgeController BridgeController => _bridgeController ??= new(this, ChangeDelay);

    /// <summary>
    /// The container's item is read only after onBridged has run, so an item which that callback
    /// puts there is the one that animates. A container may be queued only once at a time: the
    /// controller's dictionary throws on a second add.
    /// </summary>
    public void AddItem(IContainerView container, Color color, Action onBridging, Action? onBridged) =>
        BridgeController.Add(container, color, onBridging, () =>
        {
            VibrationManager.Vibrate(VibrationType.InGame);
            onBridged?.Invoke();
            (container.Item as ISpecialItemView)?.AnimateConversion();
        });

    /// <summary>
    /// Uses the field, not the property, so that removing a bridge never creates a controller.
    /// </summary>
    public void RemoveItem(IContainerView container) => _bridgeController?.Remove(container);

    public void StartBridging(Action allBridgedCallback, Action triggerStartCallback, bool superCt) =>
        Bridge(allBridgedCallback, triggerStartCallback, superCt, Token).Forget();

    public void TriggerItems(
        List<BoardCoordinate> coordinates, Func<BoardCoordinate, bool> triggerCallback, Action unlockCallback)
    {
        Run().Forget();

        async Task Run()
        {
            await Trigger(coordinates, triggerCallback);
            _isTriggerUnlocked = true;
            unlockCallback();
        }
    }

    /// <summary>Reports every coordinate, and ends when the cells may be unlocked.</summary>
    protected abstract Task Trigger(List<BoardCoordinate> coordinates, Func<BoardCoordinate, bool> trigger);

    /// <summary>
    /// Sorts the caller's own list, then triggers from the top down. Only a trigger that returns
    /// true is followed by a delay: with true, false, true, the third coordinate goes off right
    /// after the second. An empty list still passes the first cadence step and the unlock wait, so
    /// the unlock comes all the same.
    /// </summary>
    protected async Task TriggerOneByOne(
        List<BoardCoordinate> coordinates, Func<BoardCoordinate, bool> trigger, float delay, float unlockWait)
    {
        var (token, cadence) = (Token, new Cadence(delay));
        coordinates.Sort(BoardCoordinate.CompareTopDownThenLeftToRight);
        await cadence.Next(token);
        foreach (var coordinate in coordinates)
        {
            if (trigger(coordinate))
            {
                await cadence.Next(token);
            }
        }

        await Wait.Seconds(unlockWait, token);
    }

    /// <summary>
    /// The one-by-one triggers take longer the more cells they hit and can outlast the clip, so the
    /// view counts as finished only after the unlock too.
    /// </summary>
    protected override bool IsFullyCompleted() => IsExplodeCompleted && _isTriggerUnlocked;

    protected override void OnDispose()
    {
        _bridgeController?.Dispose();
        (_bridgeController, _isBridgeStartCalled, _isTriggerUnlocked) = (null, false, false);
    }

    private async Task Bridge(Action allBridgedCallback, Action triggerStartCallback, bool superCt, CancellationToken token)
    {
        VibrationManager.Vibrate(VibrationType.InGame);
        Animator.SetTrigger(superCt ? AnimationConstants.BridgeSuperCT : AnimationConstants.Bridge);
        AudioManager.PlayFx(SoundEffects.PlaySfxSpecialItemUseColor);
        await Wait.Until(() => _isBridgeStartCalled, token);
        // Ends at once if no bridge was added. It takes no token, as disposing the controller
        // cancels it. Bridges added after it has ended are not launched, so all must be queued by
        // then.
        await BridgeController.Begin();
        allBridgedCallback();

        await Wait.Seconds(GameConfiguration.CB_AFTER_CHANGE_EXPLOSION_DELAY, token);
        Animator.SetTrigger(AnimationConstants.Explode);
        AudioManager.PlayFx(SoundEffects.StopSfxSpecialItemUseColor);
        AudioManager.PlayFx(SoundEffects.PlaySfxSpecialItemUseColorExplode);
        await Wait.Until(() => IsDamageCalled, token);
        triggerStartCallback();
    }

    private void OnBridgeStart() => _isBridgeStartCalled = true;
}

/// <summary>A colour bomb with a line breaker: the rockets go off one by one from the top.</summary>
public sealed class ColorBombLineComboMonoView()
    : ColorBombComboMonoView(PoolKey.ComboLineColorBomb, SpecialArt.RocketHorizontal), IColorBombLineComboView
{
    protected override float ChangeDelay => GameConfiguration.CB_LINE_COMBO_ITEM_CHANGE_DELAY;

    protected override Task Trigger(List<BoardCoordinate> coordinates, Func<BoardCoordinate, bool> trigger) =>
        TriggerOneByOne(
            coordinates,
            trigger,
            GameConfiguration.CB_LINE_TRIGGER_DELAY_BETWEEN_EACH_CELL,
            GameConfiguration.WAIT_AFTER_CB_LINE_FINISHED);
}

/// <summary>A colour bomb with a plus breaker: the jets take off one by one from the top.</summary>
public sealed class ColorBombPlusComboMonoView()
    : ColorBombComboMonoView(PoolKey.ComboPlusColorBomb, SpecialArt.Jet), IColorBombPlusComboView
{
    protected override float ChangeDelay => GameConfiguration.CB_PLUS_COMBO_ITEM_CHANGE_DELAY;

    protected override Task Trigger(List<BoardCoordinate> coordinates, Func<BoardCoordinate, bool> trigger) =>
        TriggerOneByOne(
            coordinates,
            trigger,
            GameConfiguration.CB_PLUS_TRIGGER_DELAY_BETWEEN_EACH_CELL,
            GameConfiguration.WAIT_AFTER_CB_PB_FINISHED);
}

/// <summary>A colour bomb with a bomb: all the bombs go off at once.</summary>
public sealed class ColorBombBombComboMonoView()
    : ColorBombComboMonoView(PoolKey.ComboBombColorBomb, SpecialArt.Dynamite), IColorBombBombComboView
{
    protected override float ChangeDelay => GameConfiguration.CB_BOMB_COMBO_ITEM_CHANGE_DELAY;

    /// <summary>
    /// With no delay, the commit, all triggers and the shake run before this call returns. The
    /// commit comes first in either case. The inner call has three arguments and so picks the base
    /// overload, which sets the unlocked flag.
    /// </summary>
    public void TriggerItems(
        float delay,
        List<BoardCoordinate> coordinates,
        Action commitCallback,
        Func<BoardCoordinate, bool> triggerCallback,
        Action unlockCallback)
    {
        Run().Forget();

        async Task Run()
        {
            if (delay > 0)
            {
                await Wait.Seconds(delay, Token);
            }

            commitCallback();
            TriggerItems(coordinates, triggerCallback, unlockCallback);
        }
    }

    protected override Task Trigger(List<BoardCoordinate> coordinates, Func<BoardCoordinate, bool> trigger)
    {
        // The results are ignored, since there is no pacing that a refused trigger could shorten.
        coordinates.ForEach(coordinate => trigger(coordinate));
        Combo.Board.Shake(GameConfiguration.WAIT_AFTER_CB_BOMB_FINISHED);
        return Wait.Seconds(GameConfiguration.WAIT_AFTER_CB_BOMB_FINISHED, Token);
    }
}
