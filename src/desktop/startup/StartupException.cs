namespace Kelbrine.Desktop;

/// <summary>A reason why the program cannot start, worded for whoever started it. It is shown without a stack trace.</summary>
public sealed class StartupException(string message, int exitCode = 1) : Exception(message)
{
    private const int BadUsage = 2;

    public int ExitCode => exitCode;

    /// <summary>Another game runs in the data folder.</summary>
    public bool IsFolderInUse { get; init; }

    public static StartupException Usage(string message) => new(message, BadUsage);
}
