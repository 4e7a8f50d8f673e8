using Kelbrine.Foundation;

namespace Kelbrine.Services;

/// <summary>How the previous run ended.</summary>
public readonly record struct AppQuitInfo(string? Reason)
{
    public const string Reason_User = "user";
    public const string Reason_Crash = "crash";
    public const string Reason_SystemKill = "sys-kill";

    public bool IsUserQuit => Reason == Reason_User;
}

/// <summary>The system's codes for the end of a process.</summary>
public enum ProcessExitReason
{
    Unknown = 0,
    ExitSelf = 1,
    Signaled = 2,
    LowMemory = 3,
    Crash = 4,
    NativeCrash = 5,
    NotResponding = 6,
    UserRequested = 10,
}

/// <summary>The system's record of the game's earlier processes.</summary>
public interface IProcessExitHistory
{
    /// <summary>The last few, newest first.</summary>
    IReadOnlyList<ProcessExit> Exits { get; }
}

/// <summary>The end of one process.</summary>
/// <param name="Timestamp">Unix milliseconds.</param>
/// <param name="Status">The exit code.</param>
/// <param name="Importance">The system's code for how much the process mattered to the player; 100 is the foreground.</param>
public sealed record ProcessExit(
    long Timestamp, ProcessExitReason Reason, string Description, int Status, int Importance, string ProcessName);

/// <summary>Finds out how the previous run ended.</summary>
public interface IAppQuitPlatform
{
    AppQuitInfo QuitInfo { get; }

    void Init();

    void Reset();
}

/// <summary>Reduces the system's exit record to one of the three reasons.</summary>
public sealed class AppQuitPlatformAndroid(IProcessExitHistory history) : IAppQuitPlatform
{
    private static readonly IKelbrineLogger Logger = KelbrineLogger.GetLogger<AppQuitPlatformAndroid>();

    public AppQuitInfo QuitInfo { get; private set; }

    public void Init()
    {
        var reason = history.Exits is [var latest, ..] ? latest.Reason : (ProcessExitReason?)null;
        Logger.Debug(reason is { } exit ? $"Exit info: {(int)exit}" : "Couldn't get exit info");
        QuitInfo = new AppQuitInfo(reason switch
        {
            null or ProcessExitReason.UserRequested => AppQuitInfo.Reason_User,
            ProcessExitReason.Crash or ProcessExitReason.NativeCrash => AppQuitInfo.Reason_Crash,
            _ => AppQuitInfo.Reason_SystemKill,
        });
    }

    public void Reset() => QuitInfo = new AppQuitInfo(AppQuitInfo.Reason_User);
}

/// <summary>For a host that keeps no record: there is never a reason.</summary>
public sealed class AppQuitPlatformEditor : IAppQuitPlatform
{
    public AppQuitInfo QuitInfo => default;

    public void Init()
    {
    }

    public void Reset()
    {
    }
}
