using System.Diagnostics;

namespace Kelbrine.Playtest;

/// <summary>The game has process-wide state, so whatever needs a second game starts the driver again.</summary>
internal static class OwnProcess
{
    /// <summary>Starts the same command line with further arguments. Its results are the caller's to read.</summary>
    public static Process Start(params string[] further)
    {
        var isHosted = Path.GetFileNameWithoutExtension(Environment.ProcessPath) == "dotnet";
        string[] arguments = [.. Environment.GetCommandLineArgs().Skip(isHosted ? 0 : 1), .. further];
        return Process.Start(new ProcessStartInfo(Environment.ProcessPath!, arguments) { RedirectStandardOutput = true })!;
    }
}
