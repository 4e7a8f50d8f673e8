/*
 * Turns the arguments into one immutable record, which Program.Play hands on piece by piece. A
 * null Server, Size, Link or Clock means that the option was not given, and is left to the code
 * that receives it; the data folder alone gets its default here.
 */
namespace Kelbrine.Desktop;

/// <summary>What the game was started with.</summary>
public sealed record DesktopOptions(
    string DataFolder, Uri? Server, WindowSize? Size, bool IsOffline, bool IsSoftware, bool IsDebug, string? Link = null,
    DateTime? Clock = null)
{
    public const string Usage = """
        Options:
          --data DIR     keep progress in DIR instead of the user's data folder
          --server URL   use that server instead of starting one
          --offline      play as if there were no network
          --software     draw without OpenGL
          --size WxH     open a window of that size, such as 540x960
          --debug        show the debug buttons
          --link URL     open the game through a link; a game that already runs in the data folder opens it
          --clock TIME   let the wall clock start at TIME (UTC, such as 2027-01-06T12:00:00Z) and run on from there
        """;

    /// <summary>
    /// DoNotVerify yields the path even when the folder does not exist yet; DataFolderLock.Acquire
    /// creates it.
    /// </summary>
    private static string DefaultDataFolder => Path.Combine(
        Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify),
        GameWindow.Title);

    public static DesktopOptions Parse(IEnumerable<string> arguments)
    {
        var line = new CommandLine(arguments);
        var options = new DesktopOptions(
            line.Text("--data") ?? DefaultDataFolder,
            line.WebAddress("--server"),
            line.Size("--size"),
            line.Flag("--offline"),
            line.Flag("--software"),
            line.Flag("--debug"),
            line.Link("--link"),
            line.Time("--clock"));
        // Has to follow the last option taken, since it refuses whatever is left; a new option
        // therefore needs its own call above, and a line in Usage.
        line.End();
        return options;
    }
}
