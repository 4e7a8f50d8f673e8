using System.Text.RegularExpressions;

namespace Kelbrine.Desktop;

/// <summary>
/// What the console is told of the problems in the log. A report can run to many lines, with the places in the source that
/// it came from, and the same one can come again and again, as while a server does not answer; the console gets the first
/// line of each, once, and the log keeps the whole of every report. A report that is the text of a caught exception is for
/// whoever reads the log: the console hears of its cause in the game's own words, as from <see cref="ServerWatch"/>.
/// </summary>
public sealed partial class ConsoleProblems
{
    private readonly HashSet<string> _told = [];

    /// <summary>The line for the console, or null when the entry is no problem or its line has been told.</summary>
    public string? LineFor(LogEntry entry)
    {
        if (entry.Kind < LogKind.Error)
        {
            return null;
        }

        // An exception that nothing caught is told whole, as that is a fault to mend, not a state of the world.
        if (entry.Exception is { } error)
        {
            return $"Unhandled: {error}";
        }

        var line = entry.Message.AsSpan().TrimStart();
        line = line[..(line.IndexOfAny('\r', '\n') is >= 0 and var end ? end : line.Length)].TrimEnd();
        if (ExceptionText().IsMatch(line))
        {
            return null;
        }

        lock (_told)
        {
            return _told.Add(line.ToString()) ? line.ToString() : null;
        }
    }

    /// <summary>A type's name that ends in "Exception", and a colon: how an exception writes itself as text.</summary>
    [GeneratedRegex(@"^[\w.`+]*Exception: ")]
    private static partial Regex ExceptionText();
}
