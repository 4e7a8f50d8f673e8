namespace Kelbrine.Gameplay;

/// <summary>A patch of touching cells that have the same symbol in a level file, for its kind to paint.</summary>
public sealed class LevelShape
{
    private readonly DesignGrid _grid;
    private readonly Func<BoardCoordinate, string> _placeOf;

    internal LevelShape(int number, IEnumerable<BoardCoordinate> cells, DesignGrid grid, Func<BoardCoordinate, string> placeOf)
    {
        (Number, _grid, _placeOf) = (number, grid, placeOf);
        Cells = [.. cells.Order(Comparer<BoardCoordinate>.Create(BoardCoordinate.CompareTopDownThenLeftToRight))];
    }

    /// <summary>Differs from patch to patch of one level.</summary>
    public int Number { get; }

    /// <summary>In reading order: from the top, each row from the left.</summary>
    public IReadOnlyList<BoardCoordinate> Cells { get; }

    /// <summary>The size of the smallest rectangle around the patch.</summary>
    public Vector2Int Size => new(
        Cells.Max(cell => cell.X) - Cells.Min(cell => cell.X) + 1, Cells[0].Y - Cells[^1].Y + 1);

    /// <summary>
    /// Cuts the patch into rectangles, each in reading order, and refuses it when they do not cover it exactly.
    /// </summary>
    public List<List<BoardCoordinate>> Blocks(int width, int height)
    {
        var blocks = new List<List<BoardCoordinate>>();
        var left = Cells.ToList();
        while (left is [var corner, ..])
        {
            var block = Enumerable.Range(0, width * height)
                .Select(i => corner + new Vector2Int(i % width, -(i / width))).ToList();
            blocks.Add(block.TrueForAll(left.Remove)
                ? block
                : throw Refuse(corner, $"the obstacle that starts here must fill {width} by {height} cells"));
        }

        return blocks;
    }

    /// <summary>Puts a brush in the layer of the cell that it belongs to.</summary>
    public void Paint(BoardCoordinate at, IBrush brush)
    {
        var cell = _grid.GetCell(at) ?? throw Refuse(Cells[0], "the obstacle that starts here leaves the board");
        switch (brush)
        {
            case ItemBrush { Layer: ObjectLayer.Above } above when !cell.AboveBrushes.Exists(other => SameKind(other, above)):
                cell.AboveBrushes.Add(above);
                break;
            case ItemBrush { Layer: ObjectLayer.Below } when cell.BelowBrush is null:
                cell.BelowBrush = brush;
                break;
            case not ItemBrush { Layer: not ObjectLayer.Default } when cell.Brush is null or EmptyBrush:
                cell.Brush = brush;
                break;
            default:
                throw Refuse(at, "two things overlap in one layer");
        }
    }

    public LevelFormatException Refuse(BoardCoordinate at, string problem) => new(_placeOf(at), problem);

    private static bool SameKind(IBrush other, ItemBrush brush) =>
        other is ItemBrush item && item.TargetObject.ObjectID == brush.TargetObject.ObjectID;
}
