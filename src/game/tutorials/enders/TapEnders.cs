using Kelbrine.Gameplay;

namespace Kelbrine.Tutorials;

/// <summary>
/// Waits for a tap on one of the step's cells. A cube ends the step at once, anything else when it has played out.
/// </summary>
public class TapEnder(GameSession session, ITutorialBase step) : TutorialEnderComponent(session, step)
{
    protected override void SubscribeToTutorialEnderEvent() => InputCells.ForEach(cell => EndWith(cell.PriorItem));

    protected override bool TapPredicate(ICell? cell)
    {
        if (!IsInputCell(cell))
        {
            return false;
        }

        AttachedTutorial.Finish(closeMask: true);
        if (Session.RequireSystem<IZezurGroupingSystem>().CheckValidZezurObject(cell, out _))
        {
            EndStep();
        }

        return true;
    }
}

/// <summary>
/// Like <see cref="TapEnder"/>, but the continue button, any other tap and a new special item end the step too.
/// </summary>
public sealed class ButtonWithTapEnder(GameSession session, ITutorialBase step) : TapEnder(session, step)
{
    protected override void SubscribeToTutorialEnderEvent()
    {
        EndOnContinueButton();
        Subscribe<SpecialItemCreated>(_ => EndStep());
        base.SubscribeToTutorialEnderEvent();
    }

    protected override bool TapPredicate(ICell? cell)
    {
        if (cell is not null && InputCells.Contains(cell))
        {
            return base.TapPredicate(cell);
        }

        EndStep();
        return cell is not null;
    }
}

/// <summary>Waits for the continue button, or for any tap that reaches the board, which then plays as usual.</summary>
public sealed class ButtonEnder(GameSession session, ITutorialBase step) : TutorialEnderComponent(session, step)
{
    protected override void SubscribeToTutorialEnderEvent()
    {
        EndOnContinueButton();
        Subscribe<SpecialItemCreated>(message =>
        {
            if (message.CreationReason == SpecialItemCreated.Reason.Forming)
            {
                ClearFilters();
            }
        });
    }

    protected override bool TapPredicate(ICell? cell)
    {
        EndStep();
        return true;
    }
}
