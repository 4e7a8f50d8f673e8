using Kelbrine.Foundation;

namespace Kelbrine.Gameplay;

/// <summary>The designed board of a level, on the same axes as the live one.</summary>
public sealed class DesignGrid : IBoard
{
    private static readonly IKelbrineLogger Logger = KelbrineLogger.GetLogger<DesignGrid>();

    public int Width { get; set; } = 9;
    public int Height { get; set; } = 11;

    /// <summary>Row by row from the bottom. Setting the width or the height does not resize it.</summary>
    public DesignCell[] Cells { get; private set; } = [];

    public LevelData? Level { get; internal set; }
    public GroupBrush? SpawnerBrush { get; private set; }

    public DesignCell? GetCell(int x, int y) => IsValidCoordinate(new BoardCoordinate(x, y)) ? Cells[GetCellIndex(x, y)] : null;

    public DesignCell? GetCell(BoardCoordinate coordinate) => GetCell(coordinate.X, coordinate.Y);

    public DesignCell? GetCell(int index) => GetCell(GetBoardCoordinate(index));

    public BoardCoordinate GetBoardCoordinate(int index) => new(index % Width, index / Width);

    public int GetCellIndex(int x, int y) => x + y * Width;

    public int GetCellIndex(BoardCoordinate coordinate) => GetCellIndex(coordinate.X, coordinate.Y);

    public bool IsValidCoordinate(BoardCoordinate at) => at.X >= 0 && at.X < Width && at.Y >= 0 && at.Y < Height;

    /// <summary>Whether any cell higher in the column has a main brush, a blocking one included.</summary>
    public bool HasGameAreaAbove(int x, int y) =>
        Enumerable.Range(0, Height).Any(row => row > y && GetCell(x, row)?.Brush is not null);

    /// <summary>Whether the cell is the top one of its column, or lies right under a wall.</summary>
    public bool IsSpawningCell(int x, int y) =>
        GetCell(x, y)?.Brush is not (null or BlockingBrush)
            && (GetCell(x, y + 1)?.Brush is BlockingBrush || !HasGameAreaAbove(x, y));

    public bool IsSpawningCell(BoardCoordinate coordinate) => IsSpawningCell(coordinate.X, coordinate.Y);

    public IEnumerable<DesignCell> GetNeighbours(BoardCoordinate coordinate) =>
        BoardCoordinate.FourNeighbours.Select(step => GetCell(coordinate + step)).OfType<DesignCell>();

    public void InitializeCells(GroupBrush? spawnerBrush, bool fillAllCells)
    {
        SpawnerBrush = spawnerBrush;
        Rebuild(Width, Height, _ => new DesignCell { Brush = fillAllCells ? spawnerBrush : null });
    }

    public void CloneGrid(DesignGrid source)
    {
        SpawnerBrush = source.SpawnerBrush;
        Rebuild(source.Width, source.Height, at =>
        {
            var cell = new DesignCell();
            cell.CloneCell(source.Cells[source.GetCellIndex(at)]);
            return cell;
        });
    }

    /// <summary>Grows the grid towards a direction, with void cells.</summary>
    public void AddRowCol(Vector2Int direction)
    {
        var shift = new Vector2Int(direction.X < 0 ? 1 : 0, direction.Y < 0 ? 1 : 0);
        Rebuild(Width + Math.Abs(direction.X), Height + Math.Abs(direction.Y), at => GetCell(at - shift));
    }

    public bool CanTrim() => FindPaintedArea() is not { } area || area.Size != new Vector2Int(Width, Height);

    /// <summary>Crops the grid to the cells that have a main brush.</summary>
    public void Trim()
    {
        if (FindPaintedArea() is var (corner, size))
        {
            Rebuild(size.X, size.Y, at => GetCell(at + corner));
        }
        else
        {
            Logger.Debug("Empty grid cannot be trimmed.");
        }
    }

    private (Vector2Int Corner, Vector2Int Size)? FindPaintedArea()
    {
        var painted = Enumerable.Range(0, Cells.Length)
            .Where(i => Cells[i].Brush is not null).Select(GetBoardCoordinate).ToList();
        if (painted.Count == 0)
        {
            return null;
        }

        var corner = new Vector2Int(painted.Min(at => at.X), painted.Min(at => at.Y));
        return (corner, new Vector2Int(painted.Max(at => at.X) + 1, painted.Max(at => at.Y) + 1) - corner);
    }

    private void Rebuild(int width, int height, Func<BoardCoordinate, DesignCell?> cellAt)
    {
        Cells = [.. Enumerable.Range(0, width * height).Select(i => cellAt(new(i % width, i / width)) ?? new DesignCell())];
        (Width, Height) = (width, height);
    }
}
