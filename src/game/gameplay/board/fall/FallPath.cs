namespace Kelbrine.Gameplay;

/// <summary>One step of a container, from one cell to the next.</summary>
public readonly record struct ContainerMoveData(
    IContainer Container, MoveType MovementType, BoardCoordinate SourceCoordinate, BoardCoordinate EnterCoordinate)
{
    /// <summary>Bottom row first, by where the containers are now: one may then enter the cell that another just left.</summary>
    public static readonly Comparison<ContainerMoveData> Comparison = (a, b) =>
        BoardCoordinate.CompareBottomUpThenLeftToRight(a.Container.Coordinate, b.Container.Coordinate);
}

/// <summary>A container's descent: the step that is under way, and the cell that it has reserved at the end.</summary>
internal sealed class FallPath
{
    public FallPath()
    {
        ReportCrossing = () => HasCrossed = true;
        ReportArrival = () => HasArrived = true;
    }

    /// <summary>The view's two callbacks. They are made once, and pooled with the path.</summary>
    public Action ReportCrossing { get; }

    public Action ReportArrival { get; }

    public ContainerMoveData Step { get; private set; }
    public ICell SubTargetCell { get; private set; } = null!;
    public ICell TargetCell { get; private set; } = null!;

    /// <summary>The planning pass that started the step.</summary>
    public int Wave { get; private set; }

    /// <summary>Reported by the view, and not yet applied to the board.</summary>
    public bool HasCrossed { get; set; }

    public bool HasArrived { get; private set; }
    public bool IsSubTargetAvailable => TargetCell != SubTargetCell;

    public void Begin(ContainerMoveData step, ICell subTarget, ICell target, int wave)
    {
        (Step, SubTargetCell, TargetCell, Wave) = (step, subTarget, target, wave);
        HasCrossed = HasArrived = false;
    }

    /// <summary>Makes the step under way the last one.</summary>
    public void InvalidatePath() => TargetCell = SubTargetCell;
}
