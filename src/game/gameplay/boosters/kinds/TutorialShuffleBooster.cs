using Kelbrine.Config;

namespace Kelbrine.Gameplay;

/// <summary>A cell, the colour that a scripted shuffle puts there, and whether its group's special item forms there.</summary>
public readonly record struct TargetData(Vector2Int Coordinate, ObjectIDs ID, bool IsMatchOrigin = false);

/// <summary>
/// A shuffle with a scripted outcome. The targets need a cell for every cube, and an origin in every group that forms an item.
/// </summary>
public sealed class TutorialShuffleBooster(IReadOnlyList<TargetData> targets) : ShuffleBooster
{
    public IReadOnlyList<TargetData> Targets => targets;

    protected override void AddGuaranteeMatch(BoardShuffleBoosterSummary summary, ShufflePlan plan)
    {
        var cellsByColor = targets.ToLookup(target => target.ID, CoordinateOf);
        foreach (var (color, cubes) in summary.ZezurColorLookup)
        {
            plan.Deal(cubes, [.. cellsByColor[color]]);
        }
    }

    protected override ICell ChooseFormingCell(List<Zezur> zezurGroup) => targets
        .Where(target => target.IsMatchOrigin)
        .Select(target => zezurGroup.Find(cube => cube.Item.Coordinate == CoordinateOf(target))?.Cell)
        .FirstOrDefault(cell => cell is not null)
        ?? throw new InvalidOperationException($"The group at {zezurGroup[0].Item.Coordinate} has no match origin.");

    private static BoardCoordinate CoordinateOf(TargetData target) => BoardCoordinate.Zero + target.Coordinate;
}
