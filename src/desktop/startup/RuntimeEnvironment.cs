using System.Collections;
using System.Runtime.InteropServices;

namespace Kelbrine.Desktop;

/// <summary>
/// Settings of the runtime that only the environment of the process can give, since the runtime reads them before any
/// of the program's own files. The program gives them to itself by starting over once, in the same process, before it
/// does anything else; one that the player has set already is left as it is.
/// </summary>
internal static partial class RuntimeEnvironment
{
    /// <summary>
    /// The young objects' budget. By default it is about the size of the processor's cache, 16 MB or more on a large one,
    /// and the process holds all of it between two collections. A frame allocates next to nothing, so the more frequent
    /// collections of a smaller budget come between screens, where they are short.
    /// <para>
    /// And how often a precompiled method of the runtime's own libraries is called before it is compiled again, optimised
    /// for this machine: by default after 30 calls, which many reach only while a screen is built, and their second code
    /// stays in memory for the rest of the game. After a thousand, the methods of every frame are still compiled again
    /// within seconds.
    /// </para>
    /// </summary>
    public static readonly IReadOnlyList<(string Name, string Value)> Settings =
        [("DOTNET_GCgen0size", "0x400000"), ("DOTNET_TC_CallCountThreshold", "0x3E8")];

    /// <summary>The settings that the environment lacks, as they are added to it.</summary>
    public static IReadOnlyList<string> Missing(Func<string, string?> variable) =>
        [.. Settings.Where(setting => string.IsNullOrEmpty(variable(setting.Name))).Select(setting => $"{setting.Name}={setting.Value}")];

    /// <summary>
    /// Starts the program over with the settings that its environment lacks. It returns only when there is nothing to add,
    /// when the program runs in another way than as itself, such as under the dotnet command, or when the system refuses;
    /// the game then runs with the runtime's defaults.
    /// </summary>
    public static void Apply(string[] arguments)
    {
        var missing = Missing(Environment.GetEnvironmentVariable);
        if (!OperatingSystem.IsLinux() || missing.Count == 0 || Environment.ProcessPath is not { } program
            || Path.GetFileNameWithoutExtension(program) != typeof(RuntimeEnvironment).Assembly.GetName().Name)
        {
            return;
        }

        string?[] environment =
        [
            .. Environment.GetEnvironmentVariables().Cast<DictionaryEntry>().Select(entry => $"{entry.Key}={entry.Value}"),
            .. missing,
            null,
        ];
        try
        {
            ForgetDiagnosticsPort();
            Execute(program, [program, .. arguments, null], environment);
        }
        catch (Exception unavailable) when (unavailable is DllNotFoundException or EntryPointNotFoundException)
        {
            // A C library without the call: the game runs as it is.
        }
    }

    /// <summary>
    /// The runtime that starts over opens a port of its own for the diagnostic tools; the one that this runtime opened would
    /// outlive it under the same process number, and a tool that finds the game by its number could take the dead one.
    /// </summary>
    private static void ForgetDiagnosticsPort()
    {
        try
        {
            foreach (var port in Directory.EnumerateFiles(Path.GetTempPath(), $"dotnet-diagnostic-{Environment.ProcessId}-*-socket"))
            {
                File.Delete(port);
            }
        }
        catch (Exception refused) when (refused is IOException or UnauthorizedAccessException)
        {
            // A tool then has two to choose from, which does not touch the game.
        }
    }

    [LibraryImport("libc", EntryPoint = "execve", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Execute(string path, string?[] arguments, string?[] environment);
}
