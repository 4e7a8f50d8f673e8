/*
 * Keeps a short list, newest first, of how recent runs ended, in a JSON file under the data
 * folder. The constructor reads the earlier runs into Exits and only then writes an entry for this
 * run, marked as signaled. A crash or an orderly quit writes again. Each write builds the file
 * from Exits, which never holds the current run, so the later entry replaces the provisional one.
 * A process killed outright runs neither handler and leaves the signaled entry standing.
 */
using Kelbrine.Services;
using Newtonsoft.Json;

namespace Kelbrine.Device;

/// <summary>
/// Stands in for the phone's record of ended processes. A run writes itself down as killed when it starts, and corrects that
/// if it gets the chance.
/// </summary>
public sealed class ExitHistory : IProcessExitHistory
{
    private const int Kept = 3;
    private const int Foreground = 100;

    private readonly string _path = Path.Combine(Host.DataFolder, "device", "exits.json");

    public ExitHistory()
    {
        Exits = Read();
        Write(ProcessExitReason.Signaled, "");
        AppDomain.CurrentDomain.UnhandledException += OnCrash;
        Application.Quitting += () =>
        {
            // Once quitting has begun, a late exception must not overwrite the user's exit with a
            // crash.
            AppDomain.CurrentDomain.UnhandledException -= OnCrash;
            Write(ProcessExitReason.UserRequested, "");
        };
    }

    public IReadOnlyList<ProcessExit> Exits { get; }

    private void OnCrash(object sender, UnhandledExceptionEventArgs crash) =>
        Write(ProcessExitReason.Crash, crash.ExceptionObject.GetType().Name);

    private List<ProcessExit> Read()
    {
        try
        {
            var exits = Host.Files.Exists(_path) ? JsonConvert.DeserializeObject<List<ProcessExit?>>(Host.Files.ReadText(_path)) : null;
            // A file holding null, or null entries in its list, yields only the usable entries.
            return [.. exits?.OfType<ProcessExit>() ?? []];
        }
        catch (Exception error) when (error is JsonException or IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The record of earlier runs is unreadable: {error.Message}");
            return [];
        }
    }

    private void Write(ProcessExitReason reason, string description)
    {
        var now = (long)(Host.Clock.UtcNow - DateTime.UnixEpoch).TotalMilliseconds;
        var exit = new ProcessExit(now, reason, description, reason == ProcessExitReason.UserRequested ? 0 : 1, Foreground, "orvasta");
        try
        {
            // With three earlier runs on file, this run and the newest two are kept.
            Host.Files.WriteText(_path, JsonConvert.SerializeObject(Exits.Prepend(exit).Take(Kept)));
        }
        catch (Exception error) when (error is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"The record of this run could not be written: {error.Message}");
        }
    }
}
