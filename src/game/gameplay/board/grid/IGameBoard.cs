using System.Collections;
using Kelbrine.Config;

namespace Kelbrine.Gameplay;

/// <summary>Anything that is measured in columns and rows.</summary>
public interface IBoard
{
    int Width { get; }
    int Height { get; }
}

/// <summary>The grid of cells of one level. Its searches append to the caller's list and never clear it.</summary>
public interface IGameBoard : IBoard, IEnumerable<ICell>, IDisposable
{
    IGameBoardView View { get; }

    /// <summary>The runs of cells, column by column from the left and within a column from the top.</summary>
    IReadOnlyList<ColumnData> Columns { get; }

    bool DidAppear { get; }

    /// <summary>The cell at a position that must be on the board.</summary>
    ICell this[int x, int y] { get; }

    ICell this[BoardCoordinate coordinate] => this[coordinate.X, coordinate.Y];

    bool CheckBounds(int x, int y);

    bool CheckBounds(BoardCoordinate coordinate) => CheckBounds(coordinate.X, coordinate.Y);

    /// <summary>The cell at a position; off the board, null or an error.</summary>
    ICell? GetCell(int x, int y, bool @throw = false);

    ICell? GetCell(BoardCoordinate coordinate, bool @throw = false) => GetCell(coordinate.X, coordinate.Y, @throw);

    /// <summary>Appends the neighbours that are on the board: right, down, left, up.</summary>
    void GetNeighbours(BoardCoordinate coordinate, List<ICell> results);

    void GetCells(BoardCoordinate coordinate, IReadOnlyList<Vector2Int> relativePositions, List<ICell> results);

    void GetConnectedCells(BoardCoordinate coordinate, Func<ICell, bool> isConnected, List<ICell> results);

    void InitializeAndSetLevelOnTheBoard(LevelData levelData);

    /// <summary>Asks for a shuffle when no group is left to tap.</summary>
    void CheckForNoMatch();

    /// <summary>Counts a kind, leaving out cells that are caged or hold something that cannot fall.</summary>
    int CountObjectsWithId(ObjectIDs objectID);

    int GetInGameAreaCellsCount();

    /// <summary>Walks the cells row by row from the bottom, without allocating.</summary>
    new BoardEnumerator GetEnumerator();

    IEnumerator<ICell> IEnumerable<ICell>.GetEnumerator() => GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}

/// <summary>Walks the cells of a board.</summary>
public struct BoardEnumerator(ICell[] cells) : IEnumerator<ICell>
{
    private int _index = -1;

    public readonly ICell Current => cells[_index];

    readonly object IEnumerator.Current => Current;

    public bool MoveNext() => ++_index < cells.Length;

    public void Reset() => _index = -1;

    readonly void IDisposable.Dispose()
    {
    }
}
