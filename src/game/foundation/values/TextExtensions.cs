/*
 * Formats numbers in the invariant culture, so the text doesn't change with the device's language,
 * and builds log text from strings and exceptions.
 */
using System.Globalization;

namespace Kelbrine.Foundation;

/// <summary>Number formats and small text helpers.</summary>
public static class TextExtensions
{
    /// <summary>
    /// Order matters: the first marker found wins, so a message with both yields only "file". The
    /// value is what follows the marker, without the marker itself.
    /// </summary>
    private static readonly (string Key, string Marker)[] ErrorPaths = [("file", "file://"), ("address", "https://")];

    /// <summary>"1,234,567".</summary>
    public static string ToFormattedString(this int number) => number.ToString("N0", CultureInfo.InvariantCulture);

    public static string TimeToLogAttribute(this float seconds) => seconds.ToString("F2", CultureInfo.InvariantCulture);

    public static void CopyToClipboard(this string text) => Host.Clipboard = text;

    /// <summary>
    /// A tab here is four spaces: a tabCount of 2 puts eight before the addition. An empty addition
    /// adds no line break either.
    /// </summary>
    public static string AddToStringWithTabs(this string text, string? addition, int tabCount) =>
        string.IsNullOrEmpty(addition) ? text : $"{text}{new string(' ', 4 * tabCount)}{addition}\r\n";

    /// <summary>The file or the address that an error message names, as a log attribute.</summary>
    public static Dictionary<string, string> ErrorPathProperties(this string exceptionMessage) => ErrorPaths
        .Where(path => exceptionMessage.Contains(path.Marker))
        .Take(1)
        .ToDictionary(path => path.Key, path => exceptionMessage.Split(path.Marker)[1]);
}

/// <summary>Errors as log text.</summary>
public static class ExceptionExtensions
{
    public static string GetLogMessage(this Exception error) => $"{error.Message} {error.StackTrace}";
}
