using Kelbrine.Gameplay;

namespace Kelbrine.Playtest;

/// <summary>Imagines the board after a blast, as far as a player can: known cubes fall straight, and new ones are unknown.</summary>
internal sealed class Foresight(IGameBoard board, Func<int, float> worthOfGroup)
{
    private const int Unknown = 0;
    private const int Fixed = -1;
    private const int Special = -2;
    private const int Loose = -3;
    private const int Gone = -4;
    private const float ComboWorth = 9;

    // The board imagined by the last promise; each starts from the board as it stands.
    private readonly int[,] _grid = new int[board.Width, board.Height];

    // The board as it stands, read by the first promise: the board stands still while moves are weighed.
    private int[,]? _now;

    /// <summary>The worth of the big groups and the pairs of special items that the board will hold.</summary>
    /// <param name="cleared">The cells that the move empties.</param>
    /// <param name="formedAt">Where the move leaves a new special item, if it does.</param>
    public float Promise(IReadOnlyList<ICell> cleared, ICell? formedAt = null)
    {
        var grid = _grid;
        Array.Copy(_now ??= Read(), grid, grid.Length);

        for (var i = 0; i < cleared.Count; i++)
        {
            var cell = cleared[i];
            grid[cell.Coordinate.X, cell.Coordinate.Y] = cell == formedAt ? Special : Gone;
        }

        var promise = 0f;
        Drop(grid);
        for (var i = 0; i < grid.Length; i++)
        {
            var (x, y) = Math.DivRem(i, board.Height);
            var code = grid[x, y];
            var size = code is > 0 or Special ? Take(grid, x, y, code) : 0;
            promise += code == Special ? size > 1 ? ComboWorth : 0 : worthOfGroup(size);
        }

        return promise;
    }

    private int[,] Read()
    {
        var now = new int[board.Width, board.Height];
        foreach (var cell in board)
        {
            now[cell.Coordinate.X, cell.Coordinate.Y] = CodeOf(cell);
        }

        return now;
    }

    private static int CodeOf(ICell cell) => cell switch
    {
        { IsBlockedOrStaticObject: true } or { IsGameArea: false } => Fixed,
        { PriorItem: { IsZezur: true } cube } => (int)cube.ObjectID,
        { PriorItem.IsSpecialItem: true } => Special,
        _ => Loose,
    };

    private void Drop(int[,] grid)
    {
        for (var x = 0; x < board.Width; x++)
        {
            for (int y = 0, floor = 0; y < board.Height; y++)
            {
                var code = grid[x, y];
                if (code == Fixed)
                {
                    floor = y + 1;
                    continue;
                }

                grid[x, y] = Unknown;
                if (code != Gone)
                {
                    grid[x, floor++] = code;
                }
            }
        }
    }

    private int Take(int[,] grid, int x, int y, int code)
    {
        if (!board.CheckBounds(x, y) || grid[x, y] != code)
        {
            return 0;
        }

        grid[x, y] = Unknown;
        return 1 + Take(grid, x + 1, y, code) + Take(grid, x - 1, y, code) + Take(grid, x, y + 1, code) + Take(grid, x, y - 1, code);
    }
}
