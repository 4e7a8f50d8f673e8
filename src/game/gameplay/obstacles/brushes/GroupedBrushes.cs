using Kelbrine.Config;

namespace Kelbrine.Gameplay;

/// <summary>
/// A brush that equals every other of its family with the same key, anchor or not, so that level tools can group cells.
/// </summary>
internal interface IGroupedBrush
{
    (ObjectIDs Family, int Key) Group { get; }
}

/// <summary>The anchor of an obstacle whose cells are told apart from those of its neighbours by a key.</summary>
public abstract class GroupedControllerBrush : MultiCellControllerItemBrush, IGroupedBrush
{
    public abstract (ObjectIDs Family, int Key) Group { get; }

    public override bool Equals(object? obj) => obj is IGroupedBrush other && other.Group == Group;

    public override int GetHashCode() => Group.GetHashCode();
}

/// <summary>A further cell of such an obstacle.</summary>
public abstract class GroupedDependentBrush : MultiCellDependentItemBrush, IGroupedBrush
{
    public abstract (ObjectIDs Family, int Key) Group { get; }

    public override bool Equals(object? obj) => obj is IGroupedBrush other && other.Group == Group;

    public override int GetHashCode() => Group.GetHashCode();
}

/// <summary>The anchor of a tray of plates.</summary>
public sealed class PlateBrush : GroupedControllerBrush
{
    public int GroupId { get; set; }

    public override (ObjectIDs Family, int Key) Group => (ObjectIDs.ObstaclePlate, GroupId);

    protected override void Configure(MultiCellControllerObstacle controller) =>
        controller.TotalHealth = WhereToFindDependents.Count + 1;
}

/// <summary>A further cell of a tray of plates.</summary>
public sealed class PlateDependentBrush : GroupedDependentBrush
{
    public int GroupId { get; set; }

    public override (ObjectIDs Family, int Key) Group => (ObjectIDs.ObstaclePlate, GroupId);
}

/// <summary>The anchor of a block of frozen bombs.</summary>
public sealed class FiveLayerBombBrush : GroupedControllerBrush
{
    public int GroupId { get; set; }

    public override (ObjectIDs Family, int Key) Group => (ObjectIDs.ObstacleFiveLayerBomb, GroupId);
}

/// <summary>A further cell of a block of frozen bombs.</summary>
public sealed class FiveLayerBombDependentBrush : GroupedDependentBrush
{
    public int GroupId { get; set; }

    public override (ObjectIDs Family, int Key) Group => (ObjectIDs.ObstacleFiveLayerBomb, GroupId);
}

/// <summary>The top-left cell of a rack of test tubes.</summary>
public sealed class ThreeByThreeColorChangeBrush : GroupedControllerBrush
{
    public Color StartingColor { get; set; } = Color.Red;

    public override (ObjectIDs Family, int Key) Group => (ObjectIDs.ObstacleThreeByThreeColorChange, (int)StartingColor);

    protected override void Configure(MultiCellControllerObstacle controller) =>
        ((ThreeByThreeColorChangeControllerObstacle)controller).SetStartingColor(StartingColor);
}

/// <summary>A further cell of a rack of test tubes.</summary>
public sealed class ThreeByThreeColorChangeDependantBrush : GroupedDependentBrush
{
    public Color StartingColor { get; set; } = Color.Red;

    public override (ObjectIDs Family, int Key) Group => (ObjectIDs.ObstacleThreeByThreeColorChange, (int)StartingColor);
}
