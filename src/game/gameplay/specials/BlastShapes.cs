namespace Kelbrine.Gameplay;

/// <summary>The areas that special items and combos hit.</summary>
public static class BlastShapes
{
    public static readonly IReadOnlyList<Vector2Int> Centre = [new(0, 0)];

    public static readonly IReadOnlyList<Vector2Int> Cross = [new(0, 0), new(1, 0), new(0, -1), new(-1, 0), new(0, 1)];

    /// <summary>The offsets of a square around the centre, row by row from the bottom.</summary>
    public static IReadOnlyList<Vector2Int> Square(int range)
    {
        var span = Enumerable.Range(-range, (2 * range) + 1);
        return [.. span.SelectMany(_ => span, (y, x) => new Vector2Int(x, y))];
    }

    /// <summary>The board's cells at the offsets from a centre, in pattern order.</summary>
    public static List<ICell> Around(this IGameBoard board, ICell centre, IReadOnlyList<Vector2Int> pattern)
    {
        List<ICell> cells = [];
        board.GetCells(centre.Coordinate, pattern, cells);
        return cells;
    }

    /// <summary>The board's cells within the bounds, column by column and bottom up.</summary>
    public static List<ICell> Block(this IGameBoard board, int left, int right, int bottom, int top)
    {
        var (columns, rows) = (Math.Min(right, board.Width - 1) - Math.Max(left, 0) + 1, Math.Min(top, board.Height - 1) - Math.Max(bottom, 0) + 1);
        var cells = new List<ICell>(Math.Max(0, columns) * Math.Max(0, rows));
        board.Block(left, right, bottom, top, cells);
        return cells;
    }

    /// <summary>Adds the board's cells within the bounds to <paramref name="cells"/>, column by column and bottom up.</summary>
    public static void Block(this IGameBoard board, int left, int right, int bottom, int top, List<ICell> cells)
    {
        for (var x = Math.Max(left, 0); x <= Math.Min(right, board.Width - 1); x++)
        {
            for (var y = Math.Max(bottom, 0); y <= Math.Min(top, board.Height - 1); y++)
            {
                cells.Add(board[x, y]);
            }
        }
    }

    /// <summary>A row, with <paramref name="reach"/> more rows on either side.</summary>
    public static List<ICell> Rows(this IGameBoard board, int y, int reach = 0) =>
        board.Block(0, board.Width, y - reach, y + reach);

    /// <summary>A column, with <paramref name="reach"/> more columns on either side.</summary>
    public static List<ICell> ColumnsAt(this IGameBoard board, int x, int reach = 0) =>
        board.Block(x - reach, x + reach, 0, board.Height);
}
