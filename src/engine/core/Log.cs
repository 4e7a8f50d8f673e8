namespace Kelbrine.Engine;

/// <summary>How serious a log entry is. <see cref="Exception"/> is a failure that nobody handled.</summary>
public enum LogKind
{
    Info,
    Warning,
    Error,
    Exception,
}

/// <summary>One line of the engine's log.</summary>
public readonly record struct LogEntry(LogKind Kind, string Message, string StackTrace = "", Exception? Exception = null);

/// <summary>The log hook: every message and every unhandled failure passes through it, on the thread that wrote it.</summary>
public static class Log
{
    public static event Action<LogEntry>? Written;

    public static void Info(string message) => Written?.Invoke(new LogEntry(LogKind.Info, message));

    public static void Warning(string message) => Written?.Invoke(new LogEntry(LogKind.Warning, message));

    public static void Error(string message) => Written?.Invoke(new LogEntry(LogKind.Error, message));

    public static void Exception(Exception error) => Written?.Invoke(
        new LogEntry(LogKind.Exception, $"{error.GetType().Name}: {error.Message}", error.StackTrace ?? "", error));

    /// <summary>Runs a callback and reports its failure, so that one broken callback cannot stop the frame.</summary>
    public static void Guard(Action? callback) => Guard(static action => action?.Invoke(), callback);

    /// <inheritdoc cref="Guard(Action)"/>
    public static void Guard<T>(Action<T> callback, T argument)
    {
        try
        {
            callback(argument);
        }
        catch (Exception error)
        {
            Exception(error);
        }
    }

    internal static void Reset() => Written = null;
}
