/*
 * Runs a small state machine, once per late tick, that waits on an idle board and then offers the
 * turn to its hint controllers. LateTick moves from NotShowing to Waiting, counts the delay down,
 * and ends in Showing or NotPossible. A valid input or a used booster resets it to NotShowing from
 * whichever state it is in, which also restarts the delay. A hint that ends by itself takes the
 * same way back, so hints recur while the board stays idle.
 */
using Kelbrine.Tutorials;

namespace Kelbrine.Gameplay;

/// <summary>Suggests a move to a player who has left the board alone for a while.</summary>
public interface IHintSystem : IGameSystem;

/// <summary>Where the hint system stands. <see cref="NotPossible"/> lasts until the next move or booster.</summary>
public enum HintState
{
    NotShowing = 0,
    Waiting = 1,
    NotPossible = 2,
    Showing = 3,
}

/// <summary>One kind of hint.</summary>
public abstract class HintController : IDisposable
{
    public abstract void Initialize(GameSession session);

    public abstract bool IsShowing();

    public abstract bool TryShow();

    public abstract void Cancel();

    public abstract void Dispose();
}

/// <summary>Waits for an idle board, then shows the first hint that one of its controllers has.</summary>
public sealed class HintSystem : SystemBase<IHintSystem>, IHintSystem, ILateTickable
{
    private HintController? _activeHintController;
    private float _hintTimer;

    public float HintDelay { get; init; } = 4;
    public List<HintController> HintControllers { get; init; } = [new ComboHintCalculator()];
    public HintState State { get; private set; }

    /// <summary>
    /// A session without a tutorial or booster system passes these tests, since a null system does
    /// not match the pattern.
    /// </summary>
    private bool CanShowHint =>
        Session.State == GameState.Playing
        && Session.GetSystem<ITutorialSystem>() is not { TutorialInProgress: true }
        && Session.GetSystem<IBoosterSystem>() is not { IsBoosterActive: true }
        && !Session.AreThereAnyActions();

    public override void Initialize(GameSession gameSession)
    {
        base.Initialize(gameSession);
        HintControllers.ForEach(controller => controller.Initialize(gameSession));
    }

    public override void Activate()
    {
        Subscribe<ValidInputEvent>(_ => CancelHint());
        Subscribe<BoosterUsedEvent>(_ => CancelHint());
    }

    public override void Dispose()
    {
        base.Dispose();
        // Comes before the controllers are disposed, so that a running hint is stopped while its
        // controller still has its session.
        CancelHint();
        HintControllers.ForEach(controller => controller.Dispose());
    }

    public void LateTick()
    {
        switch (State)
        {
            case HintState.NotShowing when CanShowHint:
                (State, _hintTimer) = (HintState.Waiting, HintDelay);
                break;
            // A delay of 4 with ticks of 1.5 seconds goes 2.5, 1, -0.5, and the tick after that
            // tries the hint.
            case HintState.Waiting when _hintTimer > 0:
                _hintTimer -= Time.Delta;
                break;
            case HintState.Waiting:
                TryShowHint();
                break;
            case HintState.Showing when !CanShowHint || _activeHintController?.IsShowing() != true:
                CancelHint();
                break;
        }
    }

    private void TryShowHint()
    {
        // Set before the search, so it stands when no controller has a hint. LateTick has no case
        // for it, which spares the board a new search each frame.
        State = HintState.NotPossible;
        // The order of the list is the priority: the first controller that shows something ends
        // the search.
        foreach (var controller in HintControllers)
        {
            if (controller.TryShow())
            {
                (State, _activeHintController) = (HintState.Showing, controller);
                return;
            }
        }
    }

    private void CancelHint()
    {
        _activeHintController?.Cancel();
        (State, _activeHintController) = (HintState.NotShowing, null);
    }
}
