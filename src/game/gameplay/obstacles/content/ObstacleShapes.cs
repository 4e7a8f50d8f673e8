/*
 * PaintBeavers and PaintShutter each test whether a patch has a shape that their obstacle can
 * take, and refuse it at a cell if not. They then build an anchor brush and a pattern brush for
 * the other cells, and PaintParts links the two by offsets in both directions.
 */
namespace Kelbrine.Gameplay;

/// <summary>Turns the patches of a level file into the brushes of multi-cell obstacles.</summary>
internal static class ObstacleShapes
{
    private const int MostShutterCubes = 999;

    private enum Facing
    {
        Right,
        Left,
        Up,
        Down,
    }

    /// <summary>
    /// Paints one obstacle. The first cell is its anchor, and each of the others gets a copy of the part's brush.
    /// </summary>
    public static void PaintParts(
        this LevelShape shape,
        IReadOnlyList<BoardCoordinate> cells,
        MultiCellControllerItemBrush anchor,
        MultiCellDependentItemBrush part)
    {
        shape.Paint(cells[0], anchor);
        foreach (var cell in cells.Skip(1))
        {
            var brush = (MultiCellDependentItemBrush)part.Clone();
            // The two offsets are opposites: with the anchor at (2,3) and this cell at (4,3), the
            // part stores (-2,0) and the anchor's list gets (2,0).
            brush.WhereToFindMain = cells[0] - cell;
            anchor.WhereToFindDependents.Add(cell - cells[0]);
            shape.Paint(cell, brush);
        }
    }

    /// <summary>Every run of the patch in the direction <c>facing</c> is one beaver, followed by its log.</summary>
    public static void PaintBeavers(this LevelShape shape, LegendTerm term, MultiCellTemplates templates)
    {
        var (beaver, log) = templates;
        var facing = term.Enum("facing", Facing.Right);
        var (isVertical, isBeginning) = (facing is Facing.Up or Facing.Down, facing is Facing.Right or Facing.Up);
        var sign = isBeginning ? 1 : -1;
        var step = isVertical ? new Vector2Int(0, sign) : new Vector2Int(sign, 0);
        // A head has no cell of the patch behind it. Facing right, cells with x of 2, 3 and 4 in
        // one row give one head at 2 and a log of two cells.
        foreach (var head in shape.Cells.Where(cell => !shape.Cells.Contains(cell - step)))
        {
            List<BoardCoordinate> line = [head];
            while (shape.Cells.Contains(line[^1] + step))
            {
                line.Add(line[^1] + step);
            }

            if (line.Count - 1 is < 1 or > LineSegmentLogArm.MaxHealth)
            {
                throw shape.Refuse(
                    head, $"the beaver here needs a log of 1 to {LineSegmentLogArm.MaxHealth} cells in front of it");
            }

            // Each run needs an anchor of its own, because PaintParts adds the offsets of the run
            // to it.
            shape.PaintParts(
                line,
                new DynamicTwoPointBrush { TargetObject = beaver, IsVertical = isVertical, IsBeginning = isBeginning },
                new DynamicDependantTwoPointBrush { TargetObject = log, IsVertical = isVertical });
        }
    }

    public static void PaintShutter(this LevelShape shape, LegendTerm term, MultiCellTemplates templates)
    {
        var size = shape.Size;
        // Three cells in a patch of size 2 by 2 are refused, since 3 is not 4.
        if (shape.Cells.Count != size.X * size.Y)
        {
            throw shape.Refuse(shape.Cells[0], "the shutter that starts here must be a rectangle");
        }

        // The cast keeps the number of the color, so the count goes to the right goal only while
        // GoalType and Color agree on these numbers.
        var anchor = new CurtainBrush
        {
            TargetObject = templates.Controller,
            Width = size.X,
            Height = size.Y,
            Order = term.Int("order", 1, 0, 99),
            TargetObjectType = (GoalType)term.Color(Color.Blue),
            TargetObjectCount = term.Int("count", 10, 1, MostShutterCubes),
        };
        shape.PaintParts(shape.Cells, anchor, new MultiDependentGridAboveObjectBrush { TargetObject = templates.Dependent });
    }
}
