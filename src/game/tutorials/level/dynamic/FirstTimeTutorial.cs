using Kelbrine.Data;
using Kelbrine.Gameplay;

namespace Kelbrine.Tutorials;

/// <summary>Teaches a gesture on the special items that are really on the board, to a player who has never made it.</summary>
public abstract class FirstTimeTutorial : DynamicTutorial
{
    /// <summary>What the player has done so far, this level included. It is saved only with a win.</summary>
    protected LevelMetrics Metrics => Session.RequireSystem<IAnalyticsSystem>().GetLevelMetrics();

    protected override bool RequiresAdditionalWaitAfterBoardStabilization => IsAnySpecialItemAppearing();

    protected static bool HoldsSpecialItem(ICell? cell) => cell?.IsPriorItemAndAlive<SpecialItem>() == true;

    protected override async Task WaitAfterBoardStabilization()
    {
        using var _ = Session.InputDisabled.Hold(FormingStartedLockId);
        await Wait.While(IsAnySpecialItemAppearing, CancellationToken);
    }

    /// <summary>What made the step report may have gone off while the board was settling.</summary>
    protected sealed override void AfterWaitBoardStabilized()
    {
        if (!TryPointAtTheBoard())
        {
            End();
        }
    }

    protected abstract bool TryPointAtTheBoard();

    protected void PointAtTap(ICell cell)
    {
        (UnmaskCells, InputCells) = ([cell], [cell]);
        PlaceParts(cell, TutorialPartPositionPair.HandOn(cell.Coordinate.Vector2));
    }

    /// <summary>The hand goes from one cell to the other; the swipe is taken either way.</summary>
    protected void PointAtSwipe(ICell from, ICell to)
    {
        var direction = to.Coordinate - from.Coordinate;
        (UnmaskCells, SwipeCells) = ([from, to], [new(from, direction), new(to, -direction)]);
        PlaceParts(direction.Y < 0 ? from : to, TutorialPartPositionPair.HandOn(from.Coordinate.Vector2, direction));
    }

    private void PlaceParts(ICell panelBase, TutorialPartPositionPair hand) => TutorialPartPositionPairs =
    [
        .. NonBoardTutorialParts.Select(part => part.TutorialPart == TutorialParts.Panel
            ? part with { Coordinate = part.Coordinate + panelBase.Coordinate.Vector2 }
            : part),
        hand,
    ];

    private bool IsAnySpecialItemAppearing() =>
        Session.Board.Any(cell => cell.PriorItem?.View is ISpecialItemView view && view.IsAnimationCreating());
}

/// <summary>Reports as soon as the player forms a special item.</summary>
public abstract class FirstTimeSpecialItemCreated : FirstTimeTutorial
{
    protected override void WatchConditions()
    {
        CheckOn<SpecialItemForming>(_ => TakeFormingLock());
        CheckOn<SpecialItemCreateAnimationFinished>();
    }

    protected override bool ArePrerequisitesMet() => true;
}

/// <summary>Teaches tapping a special item.</summary>
public sealed class FirstTimeSpecialItemCreatedTap : FirstTimeSpecialItemCreated
{
    protected override bool IsStillUseful => !Metrics.IsSpecialItemTapped;

    protected override bool TryPointAtTheBoard()
    {
        if (Session.Board.LastOrDefault(HoldsSpecialItem) is not { PriorItem.MainComponent: SpecialItem special } cell)
        {
            return false;
        }

        PointAtTap(cell);
        special.OnSpecialItemFullyFinished += OnSpecialItemFullyFinished;
        return true;
    }

    private void OnSpecialItemFullyFinished(SpecialItem special)
    {
        special.OnSpecialItemFullyFinished -= OnSpecialItemFullyFinished;
        End();
    }
}

/// <summary>Teaches swiping a special item, once the player has tapped one.</summary>
public sealed class FirstTimeSpecialItemCreatedSwipe : FirstTimeSpecialItemCreated
{
    private static readonly Vector2Int[] DirectionOrders = [Vector2Int.Down, Vector2Int.Left, Vector2Int.Right, Vector2Int.Up];

    protected override bool IsStillUseful => Metrics is { IsSpecialItemTapped: true, IsSpecialItemSwiped: false };

    protected override bool TryPointAtTheBoard()
    {
        var specials = Session.RequireSystem<ISpecialComboInteractionSystem>();
        foreach (var cell in Session.Board.Where(HoldsSpecialItem).Reverse())
        {
            var way = Array.Find(DirectionOrders, way => specials.CanSwipeSpecialItem(cell, way) > InputsResultingAction.Invalid);
            if (way != Vector2Int.Zero)
            {
                PointAtSwipe(cell, Session.Board[cell.Coordinate + way]);
                return true;
            }
        }

        return false;
    }
}

/// <summary>Teaches the combo when the board comes to rest with two special items side by side.</summary>
public sealed class FirstTimeComboPossible : FirstTimeTutorial
{
    protected override bool IsStillUseful => Metrics is { IsComboSwiped: false, IsComboTapped: false };

    protected override void WatchConditions() => CheckOn<FallStabilizedEvent>();

    protected override bool ArePrerequisitesMet()
    {
        if (IsStillUseful)
        {
            return FindPair() is not null;
        }

        UnsubscribeFromConditions();
        return false;
    }

    protected override bool TryPointAtTheBoard()
    {
        if (FindPair() is not var (from, to))
        {
            return false;
        }

        InputCells = [from, to];
        PointAtSwipe(from, to);
        return true;
    }

    /// <summary>The first pair in board order, from the upper item to the lower or from the left one to the right.</summary>
    private (ICell From, ICell To)? FindPair()
    {
        foreach (var cell in Session.Board)
        {
            if (!HoldsSpecialItem(cell))
            {
                continue;
            }

            if (Session.Board.GetCell(cell.Coordinate.Down) is { } below && HoldsSpecialItem(below))
            {
                return (cell, below);
            }

            if (Session.Board.GetCell(cell.Coordinate.Left) is { } left && HoldsSpecialItem(left))
            {
                return (left, cell);
            }
        }

        return null;
    }
}
