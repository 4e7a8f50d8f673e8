namespace Quorvane.Platform;

/// <summary>How much is logged. A larger number is more verbose.</summary>
public enum PlatformLogLevel
{
    Suppress = -1,
    Fatal,
    Error,
    Warn,
    Info,
    Debug,
    Trace,
}

/// <summary>The platform's structured logger. <see cref="PlatformLoggerExtensions"/> has one short call per level.</summary>
public interface IPlatformLogger
{
    PlatformLogLevel LogLevel { get; }

    /// <summary>Adds a field that goes with every later message, whoever logs it.</summary>
    IPlatformLogger WithField(string key, object? value);

    IPlatformLogger WithFields(IReadOnlyDictionary<string, object?> fields);

    /// <summary>The message is a composite format only when there are arguments.</summary>
    void Write(PlatformLogLevel level, Exception? exception, string message, LogCaller caller, object?[]? args);
}

/// <summary>The place in the code that logged a message.</summary>
public readonly record struct LogCaller(string Member, int Line, string Path);
