/*
 * Flies a jet to a target with a picture of another special item swinging on a rope behind it.
 * AttachSpecialItem hides the real item under this view, ExplodeOnTakeoff starts the flight, and
 * SetTarget and WaitForTarget steer it. DetachSpecialItem puts the real item down at the target
 * and has to come before ExplodeOnLandTarget, which reads _hasDropped to choose whether to show
 * the hit effect. The Jet handles flight and callbacks, while this view moves rope and cargo in
 * each late update.
 */
using Kelbrine.Audio;
using Kelbrine.Config;
using Kelbrine.Foundation;
using Kelbrine.Services;

namespace Kelbrine.Gameplay;

/// <summary>A jet with another special item in tow, which it drops on its target.</summary>
public abstract class PlusBreakerCourierComboMonoView : ComboMonoView, IPlusBreakerCourierComboView
{
    private const float RotationOffset = 60;
    private const float WindUp = 0.28f;
    private const float RopeLength = 1.2f;
    private const float ReelSpeed = 10;

    private static readonly Vector2 StartOffset = new(-0.8f, -0.6f);

    private readonly Jet _jet;
    private readonly Sprite _cargo = Sprite.World(SpecialArt.DynamiteBlurred, 1.1f);
    private readonly Box _rope = new Box(SpecialArt.Cream).Pivoted(0, 0.5f);
    /// <summary>
    /// Kept in world space, so that the cargo stays behind when the jet moves and the next late
    /// update draws it along.
    /// </summary>
    private Vector2 _cargoPosition;
    private float _ropeLength;
    private bool _hasDropped;

    protected PlusBreakerCourierComboMonoView(PoolKey poolKey) : base(poolKey)
    {
        _jet = new Jet(this, RotationOffset, WindUp, target => target.Node.WorldPosition);
        Body.SortingLayer = LayerConstants.LevelItemsPlusBreaker;
        Body.With(_rope, _jet, _cargo);
    }

    /// <summary>Whether the landing needs a burst of its own; a bomb brings one along.</summary>
    protected abstract bool ShowsHitEffect { get; }

    public void AttachSpecialItem(IBoardItemView carriedItem, ObjectIDs objectId)
    {
        // The real view waits unseen; a blurred picture of it flies.
        carriedItem.Node.SetParent(this);
        carriedItem.HideGameObject();
        // An ID outside these three leaves the picture as it was.
        _cargo.Key = objectId switch
        {
            ObjectIDs.SpecialVertical => SpecialArt.RocketVerticalBlurred,
            ObjectIDs.SpecialHorizontal => SpecialArt.RocketHorizontalBlurred,
            ObjectIDs.SpecialBomb => SpecialArt.DynamiteBlurred,
            _ => _cargo.Key,
        };
        (_cargoPosition, _ropeLength) = (WorldPosition + StartOffset, 0);
        ShowCargo(true);
    }

    public void DetachSpecialItem(IBoardItemView carriedItem)
    {
        _hasDropped = true;
        Stage.Add(carriedItem.Node).WorldPosition = _jet.Flight.TargetPosition;
        carriedItem.ShowGameObject();
    }

    public void ExplodeOnTakeoff(
        GameSession session, IReadOnlyList<ICell> affectedCells, Action<ICell> damageCallback, Action unlockCallback)
    {
        AudioManager.PlayFx(SoundEffects.PlaySfxSpecialItemComboJet);
        VibrationManager.Vibrate(VibrationType.InGame);
        // The joined delegate runs in order: the caller's unlock callback first, then
        // OnExplodeCompleted.
        _jet.TakeOff(session, explodes: true, affectedCells, damageCallback, unlockCallback + OnExplodeCompleted, Token).Forget();
    }

    public void SetTarget(IBoardItemView target, Action onFinished) => _jet.Flight.SetTarget(target, onFinished);

    public void WaitForTarget() => _jet.Flight.Circle();

    public void ExplodeOnLandTarget(
        GameSession session, IReadOnlyList<ICell> affectedCells, Action<ICell> damageCallback, Action unlockCallback)
    {
        ShowCargo(false);
        // A line breaker gets the effect either way. A bomb that was dropped goes without it
        // (false || !true), but a bomb that was never detached still gets it (false || !false).
        if (ShowsHitEffect || !_hasDropped)
        {
            session.ShowEffect(PoolKey.JetHitIndependentParticle, WorldPosition);
        }

        _jet.Land(affectedCells, damageCallback, unlockCallback, Token).Forget();
    }

    protected override void OnDispose()
    {
        // Otherwise a reused view would take its next cargo for dropped before it is.
        _hasDropped = false;
        _jet.Park();
    }

    // The cargo is towed behind the jet, and reeled in for the dive.
    protected override void OnLateUpdate()
    {
        var reel = _jet.Flight.IsDiving ? 0 : RopeLength * _jet.Scale.X;
        // At a speed of 10 the full length of 1.2 is paid out in 0.12 seconds, and it is reeled in
        // as fast for a dive or while Body is hidden.
        _ropeLength = Maths.MoveTowards(_ropeLength, Body.Visible ? reel : 0, ReelSpeed * Time.Delta);
        var rope = Maths.NormalizeOrZero(_cargoPosition - WorldPosition) * _ropeLength;
        // A rope of zero length has no direction, and without StartOffset the difference would
        // stay zero and the rope could not grow again. StartOffset has length 1, so a rope that
        // then grows to 0.2 beside a resting jet becomes (-0.16, -0.12).
        _cargoPosition = WorldPosition + (rope == Vector2.Zero ? StartOffset : rope);

        _cargo.At(rope).Rotated(rope.X * 15).Scale = Vector2.Lerp(Vector2.One, _jet.Scale, 0.6f);
        _rope.Sized(rope.Length(), 0.07f).Rotated(Maths.Angle(rope));
    }

    private void ShowCargo(bool isShown) => _cargo.Visible = _rope.Visible = isShown;
}

/// <summary>A jet that carries a line breaker.</summary>
public sealed class PlusLineComboMonoView() : PlusBreakerCourierComboMonoView(PoolKey.ComboPlusLine), IPlusLineComboView
{
    protected override bool ShowsHitEffect => true;
}

/// <summary>A jet that carries a bomb.</summary>
public sealed class PlusBombComboMonoView() : PlusBreakerCourierComboMonoView(PoolKey.ComboPlusBomb), IPlusBombComboView
{
    protected override bool ShowsHitEffect => false;
}
