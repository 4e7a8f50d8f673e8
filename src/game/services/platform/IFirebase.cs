namespace Kelbrine.Services;

/// <summary>Whether the device has what the reporting library needs.</summary>
public enum DependencyStatus
{
    Available,
    Unavailable,
}

/// <summary>The library for analytics copies and crash reports.</summary>
public interface IFirebase
{
    Task<DependencyStatus> CheckAndFixDependenciesAsync();

    /// <summary>Starts the library, which runs until the handle is disposed.</summary>
    IDisposable OpenDefaultApp();

    void SetAnalyticsCollectionEnabled(bool enabled);

    void SetAnalyticsUserId(string userId);

    void LogEvent(string name, KeyValuePair<string, string>[]? parameters = null);

    void SetCrashCollectionEnabled(bool enabled);

    void SetCrashUserId(string userId);

    /// <summary>Keeps a line for the next crash report. Any thread may call it.</summary>
    void LogForCrashReports(string line);
}
