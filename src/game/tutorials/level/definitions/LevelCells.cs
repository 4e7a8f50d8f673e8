/*
 * Turns the words of a step into board cells for TutorialReader. The playable cells are gathered
 * once, with Y counted from the bottom row, and each word then filters that list, so no result
 * leaves the board. A word that matches nothing raises a FormatException.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using Kelbrine.Gameplay;

namespace Kelbrine.Tutorials;

/// <summary>Reads the ways in which a step names cells: "2,3", "0-6,1-2", "2,3+" for a whole patch, a symbol, or "*".</summary>
internal sealed class LevelCells(LevelFile file)
{
    public const string All = "*";

    private static readonly Regex Area = new(@"^(\d\d?)(?:-(\d\d?))?,(\d\d?)(?:-(\d\d?))?(\+)?$", RegexOptions.ECMAScript);

    /// <summary>
    /// In a board of 9 rows, the first row of the file has Y 8 and the last has Y 0.
    /// </summary>
    private readonly List<Vector2Int> _playable =
    [
        .. from row in file.Rows.Index()
           from cell in row.Item.Index()
           where !LevelLegend.IsVoid(cell.Item) && cell.Item != '#'
           select new Vector2Int(cell.Index, file.Rows.Count - 1 - row.Index),
    ];

    /// <exception cref="FormatException">A word names no cell, or one that the board does not have.</exception>
    public List<Vector2Int> Read(string? text) =>
        [.. (text ?? "").Split(' ', StringSplitOptions.RemoveEmptyEntries).SelectMany(ReadWord).Distinct()];

    public Vector2Int Require(Vector2Int cell) =>
        _playable.Contains(cell) ? cell : throw new FormatException($"the board has no cell {cell}");

    private static char SymbolAt(List<string> rows, Vector2Int cell) => rows[^(cell.Y + 1)][cell.X];

    private static bool IsWithin(int value, Group from, Group to) =>
        value >= Number(from) && value <= Number(to.Success ? to : from);

    private static int Number(Group digits) => int.Parse(digits.Value, CultureInfo.InvariantCulture);

    private List<Vector2Int> ReadWord(string word)
    {
        // The star must be tried before the one-character case, which would take it for a symbol;
        // a lone digit is a symbol too.
        var cells = word switch
        {
            All => _playable,
            [var symbol] =>
                _playable.FindAll(cell => file.Overlays.Append(file.Rows).Any(rows => SymbolAt(rows, cell) == symbol)),
            _ when Area.Match(word) is { Success: true, Groups: var parts } => ReadArea(parts),
            _ => [],
        };
        return cells.Count > 0 ? cells : throw new FormatException($"\"{word}\" names no cell of the board");
    }

    private List<Vector2Int> ReadArea(GroupCollection parts)
    {
        // Cells of the range that are not playable drop out silently; a reversed range such as 6-0
        // matches none.
        var cells = _playable.FindAll(cell => IsWithin(cell.X, parts[1], parts[2]) && IsWithin(cell.Y, parts[3], parts[4]));
        // With a plus, the list grows while the loop walks it: each cell adds its neighbours of
        // the same symbol in Rows, until no new one is left.
        for (var i = 0; parts[5].Success && i < cells.Count; i++)
        {
            var from = cells[i];
            cells.AddRange(_playable.FindAll(cell =>
                cell.IsNeighbour(from) && SymbolAt(file.Rows, cell) == SymbolAt(file.Rows, from) && !cells.Contains(cell)));
        }

        return cells;
    }
}
