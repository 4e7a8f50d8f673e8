/*
 * Writes an error to the engine's log unless LogLevel is Fatal; the default, Verbose, lets it
 * through.
 */
using System.Globalization;

namespace Quorvane.Platform.Basics;

/// <summary>Writes the platform's errors to the engine's log.</summary>
public sealed class EngineLogger : ILogger
{
    public LogLevel LogLevel { get; init; }

    public void LogError(string message, params object?[]? objects)
    {
        if (LogLevel <= LogLevel.Error)
        {
            // Named placeholders must become numbers first, because string.Format throws on names.
            var text = Sanitizer.Sanitize(message);
            Log.Error(
                (objects is { Length: > 0 } ? string.Format(CultureInfo.InvariantCulture, text, objects) : text) + "\n Fields: ");
        }
    }
}
