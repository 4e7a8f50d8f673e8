namespace Quorvane.Platform.Basics;

/// <summary>How serious a log line is.</summary>
public enum LogLevel
{
    Verbose,
    Debug,
    Information,
    Warning,
    Error,
    Fatal,
}

/// <summary>Takes the platform's errors. The message may hold named placeholders, filled from the objects in order.</summary>
public interface ILogger
{
    void LogError(string message, params object?[]? objects);
}

/// <summary>Where the platform reports its errors. They are dropped until the game installs a logger.</summary>
public static class Logger
{
    public static ILogger? Installed { get; set; }

    public static void LogError(string message, params object?[]? objects) => Installed?.LogError(message, objects);
}
