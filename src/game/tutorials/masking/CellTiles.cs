using Kelbrine.Gameplay;

namespace Kelbrine.Tutorials;

/// <summary>Chooses the tile of a cell so that the holes of neighbouring cells join into one.</summary>
public static class CellTiles
{
    public const int Count = 24;

    /// <param name="board">The board that the cells belong to.</param>
    /// <param name="cells">All cells that get a hole.</param>
    /// <param name="at">The cell whose tile is asked for.</param>
    public static int IndexOf(IGameBoard board, IReadOnlyList<ICell> cells, BoardCoordinate at)
    {
        // A hole reaches a little higher where no item sits on top of the cube.
        var showsTop = board.GetCell(at.Up) is not { IsGameArea: true, PriorItem.LetShowBottomItsTopMask: false };
        return (Joins(at.Left), Joins(at.Right), Joins(at.Up), Joins(at.Down)) switch
        {
            (true, true, true, true) => 0,
            (true, true, true, false) => 1,
            (true, true, false, true) => showsTop ? 16 : 2,
            (true, false, true, true) => 3,
            (false, true, true, true) => 4,
            (true, false, true, false) => 5,
            (true, false, false, true) => showsTop ? 17 : 6,
            (true, true, false, false) => showsTop ? 18 : 7,
            (false, true, true, false) => 8,
            (false, true, false, true) => showsTop ? 19 : 9,
            (false, false, true, true) => 10,
            (true, false, false, false) => showsTop ? 20 : 11,
            (false, true, false, false) => showsTop ? 21 : 12,
            (false, false, true, false) => 13,
            (false, false, false, true) => showsTop ? 22 : 14,
            (false, false, false, false) => showsTop ? 23 : 15,
        };

        bool Joins(BoardCoordinate neighbour) =>
            cells.FirstOrDefault(cell => cell.Coordinate == neighbour) is { PriorItem: null or { MaskFillsWholeGrid: true } };
    }
}
