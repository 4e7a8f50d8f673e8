using System.Text;

namespace Quorvane.Platform.Support;

/// <summary>
/// The help-desk window's translations: a comma-separated table whose first row names the locale of each column after
/// the key, read into a table from key to text for one locale.
/// </summary>
public sealed class ZendeskLocalizationHandler : Component
{
    private const string FallbackLocale = "en";

    private readonly Dictionary<string, string> _table = [];

    public string? Translations { get; set; }

    public string Locale { get; set; } = FallbackLocale;

    public IReadOnlyDictionary<string, string> Table => _table;

    /// <summary>
    /// Fills the table for the help centre's locale or, when that is empty, for <see cref="Locale"/>; a locale that the
    /// table lacks reads the English column. With the check, a table that holds no column for it throws.
    /// </summary>
    public void ReadData(string helpCenterLocale, bool checkSuccess)
    {
        _table.Clear();
        if (string.IsNullOrEmpty(Translations) || ParseRows(Translations) is not [var header, .. var rows])
        {
            return;
        }

        var wanted = string.IsNullOrEmpty(helpCenterLocale) ? Locale : helpCenterLocale;
        var column = header.FindIndex(1, cell => string.Equals(cell, wanted, StringComparison.OrdinalIgnoreCase));
        if (column < 0 && checkSuccess)
        {
            throw new InvalidOperationException($"The translations have no column for '{wanted}'.");
        }

        column = column >= 0 ? column : header.FindIndex(1, cell => cell == FallbackLocale);
        foreach (var row in rows.Where(row => column > 0 && row.Count > column && row[0].Length > 0))
        {
            _table[row[0]] = row[column];
        }
    }

    /// <summary>The text of a key, or the fallback when the table lacks it.</summary>
    public string Get(string key, string fallback) => _table.GetValueOrDefault(key, fallback);

    /// <summary>Splits the table into rows of cells. Quoted cells may hold commas, line breaks and doubled quotes.</summary>
    public static List<List<string>> ParseRows(string text)
    {
        var rows = new List<List<string>>();
        var row = new List<string>();
        var cell = new StringBuilder();
        var quoted = false;
        for (var at = 0; at < text.Length; at++)
        {
            var character = text[at];
            if (quoted)
            {
                if (character == '"' && at + 1 < text.Length && text[at + 1] == '"')
                {
                    cell.Append('"');
                    at++;
                }
                else if (character == '"')
                {
                    quoted = false;
                }
                else
                {
                    cell.Append(character);
                }
            }
            else if (character == '"')
            {
                quoted = true;
            }
            else if (character == ',')
            {
                row.Add(cell.ToString());
                cell.Clear();
            }
            else if (character is '\n' or '\r')
            {
                EndRow();
                if (character == '\r' && at + 1 < text.Length && text[at + 1] == '\n')
                {
                    at++;
                }
            }
            else
            {
                cell.Append(character);
            }
        }

        EndRow();
        return rows;

        void EndRow()
        {
            row.Add(cell.ToString());
            cell.Clear();
            if (row is not [""])
            {
                rows.Add(row);
            }

            row = [];
        }
    }
}
