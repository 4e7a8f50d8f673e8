/*
 * Writes a shutter's settings into the controller of each new copy, through Configure, which the
 * inherited Prepare calls before it adds the dependents' positions.
 */
namespace Kelbrine.Gameplay;

/// <summary>The top-left cell of a roller shutter, with its size and what it waits for.</summary>
public sealed class CurtainBrush : MultiCellControllerItemBrush
{
    public int Width { get; set; } = 1;

    public int Height { get; set; } = 1;

    public int Order { get; set; } = 1;

    public GoalType TargetObjectType { get; set; } = GoalType.Blue;

    public int TargetObjectCount { get; set; } = 1;

    public override bool IsEditable => true;

    public static bool IsValidGoalType(GoalType goalType) => goalType.IsCubeGoal();

    /// <summary>
    /// The target count is also the total health, so both run out together only while they are set
    /// from this one value.
    /// </summary>
    protected override void Configure(MultiCellControllerObstacle controller)
    {
        ((CurtainControllerObstacle)controller).SetData(Order, TargetObjectType, TargetObjectCount);
        (controller.Width, controller.Height, controller.TotalHealth) = (Width, Height, TargetObjectCount);
    }
}
