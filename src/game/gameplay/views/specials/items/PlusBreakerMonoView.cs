/*
 * Connects a plus breaker's game events to its Jet, which does the flying and the damage. Take-off
 * and landing are started here and run on by themselves, reporting through the callbacks. In
 * between, SetTarget and WaitForTarget steer the flight, and disposal parks the jet for the next
 * use.
 */
using Kelbrine.Audio;
using Kelbrine.Foundation;
using Kelbrine.Services;

namespace Kelbrine.Gameplay;

/// <summary>A plus breaker: a toy jet that blasts off its cell and dives onto its target.</summary>
public sealed class PlusBreakerMonoView : SpecialItemMonoView, ISpecialItemPlusBreakerView
{
    private const float RotationOffset = 63;
    private const float WindUp = 0.1f;
    private const float TakeOffStagger = 0.15f;

    private readonly Jet _jet;

    public PlusBreakerMonoView() => _jet = Body.Add(new Jet(this, RotationOffset, WindUp, target => target.ViewCenter));

    protected override DrawLayer FiringLayer => LayerConstants.LevelItemsPlusBreaker;

    public void ExplodeOnTakeoff(
        GameSession session,
        bool usePlusPattern,
        IReadOnlyList<ICell> affectedCells,
        Action<ICell> damageCallback,
        Action unlockCallback)
    {
        AudioManager.PlayFx(SoundEffects.PlaySfxSpecialItemUseJet);
        // The version without a fixed place, because this item leaves its cell and must not be
        // snapped back to it.
        BeginFiring();
        UpdateSortingOrder();

        var comboIndex = ((PlusBreakerSpecialItem)Item.GameplayObjectComponent).PbPbComboIndex;
        // Combo indices 0 and 1 leave at once, 2 waits 0.15 seconds and 3 waits 0.3.
        _jet.TakeOffDelay = Math.Max(0, comboIndex - 1) * TakeOffStagger;
        _jet.TakeOff(session, usePlusPattern, affectedCells, damageCallback, unlockCallback, CancellationToken).Forget();
    }

    public void SetTarget(IBoardItemView target, Action onFinished) => _jet.Flight.SetTarget(target, onFinished);

    public void WaitForTarget() => _jet.Flight.Circle();

    public void ExplodeOnLandTarget(
        GameSession session, IReadOnlyList<ICell> affectedCells, Action<ICell> damageCallback, Action unlockCallback)
    {
        session.ShowEffect(PoolKey.JetHitIndependentParticle, WorldPosition);
        // Land hits its cells before its first await, so the damage callbacks have run by the time
        // this method returns.
        _jet.Land(affectedCells, damageCallback, unlockCallback, CancellationToken).Forget();
    }

    protected override uint GetSIFormingSound() => SoundEffects.PlaySfxSpecialItemFormJet;

    protected override void OnDispose() => _jet.Park();
}
