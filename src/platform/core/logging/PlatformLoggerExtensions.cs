/*
 * Shortens calls to IPlatformLogger.Write: each method fixes the level and packs the call site
 * into a LogCaller. The compiler fills in member, line and path where the call is written, so
 * callers leave them out. Filtering and formatting are left to Write. The overloads that take an
 * exception pass it on; the others pass null.
 */
using System.Runtime.CompilerServices;

namespace Quorvane.Platform;

/// <summary>One call per level, each noting its caller.</summary>
public static class PlatformLoggerExtensions
{
    /// <summary>
    /// Format arguments come after the caller parameters, so pass them by name: LogTrace("Loaded
    /// {0}", args: [5]) gives "Loaded 5". A second string passed by position would be recorded as
    /// the member instead.
    /// </summary>
    public static void LogTrace(
        this IPlatformLogger logger, string message, [CallerMemberName] string member = "",
        [CallerLineNumber] int line = 0, [CallerFilePath] string path = "", object?[]? args = null) =>
        logger.Write(PlatformLogLevel.Trace, null, message, new(member, line, path), args);

    /// <summary>
    /// A helper that wraps this call is itself recorded as the caller unless it takes the caller
    /// values and passes them on.
    /// </summary>
    public static void LogDebug(
        this IPlatformLogger logger, string message, [CallerMemberName] string member = "",
        [CallerLineNumber] int line = 0, [CallerFilePath] string path = "", object?[]? args = null) =>
        logger.Write(PlatformLogLevel.Debug, null, message, new(member, line, path), args);

    /// <summary>
    /// Info is 3, so it passes at the default level of PlatformLoggerOptions, while Debug (4) does
    /// not.
    /// </summary>
    public static void LogInfo(
        this IPlatformLogger logger, string message, [CallerMemberName] string member = "",
        [CallerLineNumber] int line = 0, [CallerFilePath] string path = "", object?[]? args = null) =>
        logger.Write(PlatformLogLevel.Info, null, message, new(member, line, path), args);

    public static void LogWarning(
        this IPlatformLogger logger, string message, [CallerMemberName] string member = "",
        [CallerLineNumber] int line = 0, [CallerFilePath] string path = "", object?[]? args = null) =>
        logger.Write(PlatformLogLevel.Warn, null, message, new(member, line, path), args);

    public static void LogError(
        this IPlatformLogger logger, string message, [CallerMemberName] string member = "",
        [CallerLineNumber] int line = 0, [CallerFilePath] string path = "", object?[]? args = null) =>
        logger.Write(PlatformLogLevel.Error, null, message, new(member, line, path), args);

    /// <summary>
    /// Only records the message; it does not end the process. LocalLogger writes it through
    /// Log.Error, just as it does errors.
    /// </summary>
    public static void LogFatal(
        this IPlatformLogger logger, string message, [CallerMemberName] string member = "",
        [CallerLineNumber] int line = 0, [CallerFilePath] string path = "", object?[]? args = null) =>
        logger.Write(PlatformLogLevel.Fatal, null, message, new(member, line, path), args);

    /// <summary>
    /// The exception's message and stack trace travel in their own fields, ErrorMessage and
    /// StackTrace, so the text need not repeat them.
    /// </summary>
    public static void LogWarning(
        this IPlatformLogger logger, Exception exception, string message, [CallerMemberName] string member = "",
        [CallerLineNumber] int line = 0, [CallerFilePath] string path = "", object?[]? args = null) =>
        logger.Write(PlatformLogLevel.Warn, exception, message, new(member, line, path), args);

    public static void LogError(
        this IPlatformLogger logger, Exception exception, string message, [CallerMemberName] string member = "",
        [CallerLineNumber] int line = 0, [CallerFilePath] string path = "", object?[]? args = null) =>
        logger.Write(PlatformLogLevel.Error, exception, message, new(member, line, path), args);

    public static void LogFatal(
        this IPlatformLogger logger, Exception exception, string message, [CallerMemberName] string member = "",
        [CallerLineNumber] int line = 0, [CallerFilePath] string path = "", object?[]? args = null) =>
        logger.Write(PlatformLogLevel.Fatal, exception, message, new(member, line, path), args);
}
