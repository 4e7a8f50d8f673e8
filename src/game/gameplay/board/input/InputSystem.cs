/*
 * Turns the taps and swipes of two trackers into board cells and directions, and asks the
 * interaction systems whether they take them. The trackers raise events into HandleClicked and
 * HandleDragged, which apply the filters, raise the input id and route the input. An action that
 * costs a move is announced through the broker by UpdateMoveCount. Initialize wires the trackers
 * and Dispose releases them.
 */
using Kelbrine.Audio;
using Kelbrine.Economy;

namespace Kelbrine.Gameplay;

/// <summary>Routes taps and swipes to the systems that act on them, and spends the move when one does.</summary>
public sealed class InputSystem : SystemBase<IInputSystem>, IInputSystem
{
    private ZezurInputTracker[] _trackers = [];
    private IZezurInteractionSystem _zezurInteractionSystem = null!;
    private ISpecialComboInteractionSystem? _comboInteractionSystem;
    /// <summary>
    /// Limits the report of a swipe that nothing took to one per press, although drags arrive on
    /// every movement beyond the threshold.
    /// </summary>
    private bool _swipeEventsHandled;

    public ulong LatestGeneratedInputId { get; private set; }
    public Predicate<ICell?>? HandleClickedFilter { get; set; }
    public Predicate<DragCellDirectionPair>? HandleSwipedFilter { get; set; }

    public override void Initialize(GameSession gameSession)
    {
        base.Initialize(gameSession);
        LatestGeneratedInputId = 0;
        _zezurInteractionSystem = Session.RequireSystem<IZezurInteractionSystem>();
        // May be null, in which case swipes move nothing and taps go to the other system alone.
        _comboInteractionSystem = Session.GetSystem<ISpecialComboInteractionSystem>();
        _trackers = [Session.SessionScene.InputTracker, Session.SessionScene.ZezurUIContainer.RaycastTransmitter];
        foreach (var tracker in _trackers)
        {
            // Handlers are attached before the tracker's Initialize, since that call already
            // enables its input.
            tracker.OnInputPressed += _ => _swipeEventsHandled = false;
            tracker.OnInputDragged += HandleDragged;
            tracker.OnInputReleased += HandleClicked;
            tracker.Initialize(Session);
        }

        EnableInputTrackers(true);
    }

    public override void Dispose()
    {
        // Disposing a tracker also clears its events, so the handlers added in Initialize need no
        // separate removal.
        Array.ForEach(_trackers, tracker => tracker.Dispose());
        (HandleClickedFilter, HandleSwipedFilter) = (null, null);
        base.Dispose();
    }

    public BoardCoordinate ScreenToBoardCoordinate(Vector2 screenPosition) =>
        Camera.ScreenToWorld(screenPosition).GetBoardCoordinate();

    /// <summary>
    /// Switches the board's own tracker; the transmitter in the interface is not touched.
    /// </summary>
    public void EnableInputTrackers(bool enabled) => Session.SessionScene.InputTracker.Active = enabled;

    private ICell? ScreenToCell(Vector2 screenPosition) => Session.Board.GetCell(ScreenToBoardCoordinate(screenPosition));

    private void HandleDragged(ZezurInputTracker tracker, Vector2 start, Vector2 delta)
    {
        // The cell is the one under the press, wherever the finger is now. A zero delta has no
        // direction and could not be normalized.
        if (Session.InputDisabled || ScreenToCell(start) is not { IsUnderCage: false } cell || delta == Vector2.Zero)
        {
            return;
        }

        // A drag between 30 and 60 degrees rounds to a diagonal, and is no swipe.
        var rounded = Vector2.Round(Vector2.Normalize(-delta));
        // The delta is start minus position, hence the negation. A movement of (40, 10) normalizes
        // to about (0.97, 0.24) and gives (1, 0); (30, 30) gives (1, 1), which is no neighbour.
        var direction = new Vector2Int((int)rounded.X, (int)rounded.Y);
        if (!BoardCoordinate.IsNeighbour(direction) || HandleSwipedFilter?.Invoke(new(cell, direction)) == false)
        {
            return;
        }

        LatestGeneratedInputId++;
        // A combo with the neighbour is tried before the special item alone, and the action comes
        // from whichever was asked last.
        if (_comboInteractionSystem is { } specials
            && (specials.TryHandleDragCombo(cell, direction, out var action)
                || specials.TryHandleDragSpecialItem(cell, direction, out action)))
        {
            // Ends the touch for the tracker, so that further movement or the release cannot spend
            // a second move.
            tracker.InputTurnedToDrag();
            UpdateMoveCount(action);
        }
        else if (!_swipeEventsHandled)
        {
            _swipeEventsHandled = true;
            Broker.Publish(new CubeSwipedEvent());
            AnalyticsManager.SendAction(EventIdConstants.TrySwipingCubes);
        }
    }

    private void HandleClicked(Vector2 position)
    {
        if (Session.InputDisabled)
        {
            return;
        }

        var cell = ScreenToCell(position);
        // The filter comes before the null test because it is to be asked about taps off the board
        // too.
        if (HandleClickedFilter?.Invoke(cell) == false || cell is null)
        {
            return;
        }

        LatestGeneratedInputId++;
        var isTaken = _zezurInteractionSystem.TryHandleClick(cell, out var action)
            || _comboInteractionSystem?.TryHandleClick(cell, out action) == true;
        // Invalid means a system claimed the tap but nothing came of it, so it gets the same
        // refusal as a tap that nobody took, and costs no move.
        if (isTaken && action != InputsResultingAction.Invalid)
        {
            UpdateMoveCount(action);
            return;
        }

        foreach (var item in cell.AllItems)
        {
            item.View.AnimateNonInteraction();
        }

        AudioManager.PlayFx(SoundEffects.PlaySfxInvalidTap);
    }

    private void UpdateMoveCount(InputsResultingAction action)
    {
        if (action.ToInputResult() == InputResult.HitDecrease)
        {
            // The move is deducted before the input is announced, so listeners to ValidInputEvent
            // come after those to the deduction.
            Broker.Publish(new DecreaseMoveCount());
            Broker.Publish(new ValidInputEvent(action, LatestGeneratedInputId));
        }
    }
}
