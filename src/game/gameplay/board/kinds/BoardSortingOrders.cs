namespace Kelbrine.Gameplay;

/// <summary>Turns a board position into a draw order: higher rows over lower ones, right over left.</summary>
public static class BoardSortingOrders
{
    public const int MaxBoardWidth = 9;
    public const int MaxBoardHeight = 12;
    public const int CellSortingOffset = 50;
    public const int RowSortingOffset = 500;
    public const int MaximumGroupCount = 5;

    /// <summary>More than the order of any cell, so that a group lies over the whole of the group below.</summary>
    public const int SortingGroupOffset = 6000;

    public static int GetCellSortingOrder(int x, int y, int groupIndex = 0) =>
        x * CellSortingOffset + y * RowSortingOffset + Math.Min(groupIndex, MaximumGroupCount) * SortingGroupOffset;

    public static int GetCellReverseSortingOrder(int x, int y, int groupIndex = 0) =>
        GetCellSortingOrder(x, MaxBoardHeight - y, groupIndex);
}
