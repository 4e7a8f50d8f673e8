namespace Kelbrine.Foundation;

/// <summary>Passes log lines to the crash reporter, which attaches the latest ones to its next report.</summary>
public static class CrashlyticsBridge
{
    public const string DebugPrefix = "[App]: [Debug] ";
    public const string WarningPrefix = "[App]: [Warning] ";
    public const string ErrorPrefix = "[App]: [Error] ";

    /// <summary>The crash reporter listens from its set-up to its disposal. Raised on the thread that logs.</summary>
    public static event Action<string>? LineLogged;

    public static bool IsEnabled() => LineLogged is not null;

    public static void Debug(string message) => LineLogged?.Invoke(DebugPrefix + message);

    public static void Warn(string message) => LineLogged?.Invoke(WarningPrefix + message);

    public static void Error(string message) => LineLogged?.Invoke(ErrorPrefix + message);
}
