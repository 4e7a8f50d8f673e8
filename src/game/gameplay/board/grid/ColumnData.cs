namespace Kelbrine.Gameplay;

/// <summary>A vertical run of void and playable cells, top first. Blocked cells separate the runs of a column.</summary>
public sealed class ColumnData
{
    public List<ICell> ColumnCells { get; } = [];
}

/// <summary>Finds the cubes and the gaps of a run, top first.</summary>
public static class ColumnDataExtensions
{
    private static readonly Predicate<ICell> HoldsCube = cell => cell.PriorItem is { IsZezur: true };
    private static readonly Predicate<ICell> IsEmpty = cell => cell.IsGameAreaAndEmpty;

    public static ICell? GetUpmostZezurCell(this ColumnData column) => column.ColumnCells.Find(HoldsCube);

    public static void GetZezurCells(this ColumnData column, List<ICell> zezurCells) => column.Append(HoldsCube, zezurCells);

    public static void GetEmptyCells(this ColumnData column, List<ICell> emptyCells) => column.Append(IsEmpty, emptyCells);

    public static bool NoZezurCell(this ColumnData column) => !column.ColumnCells.Exists(HoldsCube);

    public static bool NoEmptyCell(this ColumnData column) => !column.ColumnCells.Exists(IsEmpty);

    private static void Append(this ColumnData column, Predicate<ICell> matches, List<ICell> results)
    {
        foreach (var cell in column.ColumnCells)
        {
            if (matches(cell))
            {
                results.Add(cell);
            }
        }
    }
}
