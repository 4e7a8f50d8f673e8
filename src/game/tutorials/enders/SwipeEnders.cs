using Kelbrine.Gameplay;

namespace Kelbrine.Tutorials;

/// <summary>An ender that lets the step's swipes through, the first of which starts on a special item.</summary>
public abstract class SwipeEnder(GameSession session, ITutorialBase step) : TutorialEnderComponent(session, step)
{
    private bool _isImpossible;

    /// <summary>A step that asks for a swipe that the board does not allow would hold the player for ever.</summary>
    public override void AfterActivated()
    {
        if (_isImpossible)
        {
            EndStep();
        }
    }

    protected override bool SwipePredicate(DragCellDirectionPair swipe) => IsAuthoredSwipe(swipe);

    protected bool CheckFirstItem() =>
        CheckSpecialItem(SwipeCells.FirstOrDefault().Cell, "First item in SwipeAreas list is not Special Item!");

    protected bool CheckSecondItem() => CheckSpecialItem(
        Session.Board.GetCell(SwipeCells[0].Cell.Coordinate + SwipeCells[0].Direction),
        "Second item in the direction is not Special Item!");

    private bool CheckSpecialItem(ICell? cell, string problem)
    {
        _isImpossible = cell is not { PriorItem.IsSpecialItem: true };
        if (_isImpossible)
        {
            Logger.Error(problem);
        }

        return !_isImpossible;
    }
}

/// <summary>Waits for a special item to be swiped, and ends the step when it has played out.</summary>
public sealed class SISwipeEnder(GameSession session, ITutorialBase step) : SwipeEnder(session, step)
{
    protected override void SubscribeToTutorialEnderEvent()
    {
        if (CheckFirstItem())
        {
            EndWith(SwipeCells[0].Cell.PriorItem);
        }
    }

    protected override bool SwipePredicate(DragCellDirectionPair swipe)
    {
        var isRight = base.SwipePredicate(swipe);
        if (isRight)
        {
            AttachedTutorial.Finish(closeMask: true);
        }

        return isRight;
    }
}

/// <summary>Waits for two special items to be swiped together, and ends the step when their combo has played out.</summary>
public class ComboSwipeEnder(GameSession session, ITutorialBase step) : SwipeEnder(session, step)
{
    protected override void SubscribeToTutorialEnderEvent()
    {
        if (CheckFirstItem() && CheckSecondItem())
        {
            Subscribe<ComboCreated>(message => OnComboCreated(message.Combo));
        }
    }

    private void OnComboCreated(Combo combo)
    {
        combo.OnComboFullyFinished += OnComboFullyFinished;
        OnUnsubscribe(() => combo.OnComboFullyFinished -= OnComboFullyFinished);
        AttachedTutorial.Finish(closeMask: true);
    }

    private void OnComboFullyFinished(Combo combo) => EndStep();
}

/// <summary>Like <see cref="ComboSwipeEnder"/>, but a tap on one of the two makes the combo too.</summary>
public sealed class ComboSwipeAndTapEnder(GameSession session, ITutorialBase step) : ComboSwipeEnder(session, step)
{
    protected override bool TapPredicate(ICell? cell) => IsInputCell(cell);
}
