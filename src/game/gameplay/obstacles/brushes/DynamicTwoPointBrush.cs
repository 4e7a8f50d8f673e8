/*
 * Paints a beaver and its log, with the size and health of the line derived from the number of
 * dependents rather than stored. The inherited Spawn runs Prepare on the new copy, which calls
 * Configure and then adds the log's positions.
 */
namespace Kelbrine.Gameplay;

/// <summary>The beaver's cell. Its dependents are the log, from the nearest piece to the farthest.</summary>
public sealed class DynamicTwoPointBrush : MultiCellControllerItemBrush
{
    public bool IsVertical { get; set; }

    /// <summary>The beaver sits at the left or at the bottom.</summary>
    public bool IsBeginning { get; set; }

    public override bool IsEditable => true;

    public override bool Equals(object? obj) =>
        obj is DynamicTwoPointBrush other && other.TargetObject == TargetObject
        && other.WhereToFindDependents == WhereToFindDependents;

    public override int GetHashCode() => base.GetHashCode();

    protected override void Prepare(GamePlayCube copy)
    {
        // This check guards the cast in Configure: a copy without a line controller stays
        // unconfigured and gets no dependent positions.
        if (copy.HasComponent<LineSegmentControllerObstacle>())
        {
            base.Prepare(copy);
        }
    }

    protected override void Configure(MultiCellControllerObstacle controller)
    {
        var line = (LineSegmentControllerObstacle)controller;
        // The beaver's own cell adds to the length but not to the health: 3 log pieces give a line
        // of 4 cells with a health of 3.
        var length = WhereToFindDependents.Count + 1;
        line.Direction = IsVertical ? Direction.Vertical : Direction.Horizontal;
        line.StartsAtBeginning = IsBeginning;
        line.TotalHealth = WhereToFindDependents.Count;
        (line.Width, line.Height) = IsVertical ? (1, length) : (length, 1);
    }
}

/// <summary>One piece of the beaver's log.</summary>
public sealed class DynamicDependantTwoPointBrush : MultiCellDependentItemBrush
{
    public bool IsVertical { get; set; }

    public override bool Equals(object? obj) =>
        obj is DynamicDependantTwoPointBrush other && other.TargetObject == TargetObject
        && other.WhereToFindMain == WhereToFindMain;

    public override int GetHashCode() => base.GetHashCode();
}
