using static SDL.SDL3;

namespace Kelbrine.Desktop;

/// <summary>The real machine, as the game sees it. Making one starts the engine and disposing it stops it.</summary>
internal sealed class DesktopHost : GameHost
{
    /// <param name="clockStart">Where the wall clock starts, for runs that must see the same day each time; by default the
    /// machine's own.</param>
    public DesktopHost(string dataFolder, DateTime? clockStart = null)
    {
        DataFolder = dataFolder;
        Clock = clockStart is { } start ? new StartedClock(start) : new SystemClock();
        Runtime.Start(this);
        Log.Written += ReportProblems;
        TaskScheduler.UnobservedTaskException += ReportUnobserved;
    }

    private readonly ConsoleProblems _problems = new();

    public override IClock Clock { get; }

    public override string DataFolder { get; }

    public override int Seed { get; } = Random.Shared.Next();

    public override string Clipboard
    {
        get => SDL_GetClipboardText() ?? "";
        set => SDL_SetClipboardText(value);
    }

    public override void OpenUrl(string url)
    {
        if (!SDL_OpenURL(url))
        {
            Log.Warning($"Could not open a link: {SDL_GetError()}");
        }
    }

    public override void Dispose()
    {
        TaskScheduler.UnobservedTaskException -= ReportUnobserved;
        Runtime.Stop();
        base.Dispose();
    }

    // Only the game's own tasks: the web libraries drop failed ones whenever a connection breaks, and that is no fault.
    private static void ReportUnobserved(object? sender, UnobservedTaskExceptionEventArgs report)
    {
        foreach (var error in report.Exception.InnerExceptions.Where(error => error.Source == typeof(App.OrvastaGame).Assembly.GetName().Name))
        {
            Log.Exception(error);
        }
    }

    private void ReportProblems(LogEntry entry)
    {
        if (_problems.LineFor(entry) is { } line)
        {
            Console.Error.WriteLine(line);
        }
    }
}
